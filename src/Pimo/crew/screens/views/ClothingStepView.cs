/*
 * Lets a ColoredItemStepView serve as the clothing step by translating names in both directions,
 * with its items standing for outfits. Calls go down through View(), which warns when there is
 * nothing to forward to. Events come up through handlers that Subscribe attaches on enable and
 * Unsubscribe detaches on disable, so nothing is relayed while the component is disabled. The
 * _subscribed field records which view those handlers are on.
 */
using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The clothing step's screen over a coloured item view: every operation forwarded, every event raised again naming
/// this adapter. A clothing selection is never animated. Without a wrapped view the adapter says so and does nothing.
/// </summary>
public sealed class ClothingStepView : ScriptComponent, IClothingStepView
{
    public const string MissingViewMessage = "No coloured item view to show for ";

    [SerializeField] private ColoredItemStepView? m_ColoredItemView;

    /// <summary>
    /// The view whose events are attached, or null when none are. It is kept apart from
    /// m_ColoredItemView because that can be reassigned while enabled, and the handlers must come
    /// off the view they were put on.
    /// </summary>
    private ColoredItemStepView? _subscribed;

    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? ClothingColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? ClothingOutfitOptionDidChange;

    public ColoredItemStepView? ColoredItemView
    {
        // A view found among the children is stored, so later reads skip the search; when none is
        // found, the next read searches again.
        get => m_ColoredItemView != null ? m_ColoredItemView : m_ColoredItemView = GetComponentInChildren<ColoredItemStepView>();
        set => m_ColoredItemView = value;
    }

    public bool AllowRandomCharacterPreviewReactions => true;

    public Action<int, Action<int, SceneObject?>>? RequestClothingOutfitOption
    {
        // Reading goes past View(), so without a wrapped view it gives null and logs nothing,
        // while setting logs the warning and drops the value.
        get => ColoredItemView?.RequestItemOption;
        set
        {
            if (View() is { } view) view.RequestItemOption = value;
        }
    }

    public void Show(bool animated) => View()?.Show(animated);

    public void Hide(bool animated) => View()?.Hide(animated);

    public void InitializeClothingColorOptions(Color[] options, int selectedIndex) => View()?.InitializeColorOptions(options, selectedIndex);

    public void InitializeClothingOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => View()?.InitializeItemOptions(optionDetails, selectedIndex);

    public void SelectClothingColorOption(int index, bool animated) => View()?.SelectColorOption(index, false);

    /// <summary>
    /// The index passes through but the flag does not: a call with (3, true) reaches the wrapped
    /// view as SelectItemOption(3, false).
    /// </summary>
    public void SelectClothingOutfitOption(int index, bool animated) => View()?.SelectItemOption(index, false);

    public void ClothingOutfitOptionWasModified(int index) => View()?.ItemOptionWasModified(index);

    public void ClearAllClothingColorOptions() => View()?.ClearAllColorOptions();

    public void ClearAllClothingOutfitOptions() => View()?.ClearAllItemOptions();

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>The wrapped view, or none with a warning: a screen that is missing is named, not thrown over.</summary>
    private ColoredItemStepView? View()
    {
        var view = ColoredItemView;
        if (view == null) Debug.LogWarning(MissingViewMessage + name, this);
        return view;
    }

    private void Subscribe()
    {
        // Detaching first keeps a repeated call from attaching the handlers twice, which would
        // raise this adapter's events twice for one change.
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

    /// <summary>
    /// The wrapped view's sender is dropped and this adapter sent instead, so listeners get the
    /// step they subscribed to; the index is unchanged.
    /// </summary>
    private void OnItemSelectionDidChange(ICharacterCreatorStepView view, int index) => ClothingOutfitOptionDidChange?.Invoke(this, index);

    private void OnColorSelectionDidChange(ICharacterCreatorStepView view, int index) => ClothingColorOptionDidChange?.Invoke(this, index);

    private void OnColoredPartViewWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnColoredPartViewDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnColoredPartViewWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnColoredPartViewDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
