using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>Collections one after another, as one list (an entry naming this asset itself is skipped).</summary>
public sealed class CompoundOutfitCollectionInfo : ScriptableAsset, IOutfitCollection
{
    [SerializeField] private ScriptableAsset?[]? m_OutfitCollections = [];

    public ScriptableAsset?[]? Collections
    {
        get => m_OutfitCollections;
        set => m_OutfitCollections = value;
    }

    /// <summary>A new array of the entries that are collections (not this asset), in order.</summary>
    public IOutfitCollection[] OutfitCollections =>
        m_OutfitCollections?.Where(e => e is IOutfitCollection && e.IsAlive() && !ReferenceEquals(e, this)).Cast<IOutfitCollection>().ToArray() ?? [];

    public int GetOutfitCount(IOutfitFilter? filter) => OutfitCollections.Sum(c => c.GetOutfitCount(filter));

    public IOutfit? GetOutfit(int index, IOutfitFilter? filter)
    {
        foreach (var member in OutfitCollections)
        {
            if (index < 0) break;
            int count = member.GetOutfitCount(filter);
            if (index < count) return member.GetOutfit(index, filter);
            index -= count;
        }
        return null;
    }
}
