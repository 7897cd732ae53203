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

    private static IDeviceInfoPlatform s_deviceInfoPlatform;

    static DeviceUtil()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>A fresh world asks the desktop for the device's facts.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(s_deviceInfoPlatform))]
    private static void Forget()
    {
        s_deviceInfoPlatform = new DesktopDeviceInfoPlatform();
    }

    /// <summary>The backend answering the forwarded facts (tests put their own in).</summary>
    internal static IDeviceInfoPlatform Backend
    {
        get => s_deviceInfoPlatform;
        set => s_deviceInfoPlatform = value;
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
        ["Has Camera"] = Text(s_deviceInfoPlatform.HasCamera),
    };

    public static string? BundleId => s_deviceInfoPlatform.BundleId;

    public static string? AppStoreName => s_deviceInfoPlatform.AppStoreName;

    public static string? BundleVersion => s_deviceInfoPlatform.BundleVersion;

    public static string? BundleVersionCode => s_deviceInfoPlatform.BundleVersionCode;

    public static string? AndroidDeviceArchitecture => s_deviceInfoPlatform.AndroidDeviceArchitecture;

    public static string? DisplayName => s_deviceInfoPlatform.DisplayName;

    public static string? UrlScheme => s_deviceInfoPlatform.UrlScheme;

    public static string? Manufacturer => s_deviceInfoPlatform.Manufacturer;

    public static string? Board => s_deviceInfoPlatform.Board;

    public static string? Hardware => s_deviceInfoPlatform.Hardware;

    public static string? Brand => s_deviceInfoPlatform.Brand;

    public static long TotalMemory => s_deviceInfoPlatform.TotalMemory;

    public static long AvailableMemory => s_deviceInfoPlatform.AvailableMemory;

    public static string? LowMemory => s_deviceInfoPlatform.LowMemory;

    public static string? Locale => s_deviceInfoPlatform.Locale;

    public static string? Language => s_deviceInfoPlatform.Language;

    public static string? Region => s_deviceInfoPlatform.Region;

    public static string? OperatingSystem => s_deviceInfoPlatform.OperatingSystem;

    public static string? OperatingSystemVersion => s_deviceInfoPlatform.OperatingSystemVersion;

    public static bool HasCamera => s_deviceInfoPlatform.HasCamera;

    public static bool HasFrontCamera => s_deviceInfoPlatform.HasFrontCamera;

    public static bool HasRearCamera => s_deviceInfoPlatform.HasRearCamera;

    public static string? TimeZone => s_deviceInfoPlatform.TimeZone;

    public static string? VendorId => s_deviceInfoPlatform.VendorId;

    public static string[] GetInstalledAppsWithPackageNamePrefix(string prefix) =>
        s_deviceInfoPlatform.GetInstalledAppsWithPackageNamePrefix(prefix);

    public static List<App> CheckAppsAvailability(List<App> apps) => s_deviceInfoPlatform.CheckAppsAvailability(apps);

    private static string Text(bool value) => value ? "true" : "false";
}
