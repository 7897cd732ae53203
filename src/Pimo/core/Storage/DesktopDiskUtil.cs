using Engine;
using Engine.Hosting;

namespace PimoUtils;

/// <summary>
/// Disk space on the desktop: the drive that holds the app's data folder. A desktop has no separate external
/// storage, so both kinds answer for that drive.
/// </summary>
public static class DesktopDiskUtil
{
    /// <summary>Stands for an amount that could not be measured.</summary>
    public const long UnknownBytes = long.MaxValue;

    /// <summary>Replaces <see cref="LowDiskSpaceThreshold"/> when set; gets the external-storage flag of the call.</summary>
    public static Func<bool, long>? LowDiskSpaceThresholdFunc { get; set; }

    /// <summary>The folder whose drive is measured.</summary>
    internal static Func<string> StorageFolder { get; set; }

    /// <summary>Asks the drive for its free bytes (tests replace it).</summary>
    internal static Func<long> QueryAvailable { get; set; }

    /// <summary>Asks the drive for its size (tests replace it).</summary>
    internal static Func<long> QueryTotal { get; set; }

    static DesktopDiskUtil()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world measures the data folder's drive with no threshold of its own.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(StorageFolder), nameof(QueryAvailable), nameof(QueryTotal))]
    private static void Forget()
    {
        LowDiskSpaceThresholdFunc = null;
        StorageFolder = static () => Application.persistentDataPath;
        QueryAvailable = static () => new DriveInfo(StorageFolder()).AvailableFreeSpace;
        QueryTotal = static () => new DriveInfo(StorageFolder()).TotalSize;
    }

    /// <summary>Free bytes, or <see cref="UnknownBytes"/> (after an error line) when the drive cannot be asked.</summary>
    public static long AvailableBytes(bool externalStorage) =>
        TryMeasure(QueryAvailable, "availableBytes", out long bytes) ? bytes : UnknownBytes;

    /// <summary>The drive's size in bytes, or <see cref="UnknownBytes"/> (after an error line) when it cannot be asked.</summary>
    public static long TotalBytes(bool externalStorage) =>
        TryMeasure(QueryTotal, "totalBytes", out long bytes) ? bytes : UnknownBytes;

    /// <summary>10 % of the total, rounded toward zero; 0 when the total is unknown.</summary>
    public static long LowDiskSpaceThreshold(bool externalStorage)
    {
        long total = TotalBytes(externalStorage);
        return total == UnknownBytes ? 0 : total / 10;
    }

    /// <summary>
    /// Low when the free bytes less the request are at most the threshold (the boundary counts as low). When the free
    /// space cannot be measured the answer is low too: an unknown amount is no promise of room.
    /// </summary>
    public static bool IsAvailableDiskSpaceLow(long requestedBytes, bool externalStorage)
    {
        if (!TryMeasure(QueryAvailable, "availableBytes", out long available))
        {
            return true;
        }
        long threshold;
        if (LowDiskSpaceThresholdFunc is { } func)
        {
            threshold = func(externalStorage);
        }
        else if (TryMeasure(QueryTotal, "totalBytes", out long total))
        {
            threshold = total / 10;
        }
        else
        {
            return true;
        }
        return unchecked(available - requestedBytes) <= threshold;
    }

    private static bool TryMeasure(Func<long> measure, string what, out long bytes)
    {
        try
        {
            bytes = measure();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Failed to get disk space " + what + ". Reason: " + e.Message);
            bytes = UnknownBytes;
            return false;
        }
    }
}
