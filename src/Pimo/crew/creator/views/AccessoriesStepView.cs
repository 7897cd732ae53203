using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The accessories step's screen over a multi plain item view: each row operation goes to the wrapped view with its
/// view index, its result passed back unchanged; a pick is raised again as (row, option) and the step events naming
/// this adapter. The wrapped view is the one set in the scene, else the first on this object or an active descendant.
/// </summary>
public sealed class AccessoriesStepView : ScriptComponent, IAccessoriesStepView, ICharacterCreatorStepView
{
    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<int, int>? AccessoryOptionDidChange;

    [SerializeField] private MultiPlainItemStepView? m_MultiPlainItemStepView;

    /// <summary>
    /// The wrapped view: the one set in the scene while its object lives, else the first on this object or an active
    /// descendant (depth first), kept once found; a search that found none is made again at the next use.
    /// </summary>
    private MultiPlainItemStepView? MultiPlainItemStepView
    {
        get
        {
            if (m_MultiPlainItemStepView == null) m_MultiPlainItemStepView = GetComponentInChildren<MultiPlainItemStepView>();
            return m_MultiPlainItemStepView;
        }
    }

    public Action<CreatorOptionDetail[], int>? GetInitializeAccessoryOptions(int viewIndex) => MultiPlainItemStepView!.GetInitializeItemOptions(viewIndex);

    public Action<int, int, Action<int, SceneObject?>>? GetRequestAccessoryOption(int viewIndex) => MultiPlainItemStepView!.GetRequestItemOption(viewIndex);

    public void SetRequestAccessoryOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) => MultiPlainItemStepView!.SetRequestItemOption(viewIndex, func);

    public void ClearRequestAccessoryOption(int viewIndex) => MultiPlainItemStepView!.ClearRequestItemOption(viewIndex);

    public Action<int, bool>? GetSelectAccessoryOption(int viewIndex) => MultiPlainItemStepView!.GetSelectItemOption(viewIndex);

    public Action<int>? GetAccessoryOptionWasModified(int viewIndex) => MultiPlainItemStepView!.GetItemOptionWasModified(viewIndex);

    public Action? GetClearAllAccessoryOptions(int viewIndex) => MultiPlainItemStepView!.GetClearAllItemOptions(viewIndex);

    public bool HasBeenViewed(int viewIndex) => MultiPlainItemStepView!.HasBeenViewed(viewIndex);

    public bool AllowRandomCharacterPreviewReactions => MultiPlainItemStepView!.AllowRandomCharacterPreviewReactions;

    public void Show(bool animated) => MultiPlainItemStepView!.Show(animated);

    public void Hide(bool animated) => MultiPlainItemStepView!.Hide(animated);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Follows the wrapped view's events, once however often the adapter is enabled.</summary>
    private void Subscribe()
    {
        Unsubscribe();
        if (MultiPlainItemStepView is not { } view) return;
        view.ItemOptionDidChange += OnItemSelectionDidChange;
        view.WillShow += OnPlainOutfitViewWillShow;
        view.DidShow += OnPlainOutfitViewDidShow;
        view.WillHide += OnPlainOutfitViewWillHide;
        view.DidHide += OnPlainOutfitViewDidHide;
    }

    private void Unsubscribe()
    {
        if (MultiPlainItemStepView is not { } view) return;
        view.ItemOptionDidChange -= OnItemSelectionDidChange;
        view.WillShow -= OnPlainOutfitViewWillShow;
        view.DidShow -= OnPlainOutfitViewDidShow;
        view.WillHide -= OnPlainOutfitViewWillHide;
        view.DidHide -= OnPlainOutfitViewDidHide;
    }

    private void OnItemSelectionDidChange(int viewIndex, int index) => AccessoryOptionDidChange?.Invoke(viewIndex, index);

    private void OnPlainOutfitViewWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnPlainOutfitViewDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnPlainOutfitViewWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnPlainOutfitViewDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
