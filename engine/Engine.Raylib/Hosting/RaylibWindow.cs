using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public string title { get; init; } = "Pimo";
    public bool resizable { get; init; } = true;

    /// <summary>Asks the driver for 4x multisampling of the window (a hint: drivers may ignore it).</summary>
    public bool msaa { get; init; } = true;

    /// <summary>Frames per second to pace to; 0 runs as fast as the machine allows.</summary>
    public int targetFrameRate { get; init; } = 60;

    /// <summary>Optional window icon (a PNG file).</summary>
    public string? iconPath { get; init; }
}

/// <summary>The native window and its GL context. Only one can be open per process.</summary>
public sealed class RaylibWindow : IDisposable
{
    private static bool s_open;

    public RaylibWindow(WindowOptions options)
    {
        if (s_open) throw new InvalidOperationException("A window is already open in this process.");
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var flags = (Raylib_cs.ConfigFlags)0;
        if (options.resizable) flags |= Raylib_cs.ConfigFlags.ResizableWindow;
        if (options.msaa) flags |= Raylib_cs.ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.width, options.height, options.title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
        s_open = true;
        // Escape is the back key of the app, not a request to close the window.
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        RL.SetTargetFPS(options.targetFrameRate);
        if (options.iconPath != null) SetIcon(options.iconPath);
        this.options = options;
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
