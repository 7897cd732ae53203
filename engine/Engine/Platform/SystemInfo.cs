using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>The kind of device the app runs on.</summary>
public enum DeviceType
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

/// <summary>The graphics interface in use. <see cref="Null"/> when nothing draws (tests, headless runs).</summary>
public enum GraphicsDeviceType
{
    Null,
    OpenGLCore,
    OpenGLES3,
}

/// <summary>Facts about the device. The graphics facts are set by the rendering host when it opens its device.</summary>
public static class SystemInfo
{
    internal const string DeviceIdFileName = "device-id";
    private static readonly Lock IdLock = new();
    private static string? s_deviceUniqueIdentifier;

    public static DeviceType deviceType => DeviceType.Desktop;

    /// <summary>The machine's model as its firmware names it, else "PC".</summary>
    public static string deviceModel { get; } = ReadDeviceModel();

    /// <summary>The machine's user-visible name.</summary>
    public static string deviceName { get; } = Environment.MachineName;

    /// <summary>
    /// A stable identifier of this installation: 32 lower-case hexadecimal digits, random on the first run
    /// and kept in the data folder. It is not derived from the hardware, so it identifies nothing beyond
    /// the app's own data folder.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            string id;
            (LogType Type, string Text)? problem = null;
            lock (IdLock)
                id = s_deviceUniqueIdentifier ??= LoadOrCreateDeviceId(out problem);
            // Logged outside the lock: a log handler may read the id itself.
            if (problem is { } p)
                Debug.LogFormat(p.Type, null, "{0}", p.Text);
            return id;
        }
    }

    internal static void ForgetDeviceUniqueIdentifier()
    {
        lock (IdLock)
            s_deviceUniqueIdentifier = null;
    }

    public static string operatingSystem { get; } = RuntimeInformation.OSDescription;

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Memory available to the process, in megabytes (the machine's, or the container's limit).</summary>
    public static int systemMemorySize =>
        (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string graphicsDeviceName { get; internal set; } = "Headless";

    public static string graphicsDeviceVendor { get; internal set; } = "";

    public static int graphicsDeviceID { get; internal set; }

    public static int graphicsDeviceVendorID { get; internal set; }

    public static GraphicsDeviceType graphicsDeviceType { get; internal set; } = GraphicsDeviceType.Null;

    public static string graphicsDeviceVersion { get; internal set; } = "";

    /// <summary>Graphics memory in megabytes (0 when unknown).</summary>
    public static int graphicsMemorySize { get; internal set; }

    public static bool graphicsMultiThreaded { get; internal set; }

    public static int graphicsShaderLevel { get; internal set; }

    public static int supportedRenderTargetCount { get; internal set; } = 1;

    public static bool supports2DArrayTextures { get; internal set; }

    public static bool supports3DTextures { get; internal set; }

    public static bool supportsComputeShaders { get; internal set; }

    public static bool supportsInstancing { get; internal set; }

    public static bool supportsMotionVectors { get; internal set; }

    public static bool supportsRawShadowDepthSampling { get; internal set; }

    public static bool supportsSparseTextures { get; internal set; }

    public static bool supportsImageEffects => true;

    public static bool supportsRenderToCubemap => true;

    /// <summary>Set by the audio host when it has opened an output device.</summary>
    public static bool supportsAudio { get; internal set; }

    public static bool supportsAccelerometer => false;

    public static bool supportsGyroscope => false;

    public static bool supportsLocationService => false;

    public static bool supportsVibration => false;

    private static string ReadDeviceModel()
    {
        if (OperatingSystem.IsLinux())
        {
            var product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name");
            var vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor");
            if (!string.IsNullOrEmpty(product))
                return string.IsNullOrEmpty(vendor) ? product : product + " (" + vendor + ")";
        }
        return "PC";
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string LoadOrCreateDeviceId(out (LogType, string)? problem)
    {
        problem = null;
        var path = Path.Combine(Application.persistentDataPath, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (IsDeviceId(stored))
                    return stored;
                problem = (LogType.Warning, $"Device id file {path} does not hold an id; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now is not lost: keep the file and hand out a session id rather than overwrite it.
            problem = (LogType.Error, $"Device id file {path} could not be read ({e.Message}); using an id for this run only.");
            return Guid.NewGuid().ToString("N");
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = (LogType.Error, $"Device id could not be stored in {path} ({e.Message}); it holds for this run only.");
        }
        return id;
    }

    internal static bool IsDeviceId(string text) =>
        text.Length == 32 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}

/// <summary>Hand-held device features; on the desktop there are none.</summary>
public static class Handheld
{
    /// <summary>Does nothing: desktops do not vibrate.</summary>
    public static void Vibrate()
    {
    }
}
