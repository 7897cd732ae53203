namespace PimoCrew.Creator.Outfits;

/// <summary>A named set of parts, each for one slot, with a release date (the default date-time: none), in UTC.</summary>
public interface IOutfit
{
    IList<IOutfitPart>? OutfitParts { get; }

    DateTime ReleaseAfter { get; }

    string? Name { get; }
}
