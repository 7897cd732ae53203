/*
 * Builds the outfits, identifiers, parts, swatches and palettes that the creator's tests share, so
 * that each test states only the values it is about. Assets are made through one generic helper
 * that names them, and the typed helpers then fill in the identifier or the lists.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Outfits;
using PimoCrew.Identifiers;

namespace Pimo.Tests.Creator;

/// <summary>Small outfits, filters and assets made in code for the creator's tests.</summary>
internal static class CreatorFixtures
{
    public static readonly DateTime June = new(2021, 6, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// An outfit without a release keeps the default date, year 1, which a date filter sees as long
    /// past. Parts keep the order given.
    /// </summary>
    public static Outfit O(string name, DateTime release = default, params (string slot, string part)[] parts) => new()
    {
        Name = name,
        ReleaseAfter = release,
        OutfitParts = parts.Select(p => (IOutfitPart)new OutfitPart { SlotIdentifier = p.slot, PartIdentifier = p.part }).ToList(),
    };

    public static T Asset<T>(string name) where T : ScriptableAsset
    {
        var asset = ScriptableAsset.CreateInstance<T>();
        asset.name = name;
        return asset;
    }

    public static T Id<T>(string id) where T : IdentifierInfo
    {
        var asset = Asset<T>(id);
        asset.Identifier = id;
        return asset;
    }

    public static PartInfo Part(string id)
    {
        var part = Asset<PartInfo>(id);
        part.Identifier = id;
        return part;
    }

    /// <summary>
    /// Without colours the swatch gets a single red entry, so it is never without one.
    /// </summary>
    public static ColorSwatchInfo Swatch(string id, params Color[] colors)
    {
        var swatch = Asset<ColorSwatchInfo>(id);
        swatch.Identifier = id;
        swatch.Entries = [.. (colors.Length == 0 ? [Color.red] : colors).Select(c => new ColorSwatchInfo.SwatchEntry(c))];
        return swatch;
    }

    /// <summary>
    /// Null entries are allowed, so a test can leave gaps in a palette.
    /// </summary>
    public static ColorPaletteInfo Palette(params ColorSwatchInfo?[] swatches)
    {
        var palette = Asset<ColorPaletteInfo>("palette");
        palette.Swatches = [.. swatches];
        return palette;
    }

    public static OutfitInfo.PlainOutfitPart Plain(string slot, string part) => new() { Slot = Id<SlotIdentifierInfo>(slot), Part = Part(part) };

    /// <summary>A filter that includes the outfits whose name is not in its list, and counts how often it is asked.</summary>
    public sealed class Excluding(params string[] names) : IOutfitFilter
    {
        public int asked;

        public bool IsOutfitIncluded(IOutfit? outfit)
        {
            // Counted before the null check, so questions about a null outfit count too.
            asked++;
            return outfit != null && !names.Contains(outfit.Name);
        }
    }
}
