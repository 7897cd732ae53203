using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;

namespace PimoCrew.Creator;

/// <summary>
/// A coloured part step (clothing, eyewear, head covering; the wheelchair is its twin): it wires the creator, its
/// screen and its subcontroller together and turns the child's style and colour picks into outfits applied through
/// the creator. It holds no option logic of its own.
/// </summary>
public abstract class ColoredPartStepController<TSubcontroller> : CreatorStepController, ICharacterCreatorStep
    where TSubcontroller : ColoredOptionSubcontroller
{
    [SerializeField] private TSubcontroller? m_Subcontroller;

    private IColoredItemStepView? _subscribedView;
    private TSubcontroller? _subscribedSubcontroller;

    public bool HasNewContentBeenViewed { get; set; }

    public TSubcontroller? Subcontroller
    {
        get => m_Subcontroller;
        set => m_Subcontroller = value;
    }

    public ICharacterCreatorStepView? View => Binding();

    public bool HasContent => m_Subcontroller != null && m_Subcontroller.HasContent(Session);

    public bool HasNewContent => m_Subcontroller != null && m_Subcontroller.HasUpdatedContent(Session);

    public bool AreColorsInitialized => m_Subcontroller != null && m_Subcontroller.AreColorsInitialized;

    public bool AreOutfitsInitialized => m_Subcontroller != null && m_Subcontroller.AreOutfitsInitialized;

    public bool IsOkToSetOutfit => AreOutfitsInitialized && IsActiveEditingStep;

    public bool IsOkToSetColor => AreColorsInitialized && IsActiveEditingStep;

    /// <summary>The step's screen: the coloured item view set, none when the view set is not one.</summary>
    protected IColoredItemStepView? Binding() => ViewAs<IColoredItemStepView>();

    protected override void OnEnable()
    {
        FollowCreator(previews: true);
        SubscribeView();
        SubscribeSubcontroller();
    }

    protected override void OnDisable()
    {
        UnfollowCreator();
        UnsubscribeView();
        UnsubscribeSubcontroller();
    }

    private void SubscribeView()
    {
        UnsubscribeView();
        if (Binding() is not { } view) return;
        view.WillShow += OnViewWillShow;
        view.DidShow += OnViewDidShow;
        view.WillHide += OnViewWillHide;
        view.ItemOptionDidChange += OnOutfitOptionDidChange;
        view.ColorOptionDidChange += OnColorOptionDidChange;
        view.RequestItemOption = OnViewDidRequestOutfitOption;
        _subscribedView = view;
    }

    private void UnsubscribeView()
    {
        if (_subscribedView is not { } view) return;
        view.WillShow -= OnViewWillShow;
        view.DidShow -= OnViewDidShow;
        view.WillHide -= OnViewWillHide;
        view.ItemOptionDidChange -= OnOutfitOptionDidChange;
        view.ColorOptionDidChange -= OnColorOptionDidChange;
        view.RequestItemOption = null;
        _subscribedView = null;
    }

    private void SubscribeSubcontroller()
    {
        UnsubscribeSubcontroller();
        if (m_Subcontroller is not { } sub) return;
        sub.ClearViewColorOptions += OnClearViewColorOptions;
        sub.ClearViewOutfitOptions += OnClearViewOutfitOptions;
        sub.InitializeViewColorOptions += OnInitializeViewColorOptions;
        sub.InitializeViewOutfitOptions += OnInitializeViewOutfitOptions;
        sub.SelectViewColorOption += OnSelectViewColorOption;
        sub.SelectViewOutfitOption += OnSelectViewOutfitOption;
        sub.ViewOutfitOptionWasModified += OnViewOutfitOptionWasModified;
        AddNoMatch(sub);
        _subscribedSubcontroller = sub;
    }

    private void UnsubscribeSubcontroller()
    {
        if (_subscribedSubcontroller is not { } sub) return;
        sub.ClearViewColorOptions -= OnClearViewColorOptions;
        sub.ClearViewOutfitOptions -= OnClearViewOutfitOptions;
        sub.InitializeViewColorOptions -= OnInitializeViewColorOptions;
        sub.InitializeViewOutfitOptions -= OnInitializeViewOutfitOptions;
        sub.SelectViewColorOption -= OnSelectViewColorOption;
        sub.SelectViewOutfitOption -= OnSelectViewOutfitOption;
        sub.ViewOutfitOptionWasModified -= OnViewOutfitOptionWasModified;
        RemoveNoMatch(sub);
        _subscribedSubcontroller = null;
    }

    /// <summary>Adds the step's answer to its subcontroller's no-match event (whose shape differs between the two kinds).</summary>
    protected abstract void AddNoMatch(TSubcontroller subcontroller);

    protected abstract void RemoveNoMatch(TSubcontroller subcontroller);

    protected override void OnNewCharacter(CrewCharacterDefinition definition) => m_Subcontroller?.OnNewCharacter(definition);

    protected override void OnCharacterPreviewGenerated(CrewCharacter character) => m_Subcontroller?.OnCharacterPreviewGenerated(character);

    protected override void OnNewRig(CrewCharacterDefinition definition, string rig) => m_Subcontroller?.OnNewRig(definition, rig);

    protected virtual void OnViewWillShow(ICharacterCreatorStepView view) => m_Subcontroller?.OnViewWillShow(view);

    private void OnViewDidShow(ICharacterCreatorStepView view) => HasNewContentBeenViewed = true;

    private void OnViewWillHide(ICharacterCreatorStepView view) => m_Subcontroller?.OnViewWillHide(view);

    protected virtual void OnOutfitOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (IsOkToSetOutfit && m_Subcontroller != null) Apply(m_Subcontroller.GetOutfitWithClosestToSelectedColor(index));
    }

    protected virtual void OnColorOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (IsOkToSetColor && m_Subcontroller != null) Apply(m_Subcontroller.GetOutfitWithColorIndex(index));
    }

    /// <summary>Applies a chosen outfit to the character.</summary>
    protected virtual void Apply(IOutfit? outfit) => CharacterCreator?.ApplyOutfit(outfit);

    private void OnViewDidRequestOutfitOption(int index, Action<int, SceneObject?> completed) => m_Subcontroller?.OnViewDidRequestOutfitOption(index, completed);

    private void OnClearViewColorOptions() => Binding()?.ClearAllColorOptions();

    private void OnClearViewOutfitOptions() => Binding()?.ClearAllItemOptions();

    private void OnInitializeViewColorOptions(Color[] colors, int selected) => Binding()?.InitializeColorOptions(colors, selected);

    private void OnInitializeViewOutfitOptions(CreatorOptionDetail[] details, int selected) => Binding()?.InitializeItemOptions(Refill(details, HasNewContentBeenViewed), selected);

    private void OnSelectViewColorOption(int index, bool animated) => Binding()?.SelectColorOption(index, animated);

    private void OnSelectViewOutfitOption(int index, bool animated) => Binding()?.SelectItemOption(index, animated);

    private void OnViewOutfitOptionWasModified(int index) => Binding()?.ItemOptionWasModified(index);
}

