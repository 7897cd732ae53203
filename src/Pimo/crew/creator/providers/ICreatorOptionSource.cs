using PimoCrew.Creator.Outfits;
using PimoCrew.Rigs;
using static PimoCrew.CrewCharacterDefinition;

namespace PimoCrew.Creator.Providers;

/// <summary>What an option provider needs of the creator: its factory, its outfit filter and the rig part of a definition.</summary>
public interface ICreatorOptionSource
{
    CrewCharacterFactory? CharacterFactory { get; }

    IOutfitFilter? OutfitFilter { get; }

    CrewPartDefinition? GetCharacterPart(CrewCharacterDefinition? definition);
}
