using PimoCrew.Creator.Views;

namespace PimoCrew.Creator;

/// <summary>A step of the creator (body, hair, voice, ...): its view, whether it is being edited, whether it has (new) content.</summary>
public interface ICharacterCreatorStep
{
    ICharacterCreatorStepView? View { get; }

    bool IsActiveEditingStep { get; set; }

    bool HasContent { get; }

    bool HasNewContent { get; }
}
