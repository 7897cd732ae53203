using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Engine;

/// <summary>Facts about the running application, and its requests to the host.</summary>
/// <remarks>
/// Host duties: call <see cref="BindMainThread"/> on the thread that runs frames and
/// <see cref="DispatchPendingLogMessages"/> once a frame on it; set <see cref="isPlaying"/> when frames
/// start; report the window through <see cref="Engine.Backend.HostReports"/>; call
/// <see cref="Debug.InstallUnhandledExceptionHook"/> at start; watch <see cref="quitRequested"/> (or
/// <see cref="isQuitRequested"/>) and, when shutting down for any reason, call <see cref="NotifyQuitting"/>
/// once, which raises <see cref="quitting"/> and then saves the preferences.
/// </remarks>
public static partial class Application
{
    private static readonly Lock StateLock = new();
    private static string? s_persistentDataPathOverride;
    private static NetworkReachability? s_reachabilityOverride;
    private static int s_quitRequested;
    private static int s_quittingStarted;
    private static Action? s_quitRequestedEvent;
    private static Action? s_quittingEvent;

    public static string productName { get; internal set; } = "Pimo";

    public static string companyName { get; internal set; } = "Pimo";

    /// <summary>The application identifier (package name).</summary>
    public static string identifier { get; internal set; } = "com.pimopimo.pimo";

    /// <summary>The app's version: the informational version of the entry assembly, without build metadata.</summary>
    public static string version { get; internal set; } =
        VersionOf(Assembly.GetEntryAssembly() ?? typeof(Application).Assembly);

    /// <summary>The engine's name, for version banners and reports.</summary>
    public static string engineName => "Pimo Engine";

    /// <summary>The engine's own version text.</summary>
    public static string engineVersion { get; } = VersionOf(typeof(Application).Assembly);

    public static RuntimePlatform platform { get; } =
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : RuntimePlatform.LinuxPlayer;

    public static bool isEditor => false;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>True while a host runs frames; false in plain code and tests until a host sets it.</summary>
    public static bool isPlaying { get; internal set; }

    /// <summary>Whether the app keeps running its frames while its window is not focused.</summary>
    public static bool runInBackground { get; set; }

    /// <summary>True from the moment the app starts shutting down.</summary>
    public static bool isQuitting => Volatile.Read(ref s_quittingStarted) != 0;

    /// <summary>True once <see cref="Quit"/> has been called.</summary>
    public static bool isQuitRequested => Volatile.Read(ref s_quitRequested) != 0;

    /// <summary>The exit code passed to the last <see cref="Quit"/>.</summary>
    public static int exitCode { get; private set; }

    /// <summary>Raised on each <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public static event Action? quitRequested
    {
        add { lock (StateLock) s_quitRequestedEvent += value; }
        remove { lock (StateLock) s_quitRequestedEvent -= value; }
    }

    /// <summary>Raised once when the app starts shutting down, before the preferences are saved.</summary>
    public static event Action? quitting
    {
        add { lock (StateLock) s_quittingEvent += value; }
        remove { lock (StateLock) s_quittingEvent -= value; }
    }

    /// <summary>Asks the host to end the app after the current frame. It does not stop the process itself.</summary>
    public static void Quit(int exitCode = 0)
    {
        Application.exitCode = exitCode;
        Volatile.Write(ref s_quitRequested, 1);
        RaiseEach(Volatile.Read(ref s_quitRequestedEvent), nameof(quitRequested));
    }

    /// <summary>
    /// Called by the host once when the app shuts down: sets <see cref="isQuitting"/>, raises
    /// <see cref="quitting"/> and saves the preferences. Later calls do nothing.
    /// </summary>
    internal static void NotifyQuitting()
    {
        if (Interlocked.Exchange(ref s_quittingStarted, 1) == 1)
            return;
        RaiseEach(Volatile.Read(ref s_quittingEvent), nameof(quitting));
        PlayerPrefs.Save();
    }

    /// <summary>Returns the quit state to "running" (tests, and a host that starts again in the same process).</summary>
    internal static void ResetQuitState()
    {
        Volatile.Write(ref s_quitRequested, 0);
        Volatile.Write(ref s_quittingStarted, 0);
        exitCode = 0;
    }

