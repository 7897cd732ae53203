/*
 * Keeps no filtered list, so changes to the outfits or to the filter's answers show at the next
 * call.
 */
namespace PimoCrew.Creator.Outfits;

/// <summary>A collection made in code, filtered on every call.</summary>
public sealed class OutfitCollection : IOutfitCollection
{
    public IList<IOutfit?>? Outfits { get; set; }

    public int GetOutfitCount(IOutfitFilter? filter)
    {
        if (Outfits is null) return 0;
        if (filter is null) return Outfits.Count;
        int count = 0;
        foreach (var outfit in Outfits)
            if (filter.IsOutfitIncluded(outfit)) count++;
        return count;
    }

    public IOutfit? GetOutfit(int index, IOutfitFilter? filter)
    {
        // The filtered list is never longer than the full one, so this bound holds with a filter
        // too.
        if (index < 0 || Outfits is null || index >= Outfits.Count) return null;
        if (filter is null) return Outfits[index];
        foreach (var outfit in Outfits)
        {
            if (!filter.IsOutfitIncluded(outfit)) continue;
            // Counts down over included outfits only: with A, B, C and B excluded, index 1 passes
            // A, becomes 0 and returns C.
            if (index-- == 0) return outfit;
        }
        return null;
    }
}
