using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The body step: its screen by the step's own names.</summary>
public interface IBodyStep : ICharacterCreatorStep
{
    IBodyStepView? BodyView { get; }
}
