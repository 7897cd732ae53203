/*
 * Tests what the app reports about its device: connection, features, locale, memory, system and
 * free disk space. DeviceUtil forwards to a replaceable static backend, so tests put in small
 * fakes or construct the default, desktop and WSA backends directly. The disk tests instead
 * replace the static query functions under DesktopDiskUtil and check the low-space decision of
 * DeviceStorageUtil built on them. Because these hooks and the current culture outlive a single
 * object, each test class opens an engine scope and undoes certain changes in Dispose.
 */
using System.Globalization;
using Engine;
using Engine.Testing;
using PimoDeviceInfo;
using PimoImmersiveMode;
using PimoPlatform;
using PimoUtils;

namespace Pimo.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class DeviceInfoTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// Read while the fixture is built, after the scope field above has been initialised and before
    /// a test body can swap the backend. The desktop test uses it to check which backend is
    /// installed by default.
    /// </summary>
    private readonly IDeviceInfoPlatform _backend = DeviceUtil.Backend;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _scope.Dispose();
    }

    /// <summary>A backend of another platform: its own language and region.</summary>
    private sealed class Austrian : DefaultDeviceInfoPlatform
    {
        /// <summary>
        /// Locale is not overridden, so "de-AT" can come out only if the base class builds it from
        /// these two properties.
        /// </summary>
        public override string? Language => "de";
        public override string? Region => "AT";
    }

    /// <summary>A phone's backend: a store, memory, a system and cameras of its own.</summary>
    private sealed class ReportsCamera : DefaultDeviceInfoPlatform, IDeviceInfoPlatform
    {
        public override string? AppStoreName => "GooglePlay";
        public override long TotalMemory => 4096;
        public override long AvailableMemory => 1024;
        public override string? OperatingSystem => "Android";
        public override string? OperatingSystemVersion => "34";
        /// <summary>
        /// Implemented explicitly, which is why the class names the interface again beside its
        /// base. These members are reached through an IDeviceInfoPlatform reference, the way
        /// DeviceUtil has to call them. The rear camera is left to the base and stays false.
        /// </summary>
        bool IDeviceInfoPlatform.HasCamera => true;
        bool IDeviceInfoPlatform.HasFrontCamera => true;
        string[] IDeviceInfoPlatform.GetInstalledAppsWithPackageNamePrefix(string prefix) => ["com.example.a", "", "com.example.b"];
    }

    /// <summary>
    /// The value 9 lies outside the enum and stands for any state the mapping does not know.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.NotReachable, "NONE")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "DATA")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "WIFI")]
    [InlineData((NetworkReachability)9, "UNKNOWN")]
    public void Connection_type_names_the_reachability(NetworkReachability reachability, string expected)
    {
        _scope.host.SetInternetReachability(reachability);
        Assert.Equal(expected, DeviceUtil.InternetConnectionType);
    }

    [Fact]
    public void Platform_features_are_five_entries_in_order_with_the_camera_from_the_backend()
    {
        DeviceUtil.Backend = new ReportsCamera();
        Dictionary<string, string> features = DeviceUtil.PlatformFeatures;

        // The assert compares enumeration order, so the entries have to be added in this sequence.
        // The values are lower-case text, not the "True" and "False" that bool.ToString gives.
        Assert.Equal(["Accelerometer", "Gyroscope", "Location Service", "Vibration", "Has Camera"], features.Keys);
        Assert.Equal(["false", "false", "false", "false", "true"], features.Values);
        // Each access builds a new dictionary, so a caller that changes its copy does not affect
        // the next one.
        Assert.NotSame(features, DeviceUtil.PlatformFeatures);
    }

    [Fact]
    public void Facts_are_forwarded_to_the_backend_at_every_access()
    {
        DeviceUtil.Backend = new ReportsCamera();
        Assert.Equal(("GooglePlay", 4096L, 1024L, "Android", "34", true, true, false),
            (DeviceUtil.AppStoreName, DeviceUtil.TotalMemory, DeviceUtil.AvailableMemory, DeviceUtil.OperatingSystem,
                DeviceUtil.OperatingSystemVersion, DeviceUtil.HasCamera, DeviceUtil.HasFrontCamera, DeviceUtil.HasRearCamera));
        // The empty entry must come through: the forwarding does not filter what the backend
        // returns.
        Assert.Equal(["com.example.a", "", "com.example.b"], DeviceUtil.GetInstalledAppsWithPackageNamePrefix("com.example"));

        // Swapped in mid-test to show that nothing read from the earlier backend was kept.
        DeviceUtil.Backend = new Austrian();
        Assert.Equal("de-AT", DeviceUtil.Locale); // the locale is made through the overridable accessors
        Assert.Equal(Platform.GooglePlay, DeviceUtil.Platform);
    }

    [Fact]
    public void The_default_backend_without_product_info()
    {
        using var files = new PackagedFiles();
        var backend = new DefaultDeviceInfoPlatform();
        var apps = new List<DeviceUtil.App> { new() { BundleId = "com.example.a", Name = "A" } };

        Assert.Null(backend.BundleId);
        Assert.Null(backend.UrlScheme);
        Assert.Equal("en-CA", backend.Locale);
        // Unknown amounts of memory are -1, and LowMemory is text rather than a bool.
        Assert.Equal((-1L, -1L, "false"), (backend.TotalMemory, backend.AvailableMemory, backend.LowMemory));
        Assert.Equal(new string?[] { "Unknown", "Unknown", "Unknown", "Unknown" }, new[] { backend.Manufacturer, backend.Board, backend.Hardware, backend.Brand });
        Assert.Equal("", backend.AndroidDeviceArchitecture);
        Assert.Equal(TimeZoneInfo.Local.StandardName, backend.TimeZone);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, backend.VendorId);
        Assert.Empty(backend.GetInstalledAppsWithPackageNamePrefix("com."));
        // The list comes back as the same object with its entries not marked as installed, so the
        // default backend claims no app to be present.
        Assert.Same(apps, backend.CheckAppsAvailability(apps));
        Assert.False(apps[0].Installed);
    }

    [Fact]
    public void The_bundle_id_is_the_product_infos_identifier()
    {
        PimoCore.Resources.AssetGuidResolver.Install();
        var backend = new DefaultDeviceInfoPlatform();
        Assert.Equal("com.pimopimo.pimo", backend.BundleId);
        Assert.Equal(backend.BundleId, backend.UrlScheme);
        Assert.Equal(Application.productName, new WSADeviceInfoPlatform().DisplayName);
        Assert.Null(new WSADeviceInfoPlatform().TimeZone);
    }

    /// <summary>
    /// Language and region fall back separately, to "en" and "CA". So "fr" keeps its language and
    /// becomes "fr-CA", while the invariant culture loses both and becomes "en-CA".
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr", "FR")]
    [InlineData("zh-HK", "zh", "HK")]
    [InlineData("ja-JP", "ja", "JP")]
    [InlineData("fr", "fr", "CA")] // a neutral culture names no region
    [InlineData("", "en", "CA")] // the invariant culture names neither
    public void The_desktop_locale_comes_from_the_current_culture(string culture, string language, string region)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        var desktop = new DesktopDeviceInfoPlatform();
        Assert.Equal((language, region, language + "-" + region), (desktop.Language, desktop.Region, desktop.Locale));
    }

    [Fact]
    public void The_desktop_reports_the_machines_memory_and_operating_system()
    {
        var desktop = new DesktopDeviceInfoPlatform();
        long total = desktop.TotalMemory, available = desktop.AvailableMemory;

        Assert.True(total > 0);
        // Off Linux the lower bound admits -1, the value for an unknown amount; on Linux a real
        // figure is required.
        Assert.InRange(available, OperatingSystem.IsLinux() ? 1 : -1, total);
        Assert.Contains(desktop.LowMemory, new[] { "true", "false" });
        Assert.Equal(SystemInfo.operatingSystem, desktop.OperatingSystem);
        // At least two dotted numbers are required, so "10.0" passes and a bare "10" does not.
        Assert.Matches(@"^\d+(\.\d+)+$", desktop.OperatingSystemVersion);
        Assert.IsType<DesktopDeviceInfoPlatform>(_backend);
    }

    [Fact]
    public void Immersive_mode_on_the_desktop_only_says_so()
    {
        // Taken before the call, so that the last assert can show that neither size nor mode
        // changed.
        var window = (Screen.width, Screen.height, Screen.fullScreen);
        ImmersiveModeUtil.ActivateImmersiveMode();
        // One plain line that tells a developer why nothing changed, and the window as it was.
        var said = Assert.Single(_scope.log.messages);
        Assert.Equal(LogType.Log, said.type);
        Assert.Equal("[ImmersiveMode] Immersive full-screen mode is a phone mode; the desktop window stays as it is.", said.text);
        Assert.Equal(window, (Screen.width, Screen.height, Screen.fullScreen));
    }
}

