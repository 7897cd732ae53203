using Engine;
using PimoPlatform;

namespace PimoDeviceInfo;

/// <summary>
/// The backend of a platform without a device-information service: the app's identifier from its product info,
/// the engine's runtime and identifier, the local time zone, and fixed answers for the rest ("en", "CA", memory -1).
/// </summary>
public class DefaultDeviceInfoPlatform : IDeviceInfoPlatform
{
    public const string UnknownName = "Unknown";

    /// <summary>The product info's identifier; none without product info.</summary>
    public virtual string? BundleId => PlatformUtil.GetSettings<ProductInfo>()?.Identifier;

    public virtual string? AppStoreName => null;

    public virtual string? BundleVersion => null;

    public virtual string? BundleVersionCode => null;

    public virtual string? AndroidDeviceArchitecture => "";

    public virtual string? DisplayName => null;

    public virtual string? UrlScheme => BundleId;

    public virtual string? Manufacturer => UnknownName;

    public virtual string? Board => UnknownName;

    public virtual string? Hardware => UnknownName;

    public virtual string? Brand => UnknownName;

    public virtual long TotalMemory => -1;

    public virtual long AvailableMemory => -1;

    public virtual string? LowMemory => "false";

    public virtual string? Locale => Language + "-" + Region;

    public virtual string? Language => "en";

    public virtual string? Region => "CA";

    public virtual string? OperatingSystem => Application.engineName;

    public virtual string? OperatingSystemVersion => Application.engineVersion;

    public bool HasCamera => false;

    public bool HasFrontCamera => false;

    public bool HasRearCamera => false;

    public virtual string? TimeZone => TimeZoneInfo.Local.StandardName;

    public virtual string? VendorId => SystemInfo.deviceUniqueIdentifier;

    public string[] GetInstalledAppsWithPackageNamePrefix(string prefix) => [];

    public List<DeviceUtil.App> CheckAppsAvailability(List<DeviceUtil.App> apps) => apps;
}

/// <summary>The Windows Store backend: the default one with the engine's product name and operating system.</summary>
public class WSADeviceInfoPlatform : DefaultDeviceInfoPlatform
{
    public override string? DisplayName => Application.productName;

    public override string? OperatingSystem => SystemInfo.operatingSystem;

    public override string? TimeZone => null;
}
