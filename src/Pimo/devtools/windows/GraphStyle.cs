namespace PimoDebug;

/// <summary>How a graph draws a series: a line through its points, or one bar per point.</summary>
public enum GraphStyle
{
    Line = 0,
    Bar = 1,
}
