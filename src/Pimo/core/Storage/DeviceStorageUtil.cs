namespace PimoUtils;

/// <summary>
/// How many bytes the device's storage holds and has free, and whether free space is low for a planned write. The
/// reserve files of the character storage ask it before they write.
/// </summary>
public static class DeviceStorageUtil
{
    /// <summary>Replaces the built-in low-space threshold (10 % of the total) when set; gets the external flag.</summary>
    public static Func<bool, long>? LowDiskSpaceThresholdFunc
    {
        get => DesktopDiskUtil.LowDiskSpaceThresholdFunc;
        set => DesktopDiskUtil.LowDiskSpaceThresholdFunc = value;
    }

    /// <summary>Whether writing <paramref name="requestedBytes"/> to internal storage would leave too little free.</summary>
    public static bool IsAvailableDiskSpaceLow(long requestedBytes) => DesktopDiskUtil.IsAvailableDiskSpaceLow(requestedBytes, false);

    public static long TotalBytes(bool externalStorage) => DesktopDiskUtil.TotalBytes(externalStorage);

    public static long AvailableBytes(bool externalStorage) => DesktopDiskUtil.AvailableBytes(externalStorage);
}