/// <summary>A coloured part step over a <see cref="ColoredPartSubcontroller"/>: a character that wears no option, on a step that forces a selection, is dressed in the nearest one.</summary>
public abstract class ColoredPartStep : ColoredPartStepController<ColoredPartSubcontroller>
{
    protected override void AddNoMatch(ColoredPartSubcontroller subcontroller) => subcontroller.NoMatchingOutfitFound += OnNoMatchingOutfitFound;

    protected override void RemoveNoMatch(ColoredPartSubcontroller subcontroller) => subcontroller.NoMatchingOutfitFound -= OnNoMatchingOutfitFound;

    private void OnNoMatchingOutfitFound(ColoredPartSubcontroller subcontroller, int option, int color) => OnOutfitOptionDidChange(View, option);
}

/// <summary>The clothing step.</summary>
public sealed class ClothingStepController : ColoredPartStep, IClothingStep
{
    public IClothingStepView? ClothingView => ViewAs<IClothingStepView>();

}

/// <summary>The eyewear step.</summary>
public sealed class EyewearStepController : ColoredPartStep, IEyewearStep
{
    public IColoredItemStepView? EyewearView => Binding();

}

/// <summary>The head covering step.</summary>
public sealed class HeadCoveringStepController : ColoredPartStep, IHeadCoveringStep
{
    public IColoredItemStepView? HeadCoveringView => Binding();

}

/// <summary>
/// The wheelchair step: a chosen wheelchair style or colour is applied as a mount, and the colour the child last
/// picked (or the one found at the last show) is kept as the colour to take when one has to be chosen.
/// </summary>
public sealed class WheelchairStepController : ColoredPartStepController<ColoredMountSubcontroller>, IWheelchairStep
{
    public Color PreferredColor { get; set; }

    public IColoredItemStepView? WheelchairView => Binding();


    protected override void AddNoMatch(ColoredMountSubcontroller subcontroller)
    {
        subcontroller.NoMatchingOutfitFound += OnNoMatchingOutfitFound;
        subcontroller.PreferredColorFunc = GetPreferredColor;
    }

    protected override void RemoveNoMatch(ColoredMountSubcontroller subcontroller)
    {
        subcontroller.NoMatchingOutfitFound -= OnNoMatchingOutfitFound;
        subcontroller.PreferredColorFunc = null;
    }

    private Color GetPreferredColor() => PreferredColor;

    protected override void OnViewWillShow(ICharacterCreatorStepView view)
    {
        if (Subcontroller is not { } sub) return;
        PreferredColor = sub.GetDefaultColor();
        sub.OnViewWillShow(view);
        PreferredColor = sub.GetSelectedOutfitColor();
    }

    protected override void OnColorOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (!IsOkToSetColor || Subcontroller is not { } sub) return;
        var outfit = sub.GetOutfitWithColorIndex(index);
        PreferredColor = sub.GetSelectedOutfitColor(index);
        Apply(outfit);
    }

    /// <summary>The outfit's first part is the mount: its part (none: out of the wheelchair), its seat slot and its properties.</summary>
    protected override void Apply(IOutfit? outfit)
    {
        if (outfit?.OutfitParts is not { Count: > 0 } parts || parts[0] is not { } mount) return;
        CharacterCreator?.ApplyMount(mount.PartIdentifier, mount.SlotIdentifier, mount.Properties);
    }

    private void OnNoMatchingOutfitFound(int option, int color) => OnOutfitOptionDidChange(View, option);
}
