using Engine;

namespace PimoCrew.Content;

/// <summary>A palette: the swatches offered for one property. A missing swatch shows as magenta.</summary>
public sealed class ColorPaletteInfo : ScriptableAsset, IColorPalette
{
    public static readonly Color MissingColor = new(1, 0, 1, 1);

    [SerializeField] private string? m_Identifier;
    [SerializeField] private List<ColorSwatchInfo?> m_Swatches = [];
    [SerializeField] private ColorChannelsInfo? m_ChannelsInfo;

    public string? Identifier
    {
        get => m_Identifier;
        set => m_Identifier = value;
    }

    public List<ColorSwatchInfo?> Swatches
    {
        get => m_Swatches;
        set => m_Swatches = value ?? [];
    }

    public ColorChannelsInfo? ChannelsInfo
    {
        get => m_ChannelsInfo;
        set => m_ChannelsInfo = value;
    }

    /// <summary>Each listed swatch's first colour (the palette's samples); magenta for a missing or colourless swatch.</summary>
    public Color[] PrimaryColors => GetColors(0) ?? [];

    /// <summary>Each listed swatch's colour of that channel, magenta where a swatch is missing or has no such channel.</summary>
    public Color[]? GetColors(int channelIndex)
    {
        if (m_Swatches is null) return null;
        var colors = new Color[m_Swatches.Count];
        for (int i = 0; i < colors.Length; i++)
        {
            var swatch = m_Swatches[i];
            var entries = swatch != null ? swatch.Entries : null;
            colors[i] = entries is not null && channelIndex >= 0 && channelIndex < entries.Length ? entries[channelIndex].Color : MissingColor;
        }
        return colors;
    }
}
