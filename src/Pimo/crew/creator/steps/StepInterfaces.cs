/*
 * Gives each kind of creator step its own interface, which adds one typed view to
 * ICharacterCreatorStep, so code that holds a step can reach its screen without knowing the class
 * behind it.
 */
using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

public interface IBodyStep : ICharacterCreatorStep
{
    /// <summary>
    /// Nullable, as in the interfaces below, so callers have to check for a step without a view.
    /// </summary>
    IBodyStepView? BodyView { get; }
}

public interface IHeadShapeStep : ICharacterCreatorStep
{
    IHeadShapeStepView? HeadShapeView { get; }
}

public interface IHairStep : ICharacterCreatorStep
{
    IHairStepView? HairView { get; }
}

public interface ISkinFeatureStep : ICharacterCreatorStep
{
    ISkinFeatureStepView? SkinFeatureView { get; }
}

public interface IClothingStep : ICharacterCreatorStep
{
    IClothingStepView? ClothingView { get; }
}

public interface IEyewearStep : ICharacterCreatorStep
{
    IEyewearStepView? EyewearView { get; }
}

public interface IHeadCoveringStep : ICharacterCreatorStep
{
    IHeadCoveringStepView? HeadCoveringView { get; }
}

public interface IHatStep : ICharacterCreatorStep
{
    IHatStepView? HatView { get; }
}

public interface IFootwearStep : ICharacterCreatorStep
{
    IFootwearStepView? FootwearView { get; }
}

public interface IAccessoryStep : ICharacterCreatorStep
{
    IAccessoryStepView? AccessoryView { get; }
}

/// <summary>
/// A separate type from IAccessoryStep, with no relation between the two. Its view, as
/// AccessoriesStepView implements it, handles several rows, each addressed by a view index.
/// </summary>
public interface IAccessoriesStep : ICharacterCreatorStep
{
    IAccessoriesStepView? AccessoriesView { get; }
}

public interface ICostumeStep : ICharacterCreatorStep
{
    ICostumeStepView? CostumeView { get; }
}

public interface IWheelchairStep : ICharacterCreatorStep
{
    IWheelchairStepView? WheelchairView { get; }
}

public interface IVoiceStep : ICharacterCreatorStep
{
    IVoiceStepView? VoiceView { get; }
}
