using PimoCrew.Creator.Outfits;
using PimoCrew.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// What the preview and its reactions watch of the creator: the preview character, the edits made to it, and whether
/// the screen shown now lets the preview greet the child with a random reaction.
/// </summary>
public interface ICharacterPreviewSource
{
    CrewCharacter? CharacterPreview { get; }

    /// <summary>Whether the step view shown now allows random reactions (true when no step view is shown).</summary>
    bool AllowRandomCharacterPreviewReactions { get; }

    CrewPartDefinition? GetCharacterPart(CrewCharacterDefinition? definition);

    /// <summary>The rig part of a built character.</summary>
    CrewPart? GetCharacterPart(CrewCharacter? character);

    event Action<CrewCharacterDefinition>? DidStartNewCharacter;

    event Action<CrewCharacter>? CharacterPreviewGenerated;

    event Action<CrewCharacterDefinition, string>? WillApplyRig;

    event Action<CrewCharacterDefinition, IOutfit>? WillApplyOutfit;

    event Action<CrewCharacterDefinition, IOutfit>? DidApplyOutfit;

    event Action<CrewCharacterDefinition, string?>? WillApplyMount;
}
