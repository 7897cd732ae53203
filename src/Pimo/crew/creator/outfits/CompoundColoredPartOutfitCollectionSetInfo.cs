/*
 * Joins several sets into one by adding up their counts, and finds a style by walking the members
 * in order; counts are asked anew on each call, under the given filter.
 */
using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>Sets one after another as one set.</summary>
public sealed class CompoundColoredPartOutfitCollectionSetInfo : ScriptableAsset, IColoredPartOutfitCollectionSet
{
    [SerializeField] private List<ScriptableAsset?>? m_ColoredPartOutfitCollectionSets = [];

    public List<ScriptableAsset?>? ColoredPartOutfitCollectionSets
    {
        get => m_ColoredPartOutfitCollectionSets;
        set => m_ColoredPartOutfitCollectionSets = value;
    }

    /// <summary>
    /// Leaving out this asset itself prevents endless recursion, since counting would call back
    /// into this property.
    /// </summary>
    private IEnumerable<IColoredPartOutfitCollectionSet> Members =>
        (m_ColoredPartOutfitCollectionSets ?? []).Where(e => e.IsAlive() && !ReferenceEquals(e, this)).OfType<IColoredPartOutfitCollectionSet>();

    public int GetColoredPartOutfitCollectionCount(IOutfitFilter? filter) => Members.Sum(m => m.GetColoredPartOutfitCollectionCount(filter));

    public IColoredPartOutfitCollection? GetColoredPartOutfitCollection(int index, IOutfitFilter? filter)
    {
        foreach (var member in Members)
        {
            if (index < 0) return null;
            int count = member.GetColoredPartOutfitCollectionCount(filter);
            if (index < count) return member.GetColoredPartOutfitCollection(index, filter);
            // Makes the index relative to the next member: with members of 2 and 3 styles, index 3
            // becomes 1 in the second.
            index -= count;
        }
        return null;
    }
}
