/*
 * Parses strictly without throwing: splits the text at its dots, reads each piece as an int, then
 * builds the Version, which ProductInfo.CheckVersion shortens to major and minor.
 */
using System.Globalization;

namespace PimoPlatform;

/// <summary>Version texts of two to four "."-separated non-negative numbers ("2.7", "1.0.0.12").</summary>
internal static class VersionText
{
    public static bool TryParse(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Version? version)
    {
        version = null;
        if (text == null)
        {
            return false;
        }
        string[] parts = text.Split('.');
        if (parts.Length is < 2 or > 4)
        {
            return false;
        }
        var numbers = new int[parts.Length];
        // "2.7." passes the count check as three pieces but fails here on its empty last one, as
        // does a number above int.MaxValue.
        for (int i = 0; i < parts.Length; i++)
        {
            // Digits only: no sign, no spaces, no group separators.
            if (parts[i].Length == 0 || !int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return false;
            }
        }
        // Version keeps omitted parts as -1, so "2.7" does not equal "2.7.0".
        version = numbers.Length switch
        {
            2 => new Version(numbers[0], numbers[1]),
            3 => new Version(numbers[0], numbers[1], numbers[2]),
            _ => new Version(numbers[0], numbers[1], numbers[2], numbers[3]),
        };
        return true;
    }
}
