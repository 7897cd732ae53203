/*
 * Turns one style into a list of outfits, one per palette swatch, and also presents that style as
 * a set of at most one collection. Queries go through Fill, which keeps the outfits passing the
 * filter in a FilteredCache and rebuilds them when the filter or its revision changes.
 * GetSwatchOutfit bypasses that cache and takes a palette index, whereas GetOutfit takes a
 * position in the filtered list.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoUtils;

namespace PimoCrew.Creator.Outfits;

/// <summary>
/// A style: its parts in every swatch of its palette, one outfit per swatch, each part carrying the swatch as the
/// style's part property. All colours share the style's release date, so a release filter keeps all of them or none.
/// </summary>
[OutfitReleaseAfter("m_ReleaseAfter")]
public sealed class ColoredPartOutfitCollectionInfo : ScriptableAsset, IColoredPartOutfitCollection, IColoredPartOutfitCollectionSet, ISerializationCallbacks
{
    [SerializeField] private PartPropertyIdentifierInfo? m_PropertyIdentifier;
    [SerializeField] private ColorPaletteInfo? m_Palette;
    [SerializeField] private string? m_ReleaseAfter;
    [SerializeField] private OutfitInfo.PlainOutfitPart?[]? m_OutfitParts = [];

    private readonly FilteredCache _cache = new();

    public PartPropertyIdentifierInfo? PropertyIdentifier
    {
        get => m_PropertyIdentifier;
        set => m_PropertyIdentifier = value;
    }

    public ColorPaletteInfo? Palette
    {
        get => m_Palette;
        set
        {
            m_Palette = value;
            // The kept outfits were built from the old swatches, so they are dropped and the next
            // query rebuilds them.
            _cache.Clear();
        }
    }

    public OutfitInfo.PlainOutfitPart?[]? OutfitParts
    {
        get => m_OutfitParts;
        set
        {
            m_OutfitParts = value;
            _cache.Clear();
        }
    }

    /// <summary>Parsed on every read (UTC); written as "u" text by authoring tools.</summary>
    public DateTime ReleaseAfter
    {
        get => OutfitUtil.ParseDate(m_ReleaseAfter);
        set => m_ReleaseAfter = DateTimeUtil.ToString(OutfitUtil.Utc(value));
    }

    public IOutfitFilter? CachedFilter => _cache.Filter;

    /// <summary>The outfit of the swatch at a palette index, made anew (unfiltered); null outside the palette.</summary>
    public Outfit? GetSwatchOutfit(int swatchIndex)
    {
        if (m_Palette == null || m_Palette.Swatches is not { } swatches || swatchIndex < 0 || swatchIndex >= swatches.Count) return null;
        var swatch = swatches[swatchIndex];
        string? propertyId = m_PropertyIdentifier != null ? m_PropertyIdentifier.Identifier : null;
        var parts = new List<IOutfitPart>();
        foreach (var plain in m_OutfitParts ?? [])
        {
            if (plain is null) continue;
            var part = new OutfitPart { PartIdentifier = plain.PartIdentifier, SlotIdentifier = plain.SlotIdentifier };
            // A null swatch still writes the property, with a null value; without a property
            // identifier the part carries no colour at all.
            if (propertyId != null) part.Properties![propertyId] = swatch != null ? swatch.Identifier : null;
            parts.Add(part);
        }
        return new Outfit { OutfitParts = parts, ReleaseAfter = ReleaseAfter, Name = name };
    }

    public int GetOutfitCount(IOutfitFilter? filter) => Fill(filter).Count;

    public IOutfit? GetOutfit(int index, IOutfitFilter? filter)
    {
        var outfits = Fill(filter);
        return index >= 0 && index < outfits.Count ? outfits[index] : null;
    }

    /// <summary>
    /// The same index serves as list position and swatch index, which agree because the filter
    /// keeps all colours or none. Past the end, Outfit is null but the palette and index are still
    /// filled in.
    /// </summary>
    public ColoredPartOutfit GetColoredPartOutfit(int index, IOutfitFilter? filter) =>
        new(GetOutfit(index, filter), m_Palette, index, m_PropertyIdentifier != null ? m_PropertyIdentifier.Identifier : null);

    /// <summary>
    /// As a set, the style counts as one collection while it has outfits under the filter, else as
    /// none.
    /// </summary>
    public int GetColoredPartOutfitCollectionCount(IOutfitFilter? filter) => GetOutfitCount(filter) > 0 ? 1 : 0;

    public IColoredPartOutfitCollection? GetColoredPartOutfitCollection(int index, IOutfitFilter? filter) => GetOutfitCount(filter) > 0 ? this : null;

    /// <summary>
    /// Returns the cache's own list, which a later refill clears and reuses, so read it at once and
    /// do not hold on to it.
    /// </summary>
    private List<IOutfit?> Fill(IOutfitFilter? filter) => _cache.Fill(filter, list =>
    {
        if (m_Palette == null || m_Palette.Swatches is not { } swatches) return;
        for (int i = 0; i < swatches.Count; i++)
        {
            var outfit = GetSwatchOutfit(i);
            if (filter is null || filter.IsOutfitIncluded(outfit)) list.Add(outfit);
        }
    });

    /// <summary>
    /// After serialization the next query rebuilds the outfits from the current field values.
    /// </summary>
    public void OnBeforeSerialize() => _cache.Clear();

    public void OnAfterDeserialize()
    {
    }
}
