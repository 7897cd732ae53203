/*
 * Serves one outfit per palette swatch, all with equal content, so that a character-wide colour
 * can be offered through the ordinary outfit collection interface. Nothing is cached: outfits are
 * built on each query, and with a filter both the count and the lookup walk the swatches and ask
 * about each one. The colour itself is not in the outfit; only the index tells the options apart.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoUtils;

namespace PimoCrew.Creator.Outfits;

/// <summary>
/// One outfit per swatch of a palette for a character-wide colour: every outfit holds the same parts (without
/// properties); the option index picks the colour, which the step applies as the character property.
/// </summary>
[OutfitReleaseAfter("m_ReleaseAfter")]
public sealed class ColoredCharacterOutfitCollectionInfo : ScriptableAsset, IOutfitCollection
{
    [SerializeField] private CharacterPropertyIdentifierInfo? m_PropertyIdentifier;
    [SerializeField] private ColorPaletteInfo? m_Palette;
    [SerializeField] private string? m_ReleaseAfter;
    [SerializeField] private OutfitInfo.PlainOutfitPart?[]? m_OutfitParts = [];

    public CharacterPropertyIdentifierInfo? PropertyIdentifier
    {
        get => m_PropertyIdentifier;
        set => m_PropertyIdentifier = value;
    }

    public ColorPaletteInfo? Palette
    {
        get => m_Palette;
        set => m_Palette = value;
    }

    public OutfitInfo.PlainOutfitPart?[]? OutfitParts
    {
        get => m_OutfitParts;
        set => m_OutfitParts = value;
    }

    public DateTime ReleaseAfter
    {
        get => OutfitUtil.ParseDate(m_ReleaseAfter);
        set => m_ReleaseAfter = DateTimeUtil.ToString(OutfitUtil.Utc(value));
    }

    /// <summary>
    /// Zero without a palette or swatches, which makes the collection empty.
    /// </summary>
    private int SwatchCount => m_Palette != null && m_Palette.Swatches is { } swatches ? swatches.Count : 0;

    /// <summary>
    /// Builds separate part objects on each call, leaving out null entries, so callers do not share
    /// them.
    /// </summary>
    private Outfit SwatchOutfit() => new()
    {
        OutfitParts = (m_OutfitParts ?? []).Where(p => p is not null)
            .Select(p => (IOutfitPart)new OutfitPart { PartIdentifier = p!.PartIdentifier, SlotIdentifier = p.SlotIdentifier }).ToList(),
        ReleaseAfter = ReleaseAfter,
        Name = name,
    };

    public int GetOutfitCount(IOutfitFilter? filter)
    {
        int count = SwatchCount;
        if (filter is null) return count;
        int included = 0;
        for (int i = 0; i < count; i++)
            if (filter.IsOutfitIncluded(SwatchOutfit())) included++;
        return included;
    }

    public IOutfit? GetOutfit(int index, IOutfitFilter? filter)
    {
        int count = SwatchCount;
        // Holds with a filter too, since it can only shorten the list.
        if (index < 0 || index >= count) return null;
        if (filter is null) return SwatchOutfit();
        for (int i = 0; i < count; i++)
        {
            var outfit = SwatchOutfit();
            if (!filter.IsOutfitIncluded(outfit)) continue;
            // Counts down over included outfits only: with all included, index 2 passes two and
            // returns the third.
            if (index-- == 0) return outfit;
        }
        return null;
    }
}
