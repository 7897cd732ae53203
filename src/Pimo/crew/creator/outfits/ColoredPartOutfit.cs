using PimoCrew.Content;

namespace PimoCrew.Creator.Outfits;

/// <summary>One colour option of a style: its outfit, the palette and index of its swatch, and the part property that takes it.</summary>
public record struct ColoredPartOutfit(IOutfit? Outfit, IColorPalette? Palette, int SwatchIndex, string? PartPropertyIdentifier);
