/*
 * Carries picks from a step's screen to its subcontroller, and row contents back the other way. A
 * pick raised by the view passes an IsOkToSet guard, is turned into an outfit by the subcontroller
 * and ends in Apply, which hands it to the character creator. The subcontroller's colour events
 * reach the screen through Binding(), and the concrete steps map them to their view's own member
 * names. Hook-ups come in pairs, Follow with Unfollow and FollowView with UnfollowView, so a line
 * added to one needs its counterpart in the other. The wheelchair step applies a mount instead and
 * keeps a preferred colour that its subcontroller reads back.
 */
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
public abstract class ColoredPartStepController<TSubcontroller, TView> : OutfitRowStepController<TSubcontroller, TView>
    where TSubcontroller : ColoredOptionSubcontroller
    where TView : class, ICharacterCreatorStepView
{
    /// <summary>
    /// False without a subcontroller. The subcontroller sets its flag after filling the colour row,
    /// and InitializeNewRig clears it again.
    /// </summary>
    public bool AreColorsInitialized => Subcontroller != null && Subcontroller.AreColorsInitialized;

    /// <summary>
    /// The flag rises only after the row has been filled, so a change the view reports during the
    /// first filling is not taken for a pick.
    /// </summary>
    public bool IsOkToSetColor => AreColorsInitialized && IsActiveEditingStep;

    /// <summary>
    /// Hooks up the colour half of the row. An override has to call this one, as the steps below
    /// do, or the colour row stops following the subcontroller.
    /// </summary>
    protected override void Follow(TSubcontroller subcontroller)
    {
        subcontroller.ClearViewColorOptions += OnClearViewColorOptions;
        subcontroller.InitializeViewColorOptions += OnInitializeViewColorOptions;
        subcontroller.SelectViewColorOption += OnSelectViewColorOption;
    }

    protected override void Unfollow(TSubcontroller subcontroller)
    {
        subcontroller.ClearViewColorOptions -= OnClearViewColorOptions;
        subcontroller.InitializeViewColorOptions -= OnInitializeViewColorOptions;
        subcontroller.SelectViewColorOption -= OnSelectViewColorOption;
    }

    /// <summary>
    /// The index is a style, not an outfit: the subcontroller picks the style's colour nearest the
    /// selected one, so a change of style keeps the colour as close as it can. GetBestOutfit shows
    /// the measure, squared RGB distance: for (1, 0, 0), a style offering (0, 0, 1) and (0.9, 0, 0)
    /// scores 2 and 0.01, so the second is taken.
    /// </summary>
    protected override void OnOutfitOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (IsOkToSetOutfit && Subcontroller != null) Apply(Subcontroller.GetOutfitWithClosestToSelectedColor(index));
    }

    /// <summary>
    /// The index counts within the selected style's colours. The subcontroller adds one colour per
    /// outfit in the same loop, so colour 2 belongs to that style's outfit 2.
    /// </summary>
    protected override void OnColorOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (IsOkToSetColor && Subcontroller != null) Apply(Subcontroller.GetOutfitWithColorIndex(index));
    }

    /// <summary>Applies a chosen outfit to the character.</summary>
    protected virtual void Apply(IOutfit? outfit) => CharacterCreator?.ApplyOutfit(outfit);

    /// <summary>The screen's operations on its colour row, by the step's names.</summary>
    protected abstract void ClearColorOptions(TView view);

    /// <summary>
    /// A selected index of -1 means no colour is marked; the subcontroller sends it with an empty
    /// array for a style that offers no colours.
    /// </summary>
    protected abstract void InitializeColorOptions(TView view, Color[] colors, int selected);

    protected abstract void SelectColorOption(TView view, int index, bool animated);

    private void OnClearViewColorOptions()
    {
        if (Binding() is { } view) ClearColorOptions(view);
    }

    /// <summary>
    /// With no bound view the colours are dropped, not kept for later. The subcontroller still
    /// marks the row as initialized after raising the event, so it is not sent again until that
    /// flag is cleared.
    /// </summary>
    private void OnInitializeViewColorOptions(Color[] colors, int selected)
    {
        if (Binding() is { } view) InitializeColorOptions(view, colors, selected);
    }

    private void OnSelectViewColorOption(int index, bool animated)
    {
        if (Binding() is { } view) SelectColorOption(view, index, animated);
    }
}

