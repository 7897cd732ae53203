using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// What every step screen over a plain item view shares: the wrapped view (set in the scene, else the first one on
/// this object or an active child, kept while it lives), its events raised again naming the adapter, and a warning
/// instead of a crash when there is no wrapped view. The adapters add only their step's names.
/// </summary>
public abstract class PlainItemStepAdapter : ScriptComponent, ICharacterCreatorStepView
{
    public const string MissingViewMessage = "No plain item view to show for ";

    [SerializeField] private PlainItemStepView? m_PlainItemView;

    private PlainItemStepView? _subscribed;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public PlainItemStepView? PlainItemView
    {
        get => m_PlainItemView != null ? m_PlainItemView : m_PlainItemView = GetComponentInChildren<PlainItemStepView>();
        set => m_PlainItemView = value;
    }

    public bool AllowRandomCharacterPreviewReactions => true;

    public void Show(bool animated) => View()?.Show(animated);

    public void Hide(bool animated) => View()?.Hide(animated);

    /// <summary>The request property's getter: the wrapped view's callback, none without a view.</summary>
    protected Action<int, Action<int, SceneObject?>>? GetRequest() => PlainItemView?.RequestItemOption;

    protected void SetRequest(Action<int, Action<int, SceneObject?>>? value)
    {
        // Clearing the request of a screen that has already gone (the scene ending) is nothing to warn about.
        if (value == null)
        {
            if (PlainItemView is { } shown) shown.RequestItemOption = null;
            return;
        }
        if (View() is { } view) view.RequestItemOption = value;
    }

    /// <summary>The wrapped view, or none with a warning: a screen that is missing is named, not thrown over.</summary>
    protected PlainItemStepView? View()
    {
        var view = PlainItemView;
        if (view == null) Debug.LogWarning(MissingViewMessage + name, this);
        return view;
    }

    /// <summary>Raises the step's option event for option <paramref name="index"/>, picked in <paramref name="row"/>.</summary>
    protected abstract void RaiseItemOption(PlainItemStepView row, int index);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (PlainItemView is not { } view) return;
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

    private void OnItemSelectionDidChange(ICharacterCreatorStepView view, int index)
    {
        if (_subscribed is { } row) RaiseItemOption(row, index);
    }

    private void OnPlainOutfitViewWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnPlainOutfitViewDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnPlainOutfitViewWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnPlainOutfitViewDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
