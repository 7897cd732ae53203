namespace PimoCrew.Creator.Outfits;

/// <summary>One part of an outfit: the part to put into a slot, with the part's properties (or null).</summary>
public interface IOutfitPart
{
    string? PartIdentifier { get; }

    string? SlotIdentifier { get; }

    IDictionary<string, string?>? Properties { get; }
}
