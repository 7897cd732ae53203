using System.Diagnostics;

namespace Engine;

/// <summary>The frame clock, the physics clock and their settings.</summary>
public static class Time
{
    private static double s_time;
    private static double s_unscaledTime;
    private static double s_fixedTime;
    private static double s_fixedUnscaledTime;
    private static float s_deltaTime;
    private static float s_unscaledDeltaTime;
    private static float s_smoothDeltaTime;
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = 0.02f;
    private static float s_maximumDeltaTime = 1f / 3f;
    private static int s_frameCount;
    private static int s_targetFrameRate = -1;

    private static readonly Stopwatch Stopwatch = Stopwatch.StartNew();
    private static double? s_manualRealtime;

    /// <summary>Game seconds since the last frame (scaled, capped by <see cref="maximumDeltaTime"/>); inside a
    /// physics step it is the physics step.</summary>
    public static float deltaTime => inFixedTimeStep ? s_fixedDeltaTime : s_deltaTime;

    /// <summary>Real seconds since the last frame, not scaled.</summary>
    public static float unscaledDeltaTime => inFixedTimeStep ? fixedUnscaledDeltaTime : s_unscaledDeltaTime;

    /// <summary>A smoothed <see cref="deltaTime"/>.</summary>
    public static float smoothDeltaTime => s_smoothDeltaTime;

    /// <summary>Game seconds since start-up at the beginning of this frame (inside a physics step: that step's time).</summary>
    public static float time => (float)(inFixedTimeStep ? s_fixedTime : s_time);

    public static double timeAsDouble => inFixedTimeStep ? s_fixedTime : s_time;

    public static float unscaledTime => (float)(inFixedTimeStep ? s_fixedUnscaledTime : s_unscaledTime);

    public static double unscaledTimeAsDouble => inFixedTimeStep ? s_fixedUnscaledTime : s_unscaledTime;

    /// <summary>Real seconds since start-up, read now (the headless host supplies its own clock).</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    public static double realtimeSinceStartupAsDouble => s_manualRealtime ?? Stopwatch.Elapsed.TotalSeconds;

    /// <summary>Game seconds between physics steps.</summary>
    public static float fixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be above 0 seconds.");
            s_fixedDeltaTime = value;
        }
    }

    /// <summary>The game time of the latest physics step.</summary>
    public static float fixedTime => (float)s_fixedTime;

    public static double fixedTimeAsDouble => s_fixedTime;

    public static float fixedUnscaledTime => (float)s_fixedUnscaledTime;

    public static float fixedUnscaledDeltaTime => s_timeScale > 0f ? s_fixedDeltaTime / s_timeScale : s_fixedDeltaTime;

    /// <summary>True while the physics step (its callbacks included) runs.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>The longest frame the game clock accepts; longer frames are cut to it.</summary>
    public static float maximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The maximum frame time must be above 0 seconds.");
            s_maximumDeltaTime = value;
        }
    }

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public static int frameCount => s_frameCount;

    /// <summary>The speed of game time: 1 is real time, 0 stops it.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
            s_timeScale = value;
        }
    }

    /// <summary>Frames per second the host aims for; -1 means the platform's default.</summary>
    public static int targetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value;
    }

    // ---------------------------------------------------------------- driven by the frame loop

    internal static void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        s_frameCount++;
        float capped = Math.Min(realDelta, s_maximumDeltaTime);
        s_unscaledDeltaTime = realDelta;
        s_deltaTime = capped * s_timeScale;
        s_time += s_deltaTime;
        s_unscaledTime += realDelta;
        s_smoothDeltaTime = s_frameCount == 1 ? s_deltaTime : s_smoothDeltaTime + (s_deltaTime - s_smoothDeltaTime) * 0.2f;
    }

    /// <summary>True when a physics step is due: the physics clock is at least one step behind the game clock.</summary>
    internal static bool FixedStepDue() => s_fixedTime + s_fixedDeltaTime <= s_time + 1e-7;

    internal static void BeginFixedStep()
    {
        s_fixedTime += s_fixedDeltaTime;
        s_fixedUnscaledTime += fixedUnscaledDeltaTime;
        inFixedTimeStep = true;
    }

    internal static void EndFixedStep() => inFixedTimeStep = false;

    /// <summary>Drives <see cref="realtimeSinceStartup"/> from a manual clock (null returns to the system clock).</summary>
    internal static void SetManualRealtime(double? seconds) => s_manualRealtime = seconds;

    /// <summary>Whether real time follows a manual clock (the headless host's), so that a run repeats exactly.</summary>
    internal static bool isManualClock => s_manualRealtime != null;

    internal static void Reset()
    {
        s_time = s_unscaledTime = s_fixedTime = s_fixedUnscaledTime = 0;
        s_deltaTime = s_unscaledDeltaTime = s_smoothDeltaTime = 0;
        s_timeScale = 1f;
        s_fixedDeltaTime = 0.02f;
        s_maximumDeltaTime = 1f / 3f;
        s_frameCount = 0;
        s_targetFrameRate = -1;
        s_manualRealtime = null;
        inFixedTimeStep = false;
    }
}
