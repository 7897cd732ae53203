using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>The costume step: its screen by the step's own names.</summary>
public interface ICostumeStep : ICharacterCreatorStep
{
    ICostumeStepView? CostumeView { get; }
}
