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

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", EntryPoint = "XDefaultRootWindow")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", EntryPoint = "XInternAtom", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", EntryPoint = "XGetWindowProperty")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, nint offset, nint length, int delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", EntryPoint = "XFree")]
    private static partial int XFree(IntPtr data);

    /// <summary>
    /// The desktop's work area (the screen less the panels), as the window manager publishes it (_NET_WORKAREA of the
    /// current desktop); null without a window manager that does, or without a connection.
    /// </summary>
    public static (int x, int y, int width, int height)? WorkArea(IntPtr display)
    {
        if (display == IntPtr.Zero) return null;
        try
        {
            var atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == IntPtr.Zero) return null;
            // AnyPropertyType (0); the first desktop's four values.
            if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, IntPtr.Zero, out _, out int format, out nuint items, out _, out IntPtr data) != 0)
                return null;
            try
            {
                // Format-32 values come as C longs, one pointer wide.
                if (data == IntPtr.Zero || format != 32 || items < 4) return null;
                int At(int i) => (int)System.Runtime.InteropServices.Marshal.ReadIntPtr(data, i * IntPtr.Size);
                return (At(0), At(1), At(2), At(3));
            }
            finally
            {
                if (data != IntPtr.Zero) XFree(data);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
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
            Open(options, held);
        }
        finally
        {
            X11.Release(held);
        }
        this.options = options;
    }

    private static void Open(WindowOptions options, IntPtr display)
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
        FitOnScreen(options.width, options.height, display);
        RL.SetTargetFPS(options.targetFrameRate);
        if (options.iconPath != null) SetIcon(options.iconPath);
    }

    /// <summary>Room a window manager's title bar takes above a window, beside the work area it publishes.</summary>
    internal const int TitleBarAllowance = 48;

    /// <summary>
    /// The first window's size on a screen of the given room: as asked when it fits, else shrunk to fit, its shape kept.
    /// </summary>
    public static (int width, int height) FitInside(int width, int height, int roomWidth, int roomHeight)
    {
        if (width <= roomWidth && height <= roomHeight) return (width, height);
        if (roomWidth <= 0 || roomHeight <= 0) return (width, height);
        double scale = Math.Min((double)roomWidth / width, (double)roomHeight / height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }

    // A window larger than the monitor's work area (or the monitor, where no window manager publishes one) runs off
    // its edge: it is shrunk to fit, keeping its shape, and centred there.
    private static void FitOnScreen(int width, int height, IntPtr display)
    {
        int monitor = RL.GetCurrentMonitor();
        int monitorWidth = RL.GetMonitorWidth(monitor), monitorHeight = RL.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0) return;
        var origin = RL.GetMonitorPosition(monitor);
        var area = (x: (int)origin.X, y: (int)origin.Y, width: monitorWidth, height: monitorHeight);
        int allowance = 0;
        if (OperatingSystem.IsLinux() && X11.WorkArea(display) is { width: > 0, height: > 0 } work)
        {
            // The desktop's work area may span several monitors: only its part on this one counts.
            int left = Math.Max(area.x, work.x), top = Math.Max(area.y, work.y);
            int right = Math.Min(area.x + area.width, work.x + work.width), bottom = Math.Min(area.y + area.height, work.y + work.height);
            if (right > left && bottom > top) area = (left, top, right - left, bottom - top);
            allowance = TitleBarAllowance;
        }
        var (w, h) = FitInside(width, height, area.width, area.height - allowance);
        if ((w, h) == (width, height)) return;
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition(area.x + (area.width - w) / 2, area.y + allowance + (area.height - allowance - h) / 2);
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
