using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public string title { get; init; } = "Pimo";
    public bool resizable { get; init; } = true;

    /// <summary>
    /// Asks the driver for 4x multisampling of the window (a hint). Off by default: where the driver ignores it (the
    /// virtual screen of the window tests) it still moves the sampling point off the pixel centre, which shifts every
    /// edge by half a pixel against the headless picture.
    /// </summary>
    public bool msaa { get; init; }

    /// <summary>Frames per second to pace to; 0 runs as fast as the machine allows.</summary>
    public int targetFrameRate { get; init; } = 60;

    /// <summary>Optional window icon (a PNG file).</summary>
    public string? iconPath { get; init; }
}

/// <summary>
/// Asks the X server whether it answers, the way the window library will connect to it. The connection is held until
/// the window is up: an X server whose last client leaves resets itself, and a window library that connects to a
/// server busy resetting is refused (a fresh virtual display has no other client).
/// </summary>
internal static partial class X11
{
    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Whether the display answers; when it does, <paramref name="held"/> is the open connection to <see cref="Release"/> (zero without an X library).</summary>
    public static bool CanConnect(out IntPtr held)
    {
        held = IntPtr.Zero;
        try
        {
            held = XOpenDisplay(IntPtr.Zero);
            return held != IntPtr.Zero;
        }
        catch (DllNotFoundException)
        {
            return true; // no X library: let the window library decide
        }
    }

    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) XCloseDisplay(held);
    }
}

/// <summary>The native window and its GL context. Only one can be open per process.</summary>
public sealed class RaylibWindow : IDisposable
{
    private static bool s_open;

    /// <summary>Raylib prints its warnings and errors; its information lines would drown the engine's log.</summary>
    internal const Raylib_cs.TraceLogLevel TraceLevel = Raylib_cs.TraceLogLevel.Warning;

    public RaylibWindow(WindowOptions options)
    {
        if (s_open) throw new InvalidOperationException("A window is already open in this process.");
        // Raylib does not survive a failed platform start-up, so a missing display is caught before it tries.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("The window could not be opened: there is no display (DISPLAY is not set).");
        IntPtr held = IntPtr.Zero;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && !X11.CanConnect(out held))
            throw new InvalidOperationException($"The window could not be opened: display '{Environment.GetEnvironmentVariable("DISPLAY")}' does not answer.");
        try
        {
            Open(options);
        }
        finally
        {
            X11.Release(held);
        }
        this.options = options;
    }

    private static void Open(WindowOptions options)
    {
        RL.SetTraceLogLevel(TraceLevel);
        RaylibTrace.Install();
        var flags = (Raylib_cs.ConfigFlags)0;
        if (options.resizable) flags |= Raylib_cs.ConfigFlags.ResizableWindow;
        if (options.msaa) flags |= Raylib_cs.ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        // The display may still go between the check above and the platform's own connection: Raylib does not
        // survive that, so its failed start ends the process with exit code 1 and a message (RaylibTrace).
        RaylibTrace.BeginOpening(options.title);
        RL.InitWindow(options.width, options.height, options.title);
        RaylibTrace.EndOpening();
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        s_open = true;
        // Escape is the back key of the app, not a request to close the window.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        RL.SetTargetFPS(options.targetFrameRate);
        if (options.iconPath != null) SetIcon(options.iconPath);
    }

    public WindowOptions options { get; }

    public bool shouldClose => RL.WindowShouldClose();

    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogWarning($"Window icon '{path}' was not found.");
            return;
        }
        var image = RL.LoadImage(path);
        if (image.Width > 0) RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    public void Dispose()
    {
        if (!s_open) return;
        RL.CloseWindow();
        s_open = false;
    }
}
