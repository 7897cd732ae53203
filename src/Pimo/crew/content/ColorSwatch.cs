using Engine;

namespace PimoCrew.Content;

/// <summary>A swatch made at run time (a remapped copy of a swatch asset, say).</summary>
public sealed class ColorSwatch : IColorSwatch
{
    private Color[]? m_Colors;

    public ColorSwatch() { }

    public ColorSwatch(Color[]? colors) => m_Colors = colors is null ? null : (Color[])colors.Clone();

    public ColorSwatch(IColorSwatch? other) => m_Colors = other is null ? null : (Color[])other.Colors.Clone();

    public Color[] Colors
    {
        get => m_Colors ??= [];
        set => m_Colors = value;
    }
}
