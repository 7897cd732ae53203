using Engine;
using Engine.Hosting;
using PimoPlatform;

namespace PimoDeviceInfo;

/// <summary>
/// Facts about the device and the app's installation. A few come from the engine; the rest from the platform's
/// backend, asked afresh at every access.
/// </summary>
public static class DeviceUtil
{
    public enum ConnectivityType
    {
        WIFI = 0,
        DATA = 1,
        NONE = 2,
        UNKNOWN = 3,
    }

    /// <summary>An app whose installation is asked about.</summary>
    public class App
    {
        /// <summary>The app's package name.</summary>
        public string? BundleId;

        /// <summary>The app's name, as analytics reports it.</summary>
        public string? Name;

        /// <summary>Filled in by <see cref="CheckAppsAvailability"/>.</summary>
        public bool Installed;

        public string? UrlScheme;

        public string? CompanyName;
    }

    private static IDeviceInfoPlatform DeviceInfoPlatform;

    static DeviceUtil()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world asks the desktop for the device's facts.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(DeviceInfoPlatform))]
    private static void Forget()
    {
        DeviceInfoPlatform = new DesktopDeviceInfoPlatform();
    }

    /// <summary>The backend answering the forwarded facts (tests put their own in).</summary>
    internal static IDeviceInfoPlatform Backend
    {
        get => DeviceInfoPlatform;
        set => DeviceInfoPlatform = value;
    }

    /// <summary>How the internet is reached now, as the name of a <see cref="ConnectivityType"/>.</summary>
    public static string InternetConnectionType => (Application.internetReachability switch
    {
        NetworkReachability.NotReachable => ConnectivityType.NONE,
        NetworkReachability.ReachableViaCarrierDataNetwork => ConnectivityType.DATA,
        NetworkReachability.ReachableViaLocalAreaNetwork => ConnectivityType.WIFI,
        _ => ConnectivityType.UNKNOWN,
    }).ToString();

    public static Platform Platform => PlatformUtil.ActivePlatform;

    public static string DeviceModel => SystemInfo.deviceModel;

    public static string DeviceName => SystemInfo.deviceName;

    public static float ScreenDensity => Screen.dpi;

    public static ScreenOrientation ScreenOrientation => Screen.orientation;

    public static int ScreenHeight => Screen.height;

    public static int ScreenWidth => Screen.width;

    /// <summary>A new table of five features, in this order, each "true" or "false".</summary>
    public static Dictionary<string, string> PlatformFeatures => new()
    {
        ["Accelerometer"] = Text(SystemInfo.supportsAccelerometer),
        ["Gyroscope"] = Text(SystemInfo.supportsGyroscope),
        ["Location Service"] = Text(SystemInfo.supportsLocationService),
        ["Vibration"] = Text(SystemInfo.supportsVibration),
        ["Has Camera"] = Text(DeviceInfoPlatform.HasCamera),
    };

    public static string? BundleId => DeviceInfoPlatform.BundleId;

    public static string? AppStoreName => DeviceInfoPlatform.AppStoreName;

    public static string? BundleVersion => DeviceInfoPlatform.BundleVersion;

    public static string? BundleVersionCode => DeviceInfoPlatform.BundleVersionCode;

    public static string? AndroidDeviceArchitecture => DeviceInfoPlatform.AndroidDeviceArchitecture;

    public static string? DisplayName => DeviceInfoPlatform.DisplayName;

    public static string? UrlScheme => DeviceInfoPlatform.UrlScheme;

    public static string? Manufacturer => DeviceInfoPlatform.Manufacturer;

    public static string? Board => DeviceInfoPlatform.Board;

    public static string? Hardware => DeviceInfoPlatform.Hardware;

    public static string? Brand => DeviceInfoPlatform.Brand;

    public static long TotalMemory => DeviceInfoPlatform.TotalMemory;

    public static long AvailableMemory => DeviceInfoPlatform.AvailableMemory;

    public static string? LowMemory => DeviceInfoPlatform.LowMemory;

    public static string? Locale => DeviceInfoPlatform.Locale;

    public static string? Language => DeviceInfoPlatform.Language;

    public static string? Region => DeviceInfoPlatform.Region;

    public static string? OperatingSystem => DeviceInfoPlatform.OperatingSystem;

    public static string? OperatingSystemVersion => DeviceInfoPlatform.OperatingSystemVersion;

    public static bool HasCamera => DeviceInfoPlatform.HasCamera;

    public static bool HasFrontCamera => DeviceInfoPlatform.HasFrontCamera;

    public static bool HasRearCamera => DeviceInfoPlatform.HasRearCamera;

    public static string? TimeZone => DeviceInfoPlatform.TimeZone;

    public static string? VendorId => DeviceInfoPlatform.VendorId;

    public static string[] GetInstalledAppsWithPackageNamePrefix(string prefix) =>
        DeviceInfoPlatform.GetInstalledAppsWithPackageNamePrefix(prefix);

    public static List<App> CheckAppsAvailability(List<App> apps) => DeviceInfoPlatform.CheckAppsAvailability(apps);

    private static string Text(bool value) => value ? "true" : "false";
}
