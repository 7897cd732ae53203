using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The footwear step's screen over a plain item view: each step operation goes to the wrapped view's operation of the
/// same role with its arguments unchanged, and the wrapped view's events are raised again naming this adapter. The
/// wrapped view is the one set in the scene, else the first on this object or an active descendant.
/// </summary>
public sealed class FootwearStepView : ScriptComponent, IFootwearStepView, ICharacterCreatorStepView
{
    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? FootwearOptionDidChange;

    [SerializeField] private PlainItemStepView? m_PlainItemView;

    /// <summary>
    /// The wrapped view: the one set in the scene while its object lives, else the first on this object or an active
    /// descendant (depth first), kept once found; a search that found none is made again at the next use.
    /// </summary>
    private PlainItemStepView? PlainItemView
    {
        get
        {
            if (m_PlainItemView == null) m_PlainItemView = GetComponentInChildren<PlainItemStepView>();
            return m_PlainItemView;
        }
    }

    public void InitializeFootwearOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => PlainItemView!.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestFootwearOption
    {
        get => PlainItemView!.RequestItemOption;
        set => PlainItemView!.RequestItemOption = value;
    }

    public void ClearAllFootwearOptions() => PlainItemView!.ClearAllItemOptions();

    public void SelectFootwearOption(int index, bool animated) => PlainItemView!.SelectItemOption(index, animated);

    public void FootwearOptionWasModified(int index) => PlainItemView!.ItemOptionWasModified(index);

    public bool AllowRandomCharacterPreviewReactions => true;

    public void Show(bool animated) => PlainItemView!.Show(animated);

    public void Hide(bool animated) => PlainItemView!.Hide(animated);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Follows the wrapped view's events, once however often the adapter is enabled.</summary>
    private void Subscribe()
    {
        Unsubscribe();
        if (PlainItemView is not { } view) return;
        view.ItemOptionDidChange += OnItemSelectionDidChange;
        view.WillShow += OnPlainOutfitViewWillShow;
        view.DidShow += OnPlainOutfitViewDidShow;
        view.WillHide += OnPlainOutfitViewWillHide;
        view.DidHide += OnPlainOutfitViewDidHide;
    }

    private void Unsubscribe()
    {
        if (PlainItemView is not { } view) return;
        view.ItemOptionDidChange -= OnItemSelectionDidChange;
        view.WillShow -= OnPlainOutfitViewWillShow;
        view.DidShow -= OnPlainOutfitViewDidShow;
        view.WillHide -= OnPlainOutfitViewWillHide;
        view.DidHide -= OnPlainOutfitViewDidHide;
    }

    private void OnItemSelectionDidChange(ICharacterCreatorStepView view, int index) => FootwearOptionDidChange?.Invoke(this, index);

    private void OnPlainOutfitViewWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnPlainOutfitViewDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnPlainOutfitViewWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnPlainOutfitViewDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
