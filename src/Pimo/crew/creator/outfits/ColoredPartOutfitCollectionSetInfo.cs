/*
 * Presents a list of style assets as one set, working out on each call which styles have outfits
 * under the filter.
 */
using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>Styles in order; indices count only the styles that have outfits under the filter.</summary>
public sealed class ColoredPartOutfitCollectionSetInfo : ScriptableAsset, IColoredPartOutfitCollectionSet
{
    [SerializeField] private List<ScriptableAsset?>? m_ColoredPartOutfitCollections = [];

    public List<ScriptableAsset?>? ColoredPartOutfitCollections
    {
        get => m_ColoredPartOutfitCollections;
        set => m_ColoredPartOutfitCollections = value;
    }

    /// <summary>
    /// Entries that are null, not alive or of another kind are dropped before counting.
    /// </summary>
    private IEnumerable<IColoredPartOutfitCollection> NonEmpty(IOutfitFilter? filter) =>
        (m_ColoredPartOutfitCollections ?? []).Where(e => e.IsAlive()).OfType<IColoredPartOutfitCollection>().Where(c => c.GetOutfitCount(filter) > 0);

    public int GetColoredPartOutfitCollectionCount(IOutfitFilter? filter) => NonEmpty(filter).Count();

    /// <summary>
    /// With styles A, B and C where B is empty, index 1 gives C; use the filter that gave the
    /// count.
    /// </summary>
    public IColoredPartOutfitCollection? GetColoredPartOutfitCollection(int index, IOutfitFilter? filter) =>
        index < 0 ? null : NonEmpty(filter).Skip(index).FirstOrDefault();
}
