/*
 * Turns a PlainItemStepView into the hat step, which offers items and no colour choice. Requests
 * reach the wrapped view through View(), and its notifications return through private handlers
 * that raise them under the hat step's names. The handlers are attached in OnEnable and detached
 * in OnDisable, so the wrapped view must be assigned or present among the children when the
 * component is enabled for its events to be relayed.
 */
using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The hat step's screen over a plain item view: every operation forwarded, every event raised again naming this
/// adapter. Without a wrapped view the adapter says so and does nothing.
/// </summary>
public sealed class HatStepView : ScriptComponent, IHatStepView
{
    public const string MissingViewMessage = "No plain item view to show for ";

    [SerializeField] private PlainItemStepView? m_PlainItemView;

    /// <summary>
    /// Unsubscribe works from this field and not from PlainItemView, so it detaches from the right
    /// view even after the property was given another one.
    /// </summary>
    private PlainItemStepView? _subscribed;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? HatOptionDidChange;

    public PlainItemStepView? PlainItemView
    {
        // An assigned view wins over the child search, which runs only while the field holds none.
        get => m_PlainItemView != null ? m_PlainItemView : m_PlainItemView = GetComponentInChildren<PlainItemStepView>();
        set => m_PlainItemView = value;
    }

    public bool AllowRandomCharacterPreviewReactions => true;

    public Action<int, Action<int, SceneObject?>>? RequestHatOption
    {
        get => PlainItemView?.RequestItemOption;
        set
        {
            // Without a wrapped view the value is not kept for later; it must be set again once a
            // view exists.
            if (View() is { } view) view.RequestItemOption = value;
        }
    }

    public void Show(bool animated) => View()?.Show(animated);

    public void Hide(bool animated) => View()?.Hide(animated);

    public void InitializeHatOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public void ClearAllHatOptions() => View()?.ClearAllItemOptions();

    /// <summary>
    /// The animated flag goes through here, unlike in ClothingStepView, whose selections pass
    /// false.
    /// </summary>
    public void SelectHatOption(int index, bool animated) => View()?.SelectItemOption(index, animated);

    public void HatOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private PlainItemStepView? View()
    {
        var view = PlainItemView;
        if (view == null) Debug.LogWarning(MissingViewMessage + name, this);
        return view;
    }

    private void Subscribe()
    {
        Unsubscribe();
        // Enabling without a view logs nothing, as this reads the property and not View();
        // _subscribed then stays null and Unsubscribe has nothing to detach.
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

    private void OnItemSelectionDidChange(ICharacterCreatorStepView view, int index) => HatOptionDidChange?.Invoke(this, index);

    private void OnPlainOutfitViewWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnPlainOutfitViewDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnPlainOutfitViewWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnPlainOutfitViewDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
