using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The head shape step: its screen by the step's own names.</summary>
public interface IHeadShapeStep : ICharacterCreatorStep
{
    IHeadShapeStepView? HeadShapeView { get; }
}
