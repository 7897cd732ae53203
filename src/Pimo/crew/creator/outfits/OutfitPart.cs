namespace PimoCrew.Creator.Outfits;

/// <summary>An outfit part made in code; it starts with an empty properties map.</summary>
public sealed class OutfitPart : IOutfitPart
{
    public string? PartIdentifier { get; set; }

    public string? SlotIdentifier { get; set; }

    public IDictionary<string, string?>? Properties { get; set; } = CrewCharacterDefinition.NewProperties();
}
