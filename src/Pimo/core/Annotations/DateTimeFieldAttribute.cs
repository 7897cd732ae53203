// Annotations that steer the editor's inspector. They carry data only: nothing in the app reads them.

using Engine;

namespace PimoCore.DateTime;

/// <summary>A date-time field stored as text, edited with a date picker over a range of years.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DateTimeFieldAttribute(int minYear = 2021, int maxYear = 2040, bool showTime = true) : Attribute
{
    public int MinYear { get; } = Math.Min(minYear, maxYear);

    public int MaxYear { get; } = Math.Max(minYear, maxYear);

    public bool IsTimeVisible { get; } = showTime;
}
