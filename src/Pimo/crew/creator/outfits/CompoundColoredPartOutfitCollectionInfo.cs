using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>Styles' colours one after another as one style (an entry naming this asset itself is skipped).</summary>
public sealed class CompoundColoredPartOutfitCollectionInfo : ScriptableAsset, IColoredPartOutfitCollection
{
    [SerializeField] private ScriptableAsset?[]? m_OutfitCollections = [];

    public ScriptableAsset?[]? Collections
    {
        get => m_OutfitCollections;
        set => m_OutfitCollections = value;
    }

    public IColoredPartOutfitCollection[] OutfitCollections =>
        m_OutfitCollections?.Where(e => e is IColoredPartOutfitCollection && e.IsAlive() && !ReferenceEquals(e, this)).Cast<IColoredPartOutfitCollection>().ToArray() ?? [];

    public int GetOutfitCount(IOutfitFilter? filter) => OutfitCollections.Sum(c => c.GetOutfitCount(filter));

    /// <summary>The member's own record (its palette and swatch index) for the index within it; an empty record past the end.</summary>
    public ColoredPartOutfit GetColoredPartOutfit(int index, IOutfitFilter? filter)
    {
        foreach (var member in OutfitCollections)
        {
            if (index < 0) break;
            int count = member.GetOutfitCount(filter);
            if (index < count) return member.GetColoredPartOutfit(index, filter);
            index -= count;
        }
        return default;
    }

    public IOutfit? GetOutfit(int index, IOutfitFilter? filter) => GetColoredPartOutfit(index, filter).Outfit;
}
