using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// The eyewear step's screen over a coloured item view: each step operation goes to the wrapped view's operation of
/// the same role with its arguments unchanged, and the wrapped view's events are raised again naming this adapter.
/// The wrapped view is the one set in the scene, else the first on this object or an active descendant.
/// </summary>
public sealed class EyewearStepView : ScriptComponent, IEyewearStepView, ICharacterCreatorStepView
{
    public event Action<ICharacterCreatorStepView>? WillHide;

    public event Action<ICharacterCreatorStepView>? DidHide;

    public event Action<ICharacterCreatorStepView>? WillShow;

    public event Action<ICharacterCreatorStepView>? DidShow;

    public event Action<ICharacterCreatorStepView, int>? EyewearColorOptionDidChange;

    public event Action<ICharacterCreatorStepView, int>? EyewearOutfitOptionDidChange;

    [SerializeField] private ColoredItemStepView? m_ColoredItemView;

    /// <summary>
    /// The wrapped view: the one set in the scene while its object lives, else the first on this object or an active
    /// descendant (depth first), kept once found; a search that found none is made again at the next use.
    /// </summary>
    private ColoredItemStepView? ColoredItemView
    {
        get
        {
            if (m_ColoredItemView == null) m_ColoredItemView = GetComponentInChildren<ColoredItemStepView>();
            return m_ColoredItemView;
        }
    }

    public void InitializeEyewearColorOptions(Color[] options, int selectedIndex) => ColoredItemView!.InitializeColorOptions(options, selectedIndex);

    public void InitializeEyewearOutfitOptions(CreatorOptionDetail[] optionDetails, int selectedIndex) => ColoredItemView!.InitializeItemOptions(optionDetails, selectedIndex);

    public Action<int, Action<int, SceneObject?>>? RequestEyewearOutfitOption
    {
        get => ColoredItemView!.RequestItemOption;
        set => ColoredItemView!.RequestItemOption = value;
    }

    public void SelectEyewearColorOption(int index, bool animated) => ColoredItemView!.SelectColorOption(index, animated);

    public void SelectEyewearOutfitOption(int index, bool animated) => ColoredItemView!.SelectItemOption(index, animated);

    public void EyewearOutfitOptionWasModified(int index) => ColoredItemView!.ItemOptionWasModified(index);

    public void ClearAllEyewearColorOptions() => ColoredItemView!.ClearAllColorOptions();

    public void ClearAllEyewearOutfitOptions() => ColoredItemView!.ClearAllItemOptions();

    public bool AllowRandomCharacterPreviewReactions => true;

    public void Show(bool animated) => ColoredItemView!.Show(animated);

    public void Hide(bool animated) => ColoredItemView!.Hide(animated);

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Follows the wrapped view's events, once however often the adapter is enabled.</summary>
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
    }

    private void Unsubscribe()
    {
        if (ColoredItemView is not { } view) return;
        view.ItemOptionDidChange -= OnItemSelectionDidChange;
        view.ColorOptionDidChange -= OnColorSelectionDidChange;
        view.WillShow -= OnColoredPartViewWillShow;
        view.DidShow -= OnColoredPartViewDidShow;
        view.WillHide -= OnColoredPartViewWillHide;
        view.DidHide -= OnColoredPartViewDidHide;
    }

    private void OnColorSelectionDidChange(ICharacterCreatorStepView view, int index) => EyewearColorOptionDidChange?.Invoke(this, index);

    private void OnItemSelectionDidChange(ICharacterCreatorStepView view, int index) => EyewearOutfitOptionDidChange?.Invoke(this, index);

    private void OnColoredPartViewWillShow(ICharacterCreatorStepView view) => WillShow?.Invoke(this);

    private void OnColoredPartViewDidShow(ICharacterCreatorStepView view) => DidShow?.Invoke(this);

    private void OnColoredPartViewWillHide(ICharacterCreatorStepView view) => WillHide?.Invoke(this);

    private void OnColoredPartViewDidHide(ICharacterCreatorStepView view) => DidHide?.Invoke(this);
}
