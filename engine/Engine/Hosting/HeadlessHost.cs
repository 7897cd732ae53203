namespace Engine.Hosting;

/// <summary>
/// Drives the frame loop with a manual clock: every frame lasts exactly <see cref="frameTime"/> seconds of real
/// time, so runs repeat exactly. Real time (<see cref="Time.realtimeSinceStartup"/>) follows the same clock.
/// </summary>
public sealed partial class HeadlessHost
{
    private double _realtime;

    private float _frameTime;

    public HeadlessHost(float frameTime = 1f / 60f)
    {
        this.frameTime = frameTime;
        _realtime = Time.realtimeSinceStartupAsDouble;
        Time.SetManualRealtime(_realtime);
        Application.isPlaying = true;
    }

    /// <summary>The length of each frame in real seconds.</summary>
    public float frameTime
    {
        get => _frameTime;
        set
        {
            // A frame of no time would stall every clock, and RunSeconds would count frames by dividing by it.
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A frame must last more than 0 seconds.");
            _frameTime = value;
        }
    }

    /// <summary>Frames run by this host.</summary>
    public int framesRun { get; private set; }

    public bool isPaused => EngineRuntime.isPaused;

    /// <summary>
    /// Runs one frame; false (and nothing runs) once the application has quit. A quit requested during the frame
    /// (<see cref="Application.Quit"/>) is carried out after it, as the real host does.
    /// </summary>
    public bool RunFrame()
    {
        if (EngineRuntime.hasQuit) return false;
        _realtime += frameTime;
        Time.SetManualRealtime(_realtime);
        EngineRuntime.Step(frameTime);
        framesRun++;
        if (Application.isQuitRequested) EngineRuntime.Quit();
        return true;
    }

    /// <summary>Runs frames; stops early when the application quits.</summary>
    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
            if (!RunFrame()) return;
    }

    /// <summary>Runs frames until the condition holds (checked before each frame) and returns how many ran.</summary>
    /// <exception cref="TimeoutException">The condition did not hold within <paramref name="maxFrames"/> frames.</exception>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int n = 0; n <= maxFrames; n++)
        {
            if (condition()) return n;
            if (n == maxFrames) break;
            if (!RunFrame()) throw new InvalidOperationException("The application quit before the condition held.");
        }
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames ({maxFrames * frameTime:0.###} s).");
    }

    /// <summary>Runs frames for at least this many seconds of real time.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / frameTime - 1e-4);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>The application goes to the background: OnApplicationPause(true).</summary>
    public void Pause() => EngineRuntime.SetPaused(true);

    /// <summary>The application comes back: OnApplicationPause(false).</summary>
    public void Resume() => EngineRuntime.SetPaused(false);

    /// <summary>The application quits: OnApplicationQuit, then every object is destroyed.</summary>
    public void Quit() => EngineRuntime.Quit();
}
