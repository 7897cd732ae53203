using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The eyewear step: its screen by the step's own names.</summary>
public interface IEyewearStep : ICharacterCreatorStep
{
    IEyewearStepView? EyewearView { get; }
}
