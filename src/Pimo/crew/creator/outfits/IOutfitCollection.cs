namespace PimoCrew.Creator.Outfits;

/// <summary>
/// Outfits by index. With a filter the collection is the list of its outfits the filter includes, in its own order, and
/// the index counts in that list; a null filter means every outfit.
/// </summary>
public interface IOutfitCollection
{
    int GetOutfitCount(IOutfitFilter? filter);

    IOutfit? GetOutfit(int index, IOutfitFilter? filter);
}
