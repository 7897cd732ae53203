using Engine;

namespace PimoDebug;

/// <summary>A graph's title, axes and y range, and the palette its new series take their colours from.</summary>
public sealed class GraphFormatParams
{
    /// <summary>Twelve clear colours, each three quarters opaque.</summary>
    public static readonly IReadOnlyList<Color32> AutoColors =
    [
        new(255, 0, 0, 192), new(0, 0, 255, 192), new(255, 255, 0, 192), new(0, 255, 0, 192),
        new(255, 0, 255, 192), new(0, 255, 255, 192), new(255, 128, 0, 192), new(0, 128, 255, 192),
        new(255, 255, 128, 192), new(128, 255, 0, 192), new(255, 128, 255, 192), new(128, 255, 255, 192),
    ];

    private int m_NextAutoColorIndex;

    public GraphFormatParams(string title, string yAxis) : this(title, "Time", yAxis) { }

    public GraphFormatParams(string title, string xAxis, string yAxis)
    {
        Title = title;
        XAxis = new AxisFormatParams(xAxis);
        YAxis = new AxisFormatParams(yAxis);
    }

    public string Title { get; set; }

    public AxisFormatParams XAxis { get; set; }

    public AxisFormatParams YAxis { get; set; }

    /// <summary>Minimum and maximum of the y axis while <see cref="UseManualYAxisRange"/> is set.</summary>
    public Vector2 ManualYAxisRange { get; set; }

    public bool UseManualYAxisRange { get; set; }

    /// <summary>The palette's next colour, going round after the twelfth.</summary>
    public Color32 NextAutoColor()
    {
        var color = AutoColors[m_NextAutoColorIndex];
        m_NextAutoColorIndex = (m_NextAutoColorIndex + 1) % AutoColors.Count;
        return color;
    }

    /// <summary>A colour as 8-bit channels: each clamped to 0..1, times 255, rounded to the nearest (halves to even).</summary>
    public static Color32 ToColor32(Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    private static byte Channel(float v) => (byte)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