[Collection(EngineCollection.Name)]
public sealed class DiskSpaceTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        DeviceStorageUtil.LowDiskSpaceThresholdFunc = null;
        _scope.Dispose();
    }

    /// <summary>
    /// Gives the disk queries fixed answers, so the results do not depend on the machine's drive.
    /// </summary>
    private static void Drive(long total, long available)
    {
        DesktopDiskUtil.QueryTotal = () => total;
        DesktopDiskUtil.QueryAvailable = () => available;
    }

    /// <summary>
    /// The threshold is 10,000,000 / 10 = 1,000,000, and space is low once available minus
    /// requested is at or below it. A request of 999,999 leaves 1,000,001 and passes; 2,500,000
    /// leaves less than nothing and is low. A request of -1 leaves 2,000,001 and is not low.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(900_000, false)] // 1,100,000 left > 1,000,000
    [InlineData(999_999, false)]
    [InlineData(1_000_000, true)] // 1,000,000 left: the boundary is low
    [InlineData(2_500_000, true)]
    [InlineData(-1, false)]
    public void Space_is_low_when_what_is_left_reaches_a_tenth_of_the_drive(long requested, bool low)
    {
        Drive(total: 10_000_000, available: 2_000_000);
        Assert.Equal(1_000_000, DesktopDiskUtil.LowDiskSpaceThreshold(false));
        Assert.Equal(low, DeviceStorageUtil.IsAvailableDiskSpaceLow(requested));
    }

    /// <summary>
    /// With a threshold of 0, a request may use all but the last byte: 1,999,999 leaves 1 and
    /// passes, 2,000,000 leaves 0 and is low. long.MaxValue checks that a huge request gives a
    /// negative remainder and does not wrap round to plenty.
    /// </summary>
    [Theory]
    [InlineData(1_999_999, false)]
    [InlineData(2_000_000, true)]
    [InlineData(long.MaxValue, true)]
    public void A_threshold_function_replaces_the_tenth(long requested, bool low)
    {
        Drive(total: 10_000_000, available: 2_000_000);
        var flags = new List<bool>();
        DeviceStorageUtil.LowDiskSpaceThresholdFunc = external =>
        {
            // Records each argument, so the test can show that the function is called once per
            // check and with false.
            flags.Add(external);
            return 0;
        };

        Assert.Equal(low, DeviceStorageUtil.IsAvailableDiskSpaceLow(requested));
        Assert.Equal([false], flags);
    }

    [Fact]
    public void A_failed_query_is_unknown_and_never_plenty_of_space()
    {
        DesktopDiskUtil.QueryAvailable = () => throw new IOException("the drive is gone");
        DesktopDiskUtil.QueryTotal = () => 10_000_000;
        _scope.log.Expect(LogType.Error, "Failed to get disk space availableBytes. Reason: the drive is gone");
        // Expected twice, because both calls below run the query again and log its failure.
        _scope.log.Expect(LogType.Error, "Failed to get disk space availableBytes. Reason: the drive is gone");

        Assert.Equal(long.MaxValue, DeviceStorageUtil.AvailableBytes(false));
        // An unknown amount is reported as long.MaxValue, which taken as a number would look like
        // endless space. The check has to recognise it and answer low.
        Assert.True(DeviceStorageUtil.IsAvailableDiskSpaceLow(0));
    }

    [Fact]
    public void An_unknown_total_gives_no_threshold_and_counts_as_low()
    {
        DesktopDiskUtil.QueryAvailable = () => 2_000_000;
        DesktopDiskUtil.QueryTotal = () => throw new UnauthorizedAccessException("not allowed");
        // One error for each of the three calls below, since all of them query the total.
        for (int i = 0; i < 3; i++) _scope.log.Expect(LogType.Error, "Failed to get disk space totalBytes. Reason: not allowed");

        Assert.Equal(long.MaxValue, DeviceStorageUtil.TotalBytes(true));
        Assert.Equal(0, DesktopDiskUtil.LowDiskSpaceThreshold(false));
        // The threshold is 0 here and 1,999,999 bytes would be left, so comparison alone would say
        // there is room. The unknown total has to be tested for separately.
        Assert.True(DeviceStorageUtil.IsAvailableDiskSpaceLow(1));
    }

    [Fact]
    public void The_data_folders_drive_is_measured()
    {
        long total = DeviceStorageUtil.TotalBytes(false), available = DeviceStorageUtil.AvailableBytes(false);
        // Runs against the real drive and needs it to be neither full nor entirely empty.
        Assert.InRange(available, 1, total - 1);
        Assert.Equal(total, DeviceStorageUtil.TotalBytes(true)); // no separate external storage

        // The random name ensures that the folder does not exist, which makes the real query fail.
        DesktopDiskUtil.StorageFolder = () => Path.Combine(Path.GetTempPath(), "pimo-no-such-folder-" + Guid.NewGuid().ToString("N"));
        // The expected text stops after "Reason: " because the rest is the system's own wording.
        _scope.log.Expect(LogType.Error, "Failed to get disk space availableBytes. Reason: ");
        Assert.Equal(DesktopDiskUtil.UnknownBytes, DeviceStorageUtil.AvailableBytes(false));
    }
}
