using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The accessory step: its screen by the step's own names.</summary>
public interface IAccessoryStep : ICharacterCreatorStep
{
    IAccessoryStepView? AccessoryView { get; }
}
