using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The hair step: its screen by the step's own names.</summary>
public interface IHairStep : ICharacterCreatorStep
{
    IHairStepView? HairView { get; }
}
