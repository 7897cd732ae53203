using Engine;

namespace PimoCrew.Content;

/// <summary>An ordered list of colours, one per colour channel of a part.</summary>
public interface IColorSwatch
{
    Color[] Colors { get; }
}

/// <summary>The swatches the child can choose from for one property.</summary>
public interface IColorPalette
{
    string? Identifier { get; }

    Color[] PrimaryColors { get; }

    List<ColorSwatchInfo?> Swatches { get; }
}