    private static void RaiseEach(Action? handlers, string eventName)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Debug.LogError($"A {eventName} handler failed; the others still run.");
                Debug.LogException(e);
            }
        }
    }

    // --- Paths ---

    /// <summary>The user's data folder for this app (made when missing): "$XDG_DATA_HOME/pimo" on Linux.</summary>
    public static string persistentDataPath
    {
        get
        {
            var path = Volatile.Read(ref s_persistentDataPathOverride) ?? DefaultPersistentDataPath;
            EnsureFolder(path);
            return path;
        }
    }

    /// <summary>Points <see cref="persistentDataPath"/> elsewhere (null: back to the default); for tests
    /// and hosts that keep their data somewhere else. The preferences and the device id follow it.</summary>
    internal static void SetPersistentDataPath(string? path)
    {
        Volatile.Write(ref s_persistentDataPathOverride, path is null ? null : Path.GetFullPath(path));
        PlayerPrefs.OnPersistentDataPathChanged();
        SystemInfo.ForgetDeviceUniqueIdentifier();
    }

    /// <summary>The folder of the app's packaged files: the folder of the program.</summary>
    public static string dataPath { get; } = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>Packaged files that are read as plain files: "StreamingAssets" in <see cref="dataPath"/>.</summary>
    public static string streamingAssetsPath { get; } = Path.Combine(dataPath, "StreamingAssets");

    /// <summary>A folder for files that may be deleted between runs (made when missing).</summary>
    public static string temporaryCachePath
    {
        get
        {
            var path = DefaultTemporaryCachePath;
            EnsureFolder(path);
            return path;
        }
    }

    private static readonly string DefaultPersistentDataPath = UserFolder(
        Environment.SpecialFolder.LocalApplicationData, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    private static readonly string DefaultTemporaryCachePath = OperatingSystem.IsLinux()
        ? UserFolder(Environment.SpecialFolder.LocalApplicationData, "XDG_CACHE_HOME", ".cache")
        : Path.Combine(Path.GetTempPath(), "Pimo");

    private static string UserFolder(Environment.SpecialFolder special, string xdgVariable, string homeRelative)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // Only an absolute XDG value counts; a relative one is to be ignored.
            var xdg = Environment.GetEnvironmentVariable(xdgVariable);
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, "pimo");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home))
                return Path.Combine(home, homeRelative, "pimo");
        }
        else
        {
            var root = Environment.GetFolderPath(special);
            if (!string.IsNullOrEmpty(root))
                return Path.Combine(root, "Pimo");
        }
        return Path.Combine(Path.GetTempPath(), "pimo-" + Environment.UserName);
    }

    private static string? s_lastFolderFailure;

    private static void EnsureFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The path is still returned: the caller's own file access then fails with the actual reason.
            // Reported once per folder, since the path is read often; and straight to the console, because a
            // log handler may itself read this path.
            if (Interlocked.Exchange(ref s_lastFolderFailure, path) != path)
                DefaultLogHandler.WriteRaw(LogType.Error, $"Could not create the folder {path}: {e.Message}");
        }
    }

    internal static string VersionOf(Assembly assembly)
    {
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString()
                   ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }

    // --- Language ---

    /// <summary>The user's interface language.</summary>
    public static SystemLanguage systemLanguage => LanguageOf(CultureInfo.CurrentUICulture);

    internal static SystemLanguage LanguageOf(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO":
                    return SystemLanguage.ChineseTraditional;
                case "zh-Hans" or "zh-CN" or "zh-SG":
                    return SystemLanguage.ChineseSimplified;
            }
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => SystemLanguage.ChineseSimplified,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "hr" or "sr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    // --- Network ---

    /// <summary>
    /// How the internet can be reached now, read afresh on every call from the machine's network interfaces:
    /// an interface that is up and not the loopback means a local network; one that is only a mobile
    /// broadband link means carrier data.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            var forced = s_reachabilityOverride;
            if (forced is { } value)
                return value;
            try
            {
                return Classify(NetworkInterface.GetAllNetworkInterfaces()
                    .Select(n => (n.NetworkInterfaceType, n.OperationalStatus)));
            }
            catch (NetworkInformationException)
            {
                return NetworkReachability.NotReachable;
            }
        }
    }

    /// <summary>Fixes <see cref="internetReachability"/> to a value (null: read the interfaces again).</summary>
    internal static void SetInternetReachabilityOverride(NetworkReachability? value) => s_reachabilityOverride = value;

    /// <summary>
    /// A fresh world's device: the data folder and the reachability the platform has, not what a host or a test
    /// reported, and the preferences as the data folder holds them (values never saved are gone, as when a process
    /// ends without quitting).
    /// </summary>
    internal static void ResetDevice()
    {
        s_reachabilityOverride = null;
        if (Volatile.Read(ref s_persistentDataPathOverride) is not null) SetPersistentDataPath(null);
        PlayerPrefs.ResetUnsaved();
    }

    internal static NetworkReachability Classify(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces)
    {
        var result = NetworkReachability.NotReachable;
        foreach (var (type, status) in interfaces)
        {
            if (status != OperationalStatus.Up || type == NetworkInterfaceType.Loopback)
                continue;
            if (type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                result = NetworkReachability.ReachableViaCarrierDataNetwork;
            else
                return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return result;
    }

    // --- URLs ---

    /// <summary>Starts a process; tests replace it to see what would be launched.</summary>
    internal static Action<ProcessStartInfo> startProcess = info => Process.Start(info)?.Dispose();

    /// <summary>
    /// Opens a web or mail link with the desktop's default handler. Only http, https and mailto links are
    /// opened: other schemes could start arbitrary programs or open local files, so they are refused with a
    /// warning. The link reaches the opener as one argument, never through a shell command line.
    /// </summary>
    /// <returns>True when the opener was started.</returns>
    public static bool OpenURL(string? url)
    {
        if (!TryMakeOpenable(url, out var link))
        {
            Debug.LogWarning($"OpenURL refused \"{url}\": only absolute http, https and mailto links are opened.");
            return false;
        }
        var info = OpenerFor(link);
        try
        {
            startProcess(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogError($"OpenURL could not start \"{info.FileName}\" for {link}: {e.Message}");
            return false;
        }
    }

    internal static bool TryMakeOpenable(string? url, out string link)
    {
        link = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri))
            return false;
        var web = uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
        if (web ? string.IsNullOrEmpty(uri.Host) : uri.Scheme != Uri.UriSchemeMailto)
            return false;
        link = uri.AbsoluteUri;
        return true;
    }

    internal static ProcessStartInfo OpenerFor(string link)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(link) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(link);
        return info;
    }
}
