using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Providers;
using PimoCrew.Creator.Views;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator;

/// <summary>
/// The creator as its steps, views and helpers see it: the working definition and its preview, and the edits. Every
/// edit raises its will event, changes the working definition in place, raises its did event and refreshes the preview;
/// events pass the working definition itself.
/// </summary>
public interface ICharacterCreator : ICharacterPreviewSource, ICreatorOptionSource
{
    void CreateNewCharacter(Action<CrewCharacterDefinition>? readyToEdit);

    void EditCharacter(CrewCharacterDefinition? definition, Action<CrewCharacterDefinition>? readyToEdit);

    CrewCharacterDefinition CharacterDefinition { get; }

    ICharacterCreatorView? View { get; }

    CreatorSessionDetail SessionDetail { get; }

    void ApplyOutfit(IOutfit? outfit);

    void ApplyProperties(IDictionary<string, string?>? properties);

    void ApplyCharacterRigAndOutfit(string? rigPartIdentifier, IOutfit? outfit);

    void ApplyCharacterRig(string? rigPartIdentifier);

    void ApplyMount(string? mountPartIdentifier, string? mountSlotIdentifier, IDictionary<string, string?>? mountProperties);

    new CrewPartDefinition? GetCharacterPart(CrewCharacterDefinition? definition);

    bool IsCharacterRigPart(string? partIdentifier);

    event Action<CrewCharacterDefinition, string>? DidApplyRig;

    event Action<CrewCharacterDefinition, IDictionary<string, string?>>? WillApplyProperties;

    event Action<CrewCharacterDefinition, IDictionary<string, string?>>? DidApplyProperties;

    event Action<CrewCharacterDefinition, string?>? DidApplyMount;

    event Action<CrewCharacterDefinition>? DidChangeCharacter;
}
