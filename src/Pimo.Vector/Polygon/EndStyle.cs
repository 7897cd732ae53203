using System.Globalization;

namespace PimoPolygon;

/// <summary>How an offset path is closed or capped.</summary>
public enum EndStyle
{
    ClosedPolygon = 0,
    ClosedLine = 1,
    OpenButt = 2,
    OpenSquare = 3,
    OpenRound = 4,
}
