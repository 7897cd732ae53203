using System.Globalization;

namespace PimoPolygon;

/// <summary>The standard polygon fill rules.</summary>
public enum FillRule
{
    EvenOdd = 0,
    NonZero = 1,
    Positive = 2,
    Negative = 3,
}
