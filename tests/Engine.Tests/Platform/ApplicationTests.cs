/*
 * Tests the application, screen and device information that the engine offers to a game. Most of
 * that state is static, so a test that changes it puts it back in a finally block or lets a
 * DataFolder do so on Dispose. Links are tested by swapping the delegate that starts processes for
 * one that records or throws, so no browser or mail program opens. Tables of cases cover the pure
 * mappings: network interfaces, cultures, versions and safe areas.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using Engine;
using Engine.Testing;

namespace Engine.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class ApplicationTests
{
    /// <summary>
    /// Only an interface with status Up counts, and loopback does not count even then. Among those
    /// left, a cable or wireless interface beats mobile broadband wherever it stands in the list:
    /// with Wwanpp2 first and Wireless80211 second, the result is still the local network.
    /// </summary>
    public static TheoryData<string, (NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Interfaces => new()
    {
        { "nothing", [], NetworkReachability.NotReachable },
        { "loopback only", [(NetworkInterfaceType.Loopback, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { "cable down", [(NetworkInterfaceType.Ethernet, OperationalStatus.Down), (NetworkInterfaceType.Loopback, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { "cable up", [(NetworkInterfaceType.Loopback, OperationalStatus.Up), (NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wireless up", [(NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "status unknown", [(NetworkInterfaceType.Ethernet, OperationalStatus.Unknown)], NetworkReachability.NotReachable },
        { "mobile broadband only", [(NetworkInterfaceType.Wwanpp, OperationalStatus.Up)], NetworkReachability.ReachableViaCarrierDataNetwork },
        { "local network wins over mobile", [(NetworkInterfaceType.Wwanpp2, OperationalStatus.Up), (NetworkInterfaceType.Wireless80211, OperationalStatus.Up)], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Reachability_follows_the_interfaces_that_are_up(
        string name, (NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected)
    {
        // The name only labels the case in the test report; the discard marks it as deliberately
        // unused.
        _ = name;
        Assert.Equal(expected, Application.Classify(interfaces));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Reachability_override_holds_until_cleared(NetworkReachability forced)
    {
        // Read before the override is set, so the last assertion can show that clearing it brings
        // the machine's own value back.
        var real = Application.internetReachability;
        Application.SetInternetReachabilityOverride(forced);
        try
        {
            Assert.Equal(forced, Application.internetReachability);
            // The second read shows that the override is not used up by the first.
            Assert.Equal(forced, Application.internetReachability);
        }
        finally
        {
            Application.SetInternetReachabilityOverride(null);
        }
        Assert.Equal(real, Application.internetReachability);
    }

    /// <summary>
    /// The opener gets the normalised address, not the text as typed: outer spaces are trimmed, an
    /// inner space becomes %20, a backtick becomes %60, and a bare host gains a closing slash.
    /// Characters such as ; and $ stay as they are, which is why the link must travel as one
    /// argument and not as part of a command line.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help?a=1&b=2", "https://example.org/help?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("  https://example.org/a b  ", "https://example.org/a%20b")]
    [InlineData("https://example.org/x;$(rm -rf ~)`id`", "https://example.org/x;$(rm%20-rf%20~)%60id%60")]
    [InlineData("mailto:help@example.org?subject=Hi", "mailto:help@example.org?subject=Hi")]
    public void Web_and_mail_links_go_to_the_opener_as_one_argument(string url, string passed)
    {
        using var log = new LogRecorder();
        var started = new List<ProcessStartInfo>();
        var real = Application.startProcess;
        // The recording delegate takes the place of the real process start. The field is static,
        // so the finally block has to restore it or later tests would record into this list.
        Application.startProcess = started.Add;
        try
        {
            Assert.True(Application.OpenURL(url));
        }
        finally
        {
            Application.startProcess = real;
        }

        var info = Assert.Single(started);
        // On Windows the link itself is the file name to start. Elsewhere the file name is the
        // opener program, and the link is the only entry of its argument list.
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(passed, info.FileName);
        }
        else
        {
            Assert.False(info.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", info.FileName);
            Assert.Equal([passed], info.ArgumentList);
            // Process.Start refuses a start info that fills both Arguments and ArgumentList, so
            // this one has to stay empty.
            Assert.Equal("", info.Arguments);
        }
        Assert.Empty(log.handled);
    }

    /// <summary>
    /// Each case fails for its own reason: a missing address, no scheme, a scheme other than web or
    /// mail, a bare path, text that would read as an option of the opener, or a web address without
    /// a host.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.org/page")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.pimopimo.pimo")]
    [InlineData("ftp://example.org/file")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("-x https://example.org")]
    [InlineData("http:///no-host")]
    public void Other_links_are_refused_with_a_warning_and_start_nothing(string? url)
    {
        using var log = new LogRecorder();
        var started = new List<ProcessStartInfo>();
        var real = Application.startProcess;
        Application.startProcess = started.Add;
        try
        {
            Assert.False(Application.OpenURL(url));
        }
        finally
        {
            Application.startProcess = real;
        }

        // Refusal has to come before the process start; returning false after starting something
        // would not be enough.
        Assert.Empty(started);
        Assert.Equal(LogType.Warning, Assert.Single(log.handled).Type);
    }

    [Fact]
    public void A_missing_opener_is_an_error_not_an_exception()
    {
        using var log = new LogRecorder();
        var real = Application.startProcess;
        // Process.Start throws this exception type when the program cannot be found, as on a
        // desktop without xdg-open. The caller should then see false and one logged error.
        Application.startProcess = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        try
        {
            Assert.False(Application.OpenURL("https://example.org"));
        }
        finally
        {
            Application.startProcess = real;
        }
        Assert.Equal(LogType.Error, Assert.Single(log.handled).Type);
    }

    [Fact]
    public void Quit_only_raises_the_request_and_each_handler_runs_even_if_one_throws()
    {
        using var log = new LogRecorder();
        var seen = new List<string>();
        Action failing = () => throw new InvalidOperationException("handler fault");
        Action watching = () => seen.Add("host saw the request");
        // The failing handler is subscribed first. The watching one is reached only if the
        // exception is caught for each handler separately, since a plain multicast call would stop
        // at the throw.
        Application.quitRequested += failing;
        Application.quitRequested += watching;
        try
        {
            Application.Quit(3);

            Assert.True(Application.isQuitRequested);
            Assert.Equal(3, Application.exitCode);
            // Quit records the request and the exit code, while the shutdown itself has not begun,
            // so the two flags differ here.
            Assert.False(Application.isQuitting);
            Assert.Equal(["host saw the request"], seen);
            Assert.Contains(log.handled, h => h.Exception?.Message == "handler fault");
        }
        finally
        {
            Application.quitRequested -= failing;
            Application.quitRequested -= watching;
            // The request and the exit code are static and would otherwise still be set in the
            // next test.
            Application.ResetQuitState();
        }
    }

    /// <summary>
    /// Several regional forms lead to one language, and for Chinese the script or region decides:
    /// zh-CN and zh-Hans give simplified, while zh-HK, zh-TW and zh-Hant-HK give traditional. A
    /// language without an entry of its own, such as sw-KE, gives Unknown.
    /// </summary>
    public static TheoryData<string, SystemLanguage> Cultures => new()
    {
        { "en-US", SystemLanguage.English },
        { "fr-CA", SystemLanguage.French },
        { "de", SystemLanguage.German },
        { "nb-NO", SystemLanguage.Norwegian },
        { "pt-BR", SystemLanguage.Portuguese },
        { "ja-JP", SystemLanguage.Japanese },
        { "zh-CN", SystemLanguage.ChineseSimplified },
        { "zh-Hans", SystemLanguage.ChineseSimplified },
        { "zh-HK", SystemLanguage.ChineseTraditional },
        { "zh-TW", SystemLanguage.ChineseTraditional },
        { "zh-Hant-HK", SystemLanguage.ChineseTraditional },
        { "sr-Latn-RS", SystemLanguage.SerboCroatian },
        { "sw-KE", SystemLanguage.Unknown },
        { "", SystemLanguage.Unknown },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Language_of_a_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, Application.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void The_persistent_data_path_can_be_moved_and_is_created_on_first_read()
    {
        // Its Dispose resets the data path and deletes the folder with all its subfolders, so the
        // moved path below needs no clean-up of its own.
        using var folder = new DataFolder();
        var moved = Path.Combine(folder.path, "elsewhere", "pimo");
        Application.SetPersistentDataPath(moved);

        // This read comes before the existence check, because the folder is only promised to exist
        // once the path has been read.
        Assert.Equal(moved, Application.persistentDataPath);
        Assert.True(Directory.Exists(moved));
        PlayerPrefs.SetInt("a", 1);
        Assert.True(PlayerPrefs.Save());
        // The preferences file has to follow the moved path and not stay in the folder that
        // DataFolder set first.
        Assert.Equal(Path.Combine(moved, PlayerPrefs.FileName), PlayerPrefs.filePath);
        Assert.True(File.Exists(PlayerPrefs.filePath));
    }

    /// <summary>
    /// The cut is made at the plus sign only. A pre-release part after the hyphen stays, so
    /// 1.2.3-beta.1+sha.5114f85 gives 1.2.3-beta.1.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+4f2a9c1d", "1.2.3")]
    [InlineData("1.2.3-beta.1", "1.2.3-beta.1")]
    [InlineData("1.2.3-beta.1+sha.5114f85", "1.2.3-beta.1")]
    public void Version_text_drops_build_metadata(string informational, string expected)
    {
        // An assembly built in memory can carry any informational version, so each case needs no
        // compiled file of its own.
        var builder = System.Reflection.Emit.AssemblyBuilder.DefineDynamicAssembly(
            new System.Reflection.AssemblyName("VersionProbe"), System.Reflection.Emit.AssemblyBuilderAccess.Run);
        builder.SetCustomAttribute(new System.Reflection.Emit.CustomAttributeBuilder(
            typeof(System.Reflection.AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational]));

        Assert.Equal(expected, Application.VersionOf(builder));
    }
}

/// <summary>
/// The screen tests put back the default density, no safe area and a size of 1280 by 720, while the
/// device id tests work in a DataFolder, so the static values do not leak into other tests.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ScreenAndDeviceTests
{
    /// <summary>
    /// Only a finite value above zero is taken over. Zero, negative numbers, NaN and infinity fall
    /// back to the default, so code that divides by the density gets a usable number.
    /// </summary>
    [Theory]
    [InlineData(144f, 144f)]
    [InlineData(72f, 72f)]
    [InlineData(0f, Screen.DefaultDpi)]
    [InlineData(-1f, Screen.DefaultDpi)]
    [InlineData(float.NaN, Screen.DefaultDpi)]
    [InlineData(float.PositiveInfinity, Screen.DefaultDpi)]
    public void Dpi_is_never_unknown(float reported, float expected)
    {
        try
        {
            Screen.SetDpi(reported);
            Assert.Equal(expected, Screen.dpi);
        }
        finally
        {
            Screen.SetDpi(Screen.DefaultDpi);
        }
    }

    /// <summary>
    /// Expected values are for a screen of 800 by 600. The third case spans x from -10 to 890 and y
    /// from 100 to 700, which is cut to 0..800 and 100..600, giving a size of 800 by 500. The
    /// negative size runs from 800 back to 0 and from 600 back to 40. In the last case both x
    /// edges, 900 and 1000, are clamped to 800, so the width is 0 while the height stays 100.
    /// </summary>
    public static TheoryData<string, Rect?, Rect> SafeAreas => new()
    {
        { "none reported: the whole screen", null, new Rect(0, 0, 800, 600) },
        { "inside the screen", new Rect(0, 40, 800, 520), new Rect(0, 40, 800, 520) },
        { "beyond the screen is cut to it", new Rect(-10, 100, 900, 600), new Rect(0, 100, 800, 500) },
        { "negative size is turned round", new Rect(800, 600, -800, -560), new Rect(0, 40, 800, 560) },
        { "wholly outside is empty", new Rect(900, 0, 100, 100), new Rect(800, 0, 0, 100) },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void Safe_area_lies_within_the_screen(string name, Rect? reported, Rect expected)
    {
        _ = name;
        try
        {
            Screen.SetSize(800, 600);
            Screen.SetSafeArea(reported);
            Assert.Equal(expected, Screen.safeArea);
        }
        finally
        {
            Screen.SetSafeArea(null);
            Screen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void Device_id_is_random_per_data_folder_and_stable_across_runs()
    {
        string first;
        using (var folder = new DataFolder())
        {
            first = SystemInfo.deviceUniqueIdentifier;
            Assert.True(SystemInfo.IsDeviceId(first));
            // Drops the id held in memory, so the next read has to come from the file, as it would
            // in a new run.
            SystemInfo.ForgetDeviceUniqueIdentifier();
            Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
            Assert.Equal(first, File.ReadAllText(Path.Combine(folder.path, SystemInfo.DeviceIdFileName)));
        }
        // The new folder holds no id file and Forget is not called here, so the change of data
        // folder alone must lead to a new id.
        using (new DataFolder())
            Assert.NotEqual(first, SystemInfo.deviceUniqueIdentifier);
    }

    /// <summary>
    /// The last case has 32 hexadecimal digits but in upper case, and it too must be replaced: the
    /// right length and digits are not enough.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void A_damaged_device_id_file_is_replaced_with_a_warning(string content)
    {
        using var folder = new DataFolder();
        var file = Path.Combine(folder.path, SystemInfo.DeviceIdFileName);
        // The damaged file must be in place before the id is first read in this folder, since that
        // read is what finds and replaces it.
        File.WriteAllText(file, content);

        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.True(SystemInfo.IsDeviceId(id));
        // The new id has to be written back; otherwise each run would warn again and produce
        // another id.
        Assert.Equal(id, File.ReadAllText(file));
        Assert.Equal(LogType.Warning, Assert.Single(folder.log.handled).Type);
    }

    /// <summary>
    /// These values depend on the machine, so the test only asks that they are filled and
    /// plausible; the device type alone is fixed.
    /// </summary>
    [Fact]
    public void Desktop_facts_are_filled()
    {
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.operatingSystem));
        Assert.True(SystemInfo.processorCount >= 1);
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.Equal(DeviceType.Desktop, SystemInfo.deviceType);
    }
}
