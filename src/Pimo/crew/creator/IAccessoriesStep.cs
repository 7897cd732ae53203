using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The accessories step: its screen by the step's own names.</summary>
public interface IAccessoriesStep : ICharacterCreatorStep
{
    IAccessoriesStepView? AccessoriesView { get; }
}
