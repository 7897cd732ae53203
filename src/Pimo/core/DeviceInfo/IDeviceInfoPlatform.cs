namespace PimoDeviceInfo;

/// <summary>The facts about the device and the app's installation that a platform backend answers.</summary>
public interface IDeviceInfoPlatform
{
    string? BundleId { get; }
    string? AppStoreName { get; }
    string? BundleVersion { get; }
    string? BundleVersionCode { get; }
    string? AndroidDeviceArchitecture { get; }
    string? DisplayName { get; }
    string? UrlScheme { get; }
    string? Manufacturer { get; }
    string? Board { get; }
    string? Hardware { get; }
    string? Brand { get; }

    /// <summary>Bytes, as the platform reports them; -1 when unknown.</summary>
    long TotalMemory { get; }

    /// <summary>Bytes, as the platform reports them; -1 when unknown.</summary>
    long AvailableMemory { get; }

    /// <summary>"true" or "false".</summary>
    string? LowMemory { get; }

    /// <summary>Language and region joined by "-" ("en-CA").</summary>
    string? Locale { get; }
    string? Language { get; }
    string? Region { get; }
    string? OperatingSystem { get; }
    string? OperatingSystemVersion { get; }
    bool HasCamera { get; }
    bool HasFrontCamera { get; }
    bool HasRearCamera { get; }
    string? TimeZone { get; }
    string? VendorId { get; }

    /// <summary>The package names of the installed apps whose names start with the prefix.</summary>
    string[] GetInstalledAppsWithPackageNamePrefix(string prefix);

    /// <summary>The apps with <see cref="DeviceUtil.App.Installed"/> filled in.</summary>
    List<DeviceUtil.App> CheckAppsAvailability(List<DeviceUtil.App> apps);
}