/// <summary>A coloured part step over a <see cref="ColoredPartSubcontroller"/>: a character that wears no option, on a step that forces a selection, is dressed in the nearest one.</summary>
public abstract class ColoredPartStep<TView> : ColoredPartStepController<ColoredPartSubcontroller, TView>
    where TView : class, ICharacterCreatorStepView
{
    protected override void Follow(ColoredPartSubcontroller subcontroller)
    {
        base.Follow(subcontroller);
        subcontroller.NoMatchingOutfitFound += OnNoMatchingOutfitFound;
    }

    protected override void Unfollow(ColoredPartSubcontroller subcontroller)
    {
        base.Unfollow(subcontroller);
        subcontroller.NoMatchingOutfitFound -= OnNoMatchingOutfitFound;
    }

    /// <summary>
    /// Goes through the same path as a pick in the view, so the guard there can drop it. The colour
    /// argument is ignored because the nearest colour is looked up again from the style.
    /// </summary>
    private void OnNoMatchingOutfitFound(ColoredPartSubcontroller subcontroller, int option, int color) => OnOutfitOptionDidChange(View, option);
}

/// <summary>The clothing step.</summary>
public sealed class ClothingStepController : ColoredPartStep<IClothingStepView>, IClothingStep
{
    public IClothingStepView? ClothingView => Binding();

    /// <summary>
    /// The two changes are events, but the request is a single delegate: assigning it replaces
    /// whatever handler the view held before.
    /// </summary>
    protected override void FollowView(IClothingStepView view)
    {
        view.ClothingOutfitOptionDidChange += OnOutfitOptionDidChange;
        view.ClothingColorOptionDidChange += OnColorOptionDidChange;
        view.RequestClothingOutfitOption = OnViewDidRequestOutfitOption;
    }

    /// <summary>
    /// Must mirror FollowView, otherwise a view that outlives the binding would go on sending its
    /// picks to this step.
    /// </summary>
    protected override void UnfollowView(IClothingStepView view)
    {
        view.ClothingOutfitOptionDidChange -= OnOutfitOptionDidChange;
        view.ClothingColorOptionDidChange -= OnColorOptionDidChange;
        view.RequestClothingOutfitOption = null;
    }

    protected override void ClearColorOptions(IClothingStepView view) => view.ClearAllClothingColorOptions();

    protected override void ClearOutfitOptions(IClothingStepView view) => view.ClearAllClothingOutfitOptions();

    /// <summary>
    /// The array can be the subcontroller's own Colors of the selected style, passed without a
    /// copy. A view that wrote into it would change the colours later compared in GetBestOutfit.
    /// </summary>
    protected override void InitializeColorOptions(IClothingStepView view, Color[] colors, int selected) => view.InitializeClothingColorOptions(colors, selected);

    protected override void InitializeOutfitOptions(IClothingStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeClothingOutfitOptions(details, selected);

    protected override void SelectColorOption(IClothingStepView view, int index, bool animated) => view.SelectClothingColorOption(index, animated);

    protected override void SelectOutfitOption(IClothingStepView view, int index, bool animated) => view.SelectClothingOutfitOption(index, animated);

    /// <summary>
    /// The subcontroller raises this once an option character has been re-dressed and
    /// post-processed, so the view has to refresh only that one option.
    /// </summary>
    protected override void OutfitOptionWasModified(IClothingStepView view, int index) => view.ClothingOutfitOptionWasModified(index);
}

/// <summary>The eyewear step.</summary>
public sealed class EyewearStepController : ColoredPartStep<IEyewearStepView>, IEyewearStep
{
    public IEyewearStepView? EyewearView => Binding();

