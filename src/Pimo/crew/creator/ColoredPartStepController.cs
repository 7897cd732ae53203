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
public abstract class ColoredPartStepController<TSubcontroller> : OutfitRowStepController<TSubcontroller, IColoredItemStepView>
    where TSubcontroller : ColoredOptionSubcontroller
{
    public bool AreColorsInitialized => Subcontroller != null && Subcontroller.AreColorsInitialized;

    public bool IsOkToSetColor => AreColorsInitialized && IsActiveEditingStep;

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

    protected override void OnOutfitOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (IsOkToSetOutfit && Subcontroller != null) Apply(Subcontroller.GetOutfitWithClosestToSelectedColor(index));
    }

    protected override void OnColorOptionDidChange(ICharacterCreatorStepView? view, int index)
    {
        if (IsOkToSetColor && Subcontroller != null) Apply(Subcontroller.GetOutfitWithColorIndex(index));
    }

    /// <summary>Applies a chosen outfit to the character.</summary>
    protected virtual void Apply(IOutfit? outfit) => CharacterCreator?.ApplyOutfit(outfit);

    private void OnClearViewColorOptions() => Binding()?.ClearAllColorOptions();

    private void OnInitializeViewColorOptions(Color[] colors, int selected) => Binding()?.InitializeColorOptions(colors, selected);

    private void OnSelectViewColorOption(int index, bool animated) => Binding()?.SelectColorOption(index, animated);
}

/// <summary>A coloured part step over a <see cref="ColoredPartSubcontroller"/>: a character that wears no option, on a step that forces a selection, is dressed in the nearest one.</summary>
public abstract class ColoredPartStep : ColoredPartStepController<ColoredPartSubcontroller>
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

    protected override void Follow(ColoredMountSubcontroller subcontroller)
    {
        base.Follow(subcontroller);
        subcontroller.NoMatchingOutfitFound += OnNoMatchingOutfitFound;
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
