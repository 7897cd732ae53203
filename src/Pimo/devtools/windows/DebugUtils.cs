using System.Globalization;

namespace PimoDebug;

public static class DebugUtils
{
    private static readonly string[] Units = ["B", "KB", "MB", "GB", "TB", "PB", "EB"];

    /// <summary>
    /// A byte count in the largest unit of 1024 that it reaches, rounded to one decimal after the unit is chosen
    /// (1048575 is "1024 KB"), with at most two decimals shown in the current culture: "0 B", "1.5 KB", "-2 KB".
    /// </summary>
    public static string ByteFormat(long bytes)
    {
        if (bytes == 0) return "0 " + Units[0];
        double magnitude = Math.Abs((double)bytes);
        // The base-2 logarithm is exact at the powers of two, so 1048576 falls on "MB" and not just below it.
        int index = Math.Clamp((int)Math.Floor(Math.Log2(magnitude) / 10d), 0, Units.Length - 1);
        double value = Math.Round(magnitude / Math.Pow(1024d, index), 1, MidpointRounding.ToEven) * Math.Sign(bytes);
        return value.ToString("0.##", CultureInfo.CurrentCulture) + " " + Units[index];
    }
}
