using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The footwear step: its screen by the step's own names.</summary>
public interface IFootwearStep : ICharacterCreatorStep
{
    IFootwearStepView? FootwearView { get; }
}
