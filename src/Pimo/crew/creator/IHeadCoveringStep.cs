using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The head covering step: its screen by the step's own names.</summary>
public interface IHeadCoveringStep : ICharacterCreatorStep
{
    IHeadCoveringStepView? HeadCoveringView { get; }
}
