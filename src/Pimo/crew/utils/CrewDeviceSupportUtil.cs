using Engine;

namespace PimoCrew.Utils;

/// <summary>Rules out the one family of devices whose drivers cannot draw characters; asked afresh on every read.</summary>
public static class CrewDeviceSupportUtil
{
    public static bool IsDeviceSupported => !IsUnsupported(SystemInfo.graphicsDeviceName, SystemInfo.operatingSystem, SystemInfo.graphicsDeviceVersion);

    internal static bool IsUnsupported(string? deviceName, string? operatingSystem, string? graphicsVersion) =>
        (deviceName ?? "").Contains("Adreno", StringComparison.Ordinal)
        && ((operatingSystem ?? "").Contains("Android OS 7.1", StringComparison.Ordinal) || (operatingSystem ?? "").Contains("Android OS 5.1", StringComparison.Ordinal))
        && (graphicsVersion ?? "").Contains("OpenGL ES 3.0", StringComparison.Ordinal);
}
