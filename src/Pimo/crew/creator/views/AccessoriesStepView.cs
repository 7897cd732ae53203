using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The accessories step's screen over a multi plain item view: every row operation forwarded with its view index,
/// every pick raised again as (row, option), the step events naming this adapter. Without a wrapped view the adapter
/// says so and does nothing.
/// </summary>
public sealed class AccessoriesStepView : ScriptComponent, IAccessoriesStepView
{
    public const string MissingViewMessage = "No multi item view to show for ";

    [SerializeField] private MultiPlainItemStepView? m_MultiPlainItemStepView;

    private MultiPlainItemStepView? _subscribed;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<int, int>? AccessoryOptionDidChange;

    public MultiPlainItemStepView? MultiPlainItemStepView
    {
        get => m_MultiPlainItemStepView != null ? m_MultiPlainItemStepView : m_MultiPlainItemStepView = GetComponentInChildren<MultiPlainItemStepView>();
        set => m_MultiPlainItemStepView = value;
    }

    public bool AllowRandomCharacterPreviewReactions => MultiPlainItemStepView is not { } view || view.AllowRandomCharacterPreviewReactions;

    public void Show(bool animated) => View()?.Show(animated);

    public void Hide(bool animated) => View()?.Hide(animated);

    public Action<CreatorOptionDetail[], int>? GetInitializeAccessoryOptions(int viewIndex) => View()?.GetInitializeItemOptions(viewIndex);

    public Action<int, int, Action<int, SceneObject?>>? GetRequestAccessoryOption(int viewIndex) => View()?.GetRequestItemOption(viewIndex);

    public void SetRequestAccessoryOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func) => View()?.SetRequestItemOption(viewIndex, func);

    public void ClearRequestAccessoryOption(int viewIndex) => MultiPlainItemStepView?.ClearRequestItemOption(viewIndex);

    public Action<int, bool>? GetSelectAccessoryOption(int viewIndex) => View()?.GetSelectItemOption(viewIndex);

    public Action<int>? GetAccessoryOptionWasModified(int viewIndex) => View()?.GetItemOptionWasModified(viewIndex);

    public Action? GetClearAllAccessoryOptions(int viewIndex) => View()?.GetClearAllItemOptions(viewIndex);

    public bool HasBeenViewed(int viewIndex) => View()?.HasBeenViewed(viewIndex) ?? false;

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private MultiPlainItemStepView? View()
    {
        var view = MultiPlainItemStepView;
        if (view == null) Debug.LogWarning(MissingViewMessage + name, this);
        return view;
    }

    private void Subscribe()
    {
        Unsubscribe();
        if (MultiPlainItemStepView is not { } view) return;
        view.ItemOptionDidChange += OnItemSelectionDidChange;
        view.WillShow += OnPlainOutfitViewWillShow;
        view.DidShow += OnPlainOutfitViewDidShow;
        view.WillHide += OnPlainOutfitViewWillHide;
        view.DidHide += OnPlainOutfitViewDidHide;
        _subscribed = view;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } view) return;
        view.ItemOptionDidChange -= OnItemSelectionDidChange;
        view.WillShow -= OnPlainOutfitViewWillShow;
        view.DidShow -= OnPlainOutfitViewDidShow;
        view.WillHide -= OnPlainOutfitViewWillHide;
        view.DidHide -= OnPlainOutfitViewDidHide;
        _subscribed = null;
    }

    private void OnItemSelectionDidChange(int viewIndex, int index) => AccessoryOptionDidChange?.Invoke(viewIndex, index);

    private void OnPlainOutfitViewWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnPlainOutfitViewDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnPlainOutfitViewWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnPlainOutfitViewDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
