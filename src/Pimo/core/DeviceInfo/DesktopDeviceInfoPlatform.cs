using System.Globalization;
using Engine;

namespace PimoDeviceInfo;

/// <summary>
/// The desktop's backend: the default answers, with the memory, the locale (from the current culture) and the
/// operating system read from the machine and the runtime. A fact the machine does not give keeps the default.
/// </summary>
public class DesktopDeviceInfoPlatform : DefaultDeviceInfoPlatform
{
    /// <summary>The memory the process may use: the machine's, or its container's limit.</summary>
    public override long TotalMemory
    {
        get
        {
            long total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return total > 0 ? total : base.TotalMemory;
        }
    }

    public override long AvailableMemory
    {
        get
        {
            long total = TotalMemory;
            long available = ReadMemAvailable();
            if (available < 0)
            {
                return base.AvailableMemory;
            }
            return total > 0 ? Math.Min(available, total) : available;
        }
    }

    /// <summary>True once the memory in use reaches the runtime's own high-load threshold.</summary>
    public override string? LowMemory
    {
        get
        {
            long total = TotalMemory, available = AvailableMemory;
            if (total <= 0 || available < 0)
            {
                return base.LowMemory;
            }
            long threshold = GC.GetGCMemoryInfo().HighMemoryLoadThresholdBytes;
            return total - available >= threshold ? "true" : "false";
        }
    }

    public override string? Language
    {
        get
        {
            CultureInfo culture = CultureInfo.CurrentCulture;
            return culture.Name.Length == 0 ? base.Language : culture.TwoLetterISOLanguageName;
        }
    }

    public override string? Region
    {
        get
        {
            CultureInfo culture = CultureInfo.CurrentCulture;
            if (culture.Name.Length == 0 || culture.IsNeutralCulture)
            {
                return base.Region;
            }
            try
            {
                return new RegionInfo(culture.Name).TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                return base.Region;
            }
        }
    }

    public override string? OperatingSystem => SystemInfo.operatingSystem;

    public override string? OperatingSystemVersion => System.Environment.OSVersion.Version.ToString();

    /// <summary>The kernel's estimate of memory available without swapping, in bytes; -1 where there is none.</summary>
    private static long ReadMemAvailable()
    {
        if (!System.OperatingSystem.IsLinux())
        {
            return -1;
        }
        try
        {
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemAvailable:", StringComparison.Ordinal))
                {
                    continue;
                }
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kib)
                    ? kib * 1024
                    : -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return -1;
    }
}
