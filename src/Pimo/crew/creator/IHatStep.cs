using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The hat step: its screen by the step's own names.</summary>
public interface IHatStep : ICharacterCreatorStep
{
    IHatStepView? HatView { get; }
}
