namespace PimoCrew.Creator.Outfits;

/// <summary>An outfit made in code.</summary>
public sealed class Outfit : IOutfit
{
    public IList<IOutfitPart>? OutfitParts { get; set; }

    public DateTime ReleaseAfter { get; set; }

    public string? Name { get; set; }
}
