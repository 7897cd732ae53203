using Engine;

namespace PimoDebug;

/// <summary>How a series of a graph looks: its name, colour and style.</summary>
public record struct SeriesFormatParams(string? Name, Color32 PrimaryColor, GraphStyle Style = GraphStyle.Line);
