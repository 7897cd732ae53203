using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// The audio device in use and the clock of every source. Registered with the frame loop
/// (<c>EngineRuntime.AddSystem(new AudioSystem())</c>), it moves every playing source on by the frame's
/// unscaled time step at the start of each frame, right after input: a sound started during frame n has
/// played k frame steps by the updates of frame n + k. The host may replace <see cref="device"/> at
/// start-up (the window backend's device, or the silent one when no sound card is ready).
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>After input (0): the audio clock runs second in the frame.</summary>
    public int Order => 100;

    void IEngineSystem.PollInput() => Update(Time.unscaledDeltaTime);

    void IEngineSystem.OnReset() => Reset();

    private static IAudioDevice s_device = new SilentAudioDevice();
    private static readonly List<AudioSource> Sources = new();
    private static readonly List<AudioSource> Snapshot = new();
    private static bool s_applicationPaused;

    /// <summary>True while the listener is paused or the application is (in the background): nothing is heard or moves on.</summary>
    internal static bool holding => AudioListener.pause || s_applicationPaused;

    /// <summary>Where sound goes. Replacing it moves every sounding source to the new device; the old one is not disposed.</summary>
    public static IAudioDevice device
    {
        get => s_device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(s_device, value))
                return;
            s_device = value;
            value.SetMasterVolume(AudioListener.volume);
            foreach (var s in Sources.ToArray())
                s.Rebind();
        }
    }

    /// <summary>Moves every playing source on by <paramref name="seconds"/> (nothing moves while the listener is paused).</summary>
    internal static void Update(double seconds)
    {
        ApplicationPaused(EngineRuntime.isPaused);
        if (!holding && seconds > 0)
        {
            Snapshot.Clear();
            Snapshot.AddRange(Sources);
            foreach (var s in Snapshot)
                if (s.needsClock)
                    s.Advance(seconds);
        }
        s_device.Update();
    }

    internal static void Track(AudioSource source)
    {
        if (!Sources.Contains(source))
            Sources.Add(source);
    }

    internal static void Untrack(AudioSource source) => Sources.Remove(source);

    /// <summary>
    /// Holds every sound while the application is paused and lets them go on when it resumes. The frame
    /// loop's audio step notices a pause by itself; a host that stops stepping frames while paused calls this
    /// when it pauses, so the sound card does not play on ahead of the clock.
    /// </summary>
    public static void ApplicationPaused(bool paused)
    {
        if (s_applicationPaused == paused)
            return;
        bool was = holding;
        s_applicationPaused = paused;
        if (holding != was)
            HoldChanged();
    }

    internal static void HoldChanged()
    {
        bool hold = holding;
        foreach (var s in Sources)
            s.SetListenerPaused(hold);
    }

    /// <summary>Back to start-up: the silent device, no sources, listener defaults.</summary>
    internal static void Reset()
    {
        Sources.Clear();
        s_applicationPaused = false;
        s_device = new SilentAudioDevice();
        AudioListener.ResetStatics();
    }
}
