using System.Globalization;

namespace PimoPolygon;

/// <summary>Corners of an offset outline.</summary>
public enum JoinStyle
{
    Square = 0,
    Round = 1,
    Miter = 2,
}