    protected override void FollowView(IEyewearStepView view)
    {
        view.EyewearOutfitOptionDidChange += OnOutfitOptionDidChange;
        view.EyewearColorOptionDidChange += OnColorOptionDidChange;
        view.RequestEyewearOutfitOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(IEyewearStepView view)
    {
        view.EyewearOutfitOptionDidChange -= OnOutfitOptionDidChange;
        view.EyewearColorOptionDidChange -= OnColorOptionDidChange;
        view.RequestEyewearOutfitOption = null;
    }

    protected override void ClearColorOptions(IEyewearStepView view) => view.ClearAllEyewearColorOptions();

    /// <summary>
    /// InitializeNewRig raises the clear before it drops its option list, and does so even for a
    /// null definition, so the row empties although nothing follows to fill it.
    /// </summary>
    protected override void ClearOutfitOptions(IEyewearStepView view) => view.ClearAllEyewearOutfitOptions();

    protected override void InitializeColorOptions(IEyewearStepView view, Color[] colors, int selected) => view.InitializeEyewearColorOptions(colors, selected);

    /// <summary>
    /// Details are in option order, one per style, and selected is -1 while nothing is selected.
    /// Collections without outfits take no index: with 3, 0 and 2 outfits the options are 0 and 1,
    /// and option 1 is the third collection.
    /// </summary>
    protected override void InitializeOutfitOptions(IEyewearStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeEyewearOutfitOptions(details, selected);

    protected override void SelectColorOption(IEyewearStepView view, int index, bool animated) => view.SelectEyewearColorOption(index, animated);

    protected override void SelectOutfitOption(IEyewearStepView view, int index, bool animated) => view.SelectEyewearOutfitOption(index, animated);

    protected override void OutfitOptionWasModified(IEyewearStepView view, int index) => view.EyewearOutfitOptionWasModified(index);
}

/// <summary>The head covering step.</summary>
public sealed class HeadCoveringStepController : ColoredPartStep<IHeadCoveringStepView>, IHeadCoveringStep
{
    public IHeadCoveringStepView? HeadCoveringView => Binding();

    protected override void FollowView(IHeadCoveringStepView view)
    {
        view.HeadCoveringOutfitOptionDidChange += OnOutfitOptionDidChange;
        view.HeadCoveringColorOptionDidChange += OnColorOptionDidChange;
        view.RequestHeadCoveringOutfitOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(IHeadCoveringStepView view)
    {
        view.HeadCoveringOutfitOptionDidChange -= OnOutfitOptionDidChange;
        view.HeadCoveringColorOptionDidChange -= OnColorOptionDidChange;
        view.RequestHeadCoveringOutfitOption = null;
    }

    protected override void ClearColorOptions(IHeadCoveringStepView view) => view.ClearAllHeadCoveringColorOptions();

    protected override void ClearOutfitOptions(IHeadCoveringStepView view) => view.ClearAllHeadCoveringOutfitOptions();

    protected override void InitializeColorOptions(IHeadCoveringStepView view, Color[] colors, int selected) => view.InitializeHeadCoveringColorOptions(colors, selected);

    protected override void InitializeOutfitOptions(IHeadCoveringStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeHeadCoveringOutfitOptions(details, selected);

    /// <summary>
    /// Only moves the mark in the row. The choice itself reaches the character through Apply, not
    /// through this call.
    /// </summary>
    protected override void SelectColorOption(IHeadCoveringStepView view, int index, bool animated) => view.SelectHeadCoveringColorOption(index, animated);

    protected override void SelectOutfitOption(IHeadCoveringStepView view, int index, bool animated) => view.SelectHeadCoveringOutfitOption(index, animated);

    protected override void OutfitOptionWasModified(IHeadCoveringStepView view, int index) => view.HeadCoveringOutfitOptionWasModified(index);
}

/// <summary>
/// The wheelchair step: a chosen wheelchair style or colour is applied as a mount, and the colour the child last
/// picked (or the one found at the last show) is kept as the colour to take when one has to be chosen.
/// </summary>
public sealed class WheelchairStepController : ColoredPartStepController<ColoredMountSubcontroller, IWheelchairStepView>, IWheelchairStep
{
    /// <summary>
    /// Read by the subcontroller through PreferredColorFunc; written on each show and on each
    /// accepted colour pick, but not on a style pick.
    /// </summary>
    public Color PreferredColor { get; set; }

    public IWheelchairStepView? WheelchairView => Binding();

    protected override void FollowView(IWheelchairStepView view)
    {
        view.WheelchairOutfitOptionDidChange += OnOutfitOptionDidChange;
        view.WheelchairColorOptionDidChange += OnColorOptionDidChange;
        view.RequestWheelchairOutfitOption = OnViewDidRequestOutfitOption;
    }

    protected override void UnfollowView(IWheelchairStepView view)
    {
        view.WheelchairOutfitOptionDidChange -= OnOutfitOptionDidChange;
        view.WheelchairColorOptionDidChange -= OnColorOptionDidChange;
        view.RequestWheelchairOutfitOption = null;
    }

    protected override void ClearColorOptions(IWheelchairStepView view) => view.ClearAllWheelchairColorOptions();

    protected override void ClearOutfitOptions(IWheelchairStepView view) => view.ClearAllWheelchairOutfitOptions();

    protected override void InitializeColorOptions(IWheelchairStepView view, Color[] colors, int selected) => view.InitializeWheelchairColorOptions(colors, selected);

    protected override void InitializeOutfitOptions(IWheelchairStepView view, CreatorOptionDetail[] details, int selected) => view.InitializeWheelchairOutfitOptions(details, selected);

    protected override void SelectColorOption(IWheelchairStepView view, int index, bool animated) => view.SelectWheelchairColorOption(index, animated);

    protected override void SelectOutfitOption(IWheelchairStepView view, int index, bool animated) => view.SelectWheelchairOutfitOption(index, animated);

    protected override void OutfitOptionWasModified(IWheelchairStepView view, int index) => view.WheelchairOutfitOptionWasModified(index);

    protected override void Follow(ColoredMountSubcontroller subcontroller)
    {
        base.Follow(subcontroller);
        subcontroller.NoMatchingOutfitFound += OnNoMatchingOutfitFound;
        // Hands over a method rather than a colour, so the subcontroller gets the value current at
        // the time it asks. It is a single slot, cleared in Unfollow.
        subcontroller.PreferredColorFunc = GetPreferredColor;
    }

    protected override void Unfollow(ColoredMountSubcontroller subcontroller)
    {
        base.Unfollow(subcontroller);
        subcontroller.NoMatchingOutfitFound -= OnNoMatchingOutfitFound;
        subcontroller.PreferredColorFunc = null;
    }

    private Color GetPreferredColor() => PreferredColor;

    protected override void OnViewWillShow(ICharacterCreatorStepView view)
    {
        if (Subcontroller is not { } sub) return;
        // Set before the subcontroller prepares the show, so that a call to PreferredColorFunc
        // during it gets the default colour and not the pick left from an earlier visit.
        PreferredColor = sub.GetDefaultColor();
        sub.OnViewWillShow(view);
        // Read only after OnViewWillShow, which prepares the selection; read earlier, it would
        // give the colour of the previous one.
        PreferredColor = sub.GetSelectedOutfitColor();
    }

    /// <summary>
    /// Replaces the base handler without calling it, so the guard is repeated here; otherwise a
    /// pick outside the active step would still change PreferredColor.
    /// </summary>
    protected override void OnColorOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (!IsOkToSetColor || Subcontroller is not { } sub) return;
        var outfit = sub.GetOutfitWithColorIndex(index);
        // Stored before Apply, so that whatever the change of character sets off already finds the
        // new colour. It is stored even when no outfit was found and Apply then does nothing.
        PreferredColor = sub.GetSelectedOutfitColor(index);
        Apply(outfit);
    }

    /// <summary>The outfit's first part is the mount: its part (none: out of the wheelchair), its seat slot and its properties.</summary>
    protected override void Apply(IOutfit? outfit)
    {
        // A missing outfit, an empty part list or a null first part leaves the mount as it is.
        // That differs from a first part without an identifier, which does reach ApplyMount. Parts
        // after the first are ignored.
        if (outfit?.OutfitParts is not { Count: > 0 } parts || parts[0] is not { } mount) return;
        CharacterCreator?.ApplyMount(mount.PartIdentifier, mount.SlotIdentifier, mount.Properties);
    }

    /// <summary>
    /// Needed here because this step does not derive from ColoredPartStep, and the mount
    /// subcontroller's event passes no sender. It takes the style path, so PreferredColor stays
    /// unchanged.
    /// </summary>
    private void OnNoMatchingOutfitFound(int option, int color) => OnOutfitOptionDidChange(View, option);
}
