using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>
/// An authored list of outfits. It keeps the outfits a filter includes until it is asked with another filter, or the
/// same filter's answers changed (<see cref="IRevisedOutfitFilter.Revision"/>: a new current date).
/// </summary>
public sealed class OutfitCollectionInfo : ScriptableAsset, IOutfitCollection, ISerializationCallbacks
{
    [SerializeField] private ScriptableAsset?[]? m_Outfits = [];

    private readonly FilteredCache _cache = new();

    public ScriptableAsset?[]? Outfits
    {
        get => m_Outfits;
        set
        {
            m_Outfits = value;
            _cache.Clear();
        }
    }

    public IOutfitFilter? CachedFilter => _cache.Filter;

    public IReadOnlyList<IOutfit?>? CachedOutfits => _cache.Outfits;

    public int GetOutfitCount(IOutfitFilter? filter) => Fill(filter).Count;

    public IOutfit? GetOutfit(int index, IOutfitFilter? filter)
    {
        var outfits = Fill(filter);
        return index >= 0 && index < outfits.Count ? outfits[index] : null;
    }

    private List<IOutfit?> Fill(IOutfitFilter? filter) => _cache.Fill(filter, list =>
    {
        if (m_Outfits is null) return;
        foreach (var entry in m_Outfits)
        {
            var outfit = entry is IOutfit o && entry.IsAlive() ? o : null;
            if (filter is null || filter.IsOutfitIncluded(outfit)) list.Add(outfit);
        }
    });

    public void OnBeforeSerialize() => _cache.Clear();

    public void OnAfterDeserialize()
    {
    }
}
