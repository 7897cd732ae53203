using System.Globalization;

namespace PimoParents;

/// <summary>A version of three numbers, compared major first, then minor, then build.</summary>
public readonly record struct UpdateVersion(int Major, int Minor, int Build) : IComparable<UpdateVersion>
{
    public int CompareTo(UpdateVersion other)
    {
        int c = Major.CompareTo(other.Major);
        if (c != 0) return c;
        c = Minor.CompareTo(other.Minor);
        return c != 0 ? c : Build.CompareTo(other.Build);
    }

    public bool IsNewerThan(UpdateVersion other) => CompareTo(other) > 0;

    /// <summary>Reads "major.minor.build" (three whole numbers, none negative).</summary>
    /// <exception cref="FormatException">The text is not three numbers joined by dots.</exception>
    public static UpdateVersion Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split('.');
        if (parts.Length != 3) throw new FormatException($"\"{text}\" is not a version of three numbers.");
        var n = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i]))
                throw new FormatException($"\"{text}\" is not a version of three numbers.");
        return new UpdateVersion(n[0], n[1], n[2]);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Build}");
}
