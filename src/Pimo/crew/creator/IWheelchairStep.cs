using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The wheelchair step: its screen by the step's own names.</summary>
public interface IWheelchairStep : ICharacterCreatorStep
{
    IWheelchairStepView? WheelchairView { get; }
}
