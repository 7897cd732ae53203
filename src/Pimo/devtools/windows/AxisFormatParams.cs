using Engine;

namespace PimoDebug;

/// <summary>An axis of a graph: its line colour and its name (names are not drawn).</summary>
public readonly record struct AxisFormatParams(Color32 LineColor, string Name)
{
    /// <summary>A grey axis.</summary>
    public AxisFormatParams(string name) : this(name, new Color(0.5f, 0.5f, 0.5f, 1f)) { }

    public AxisFormatParams(string name, Color color) : this(GraphFormatParams.ToColor32(color), name) { }
}
