using Engine;

namespace PimoDebug;

/// <summary>One series of a graph: its look, its points (oldest first) and, optionally, a callback sampled every frame.</summary>
public sealed class Series
{
    public Series(SeriesFormatParams format, Func<float>? autoSampleCallback)
    {
        Format = format;
        AutoSampleCallback = autoSampleCallback;
    }

    public SeriesFormatParams Format { get; set; }

    public List<Vector2> Data { get; } = new();

    public Func<float>? AutoSampleCallback { get; set; }
}
