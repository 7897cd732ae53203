using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// What every step screen over a coloured item view shares: the wrapped view (set in the scene, else the first one on
/// this object or an active child, kept while it lives), its events raised again naming the adapter, and a warning
/// instead of a crash when there is no wrapped view. The adapters add only their step's names.
/// </summary>
public abstract class ColoredItemStepAdapter : ScriptComponent, ICharacterCreatorStepView
{
    public const string MissingViewMessage = "No coloured item view to show for ";

    [SerializeField] private ColoredItemStepView? m_ColoredItemView;

    private ColoredItemStepView? _subscribed;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public ColoredItemStepView? ColoredItemView
    {
        get => m_ColoredItemView != null ? m_ColoredItemView : m_ColoredItemView = GetComponentInChildren<ColoredItemStepView>();
        set => m_ColoredItemView = value;
    }

    public bool AllowRandomCharacterPreviewReactions => true;

    public void Show(bool animated) => View()?.Show(animated);

    public void Hide(bool animated) => View()?.Hide(animated);

    /// <summary>The item request property's getter: the wrapped view's callback, none without a view.</summary>
    protected Action<int, Action<int, SceneObject?>>? GetRequest() => ColoredItemView?.RequestItemOption;

    protected void SetRequest(Action<int, Action<int, SceneObject?>>? value)
    {
        // Clearing the request of a screen that has already gone (the scene ending) is nothing to warn about.
        if (value == null)
        {
            if (ColoredItemView is { } shown) shown.RequestItemOption = null;
            return;
        }
        if (View() is { } view) view.RequestItemOption = value;
    }

    /// <summary>The wrapped view, or none with a warning: a screen that is missing is named, not thrown over.</summary>
    protected ColoredItemStepView? View()
    {
        var view = ColoredItemView;
        if (view == null) Debug.LogWarning(MissingViewMessage + name, this);
        return view;
    }

    /// <summary>Raises the step's colour event for swatch <paramref name="index"/>.</summary>
    protected abstract void RaiseColorOption(int index);

    /// <summary>Raises the step's item event for option <paramref name="index"/>.</summary>
    protected abstract void RaiseItemOption(int index);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (ColoredItemView is not { } view) return;
        view.ItemOptionDidChange += OnItemSelectionDidChange;
        view.ColorOptionDidChange += OnColorSelectionDidChange;
        view.WillShow += OnColoredPartViewWillShow;
        view.DidShow += OnColoredPartViewDidShow;
        view.WillHide += OnColoredPartViewWillHide;
        view.DidHide += OnColoredPartViewDidHide;
        _subscribed = view;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } view) return;
        view.ItemOptionDidChange -= OnItemSelectionDidChange;
        view.ColorOptionDidChange -= OnColorSelectionDidChange;
        view.WillShow -= OnColoredPartViewWillShow;
        view.DidShow -= OnColoredPartViewDidShow;
        view.WillHide -= OnColoredPartViewWillHide;
        view.DidHide -= OnColoredPartViewDidHide;
        _subscribed = null;
    }

    private void OnItemSelectionDidChange(ICharacterCreatorStepView view, int index) => RaiseItemOption(index);

    private void OnColorSelectionDidChange(ICharacterCreatorStepView view, int index) => RaiseColorOption(index);

    private void OnColoredPartViewWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnColoredPartViewDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnColoredPartViewWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnColoredPartViewDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
