using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The clothing step: its screen by the step's own names.</summary>
public interface IClothingStep : ICharacterCreatorStep
{
    IClothingStepView? ClothingView { get; }
}
