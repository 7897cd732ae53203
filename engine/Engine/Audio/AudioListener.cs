namespace Engine.Audio;

/// <summary>
/// The ears of the scene. Its static <see cref="volume"/> is the master volume of everything the app plays,
/// and <see cref="pause"/> holds every sound where it is.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float s_volume = 1f;
    private static bool s_pause;

    /// <summary>Master volume, 0 or more (1 is full).</summary>
    public static float volume
    {
        get => s_volume;
        set
        {
            s_volume = float.IsNaN(value) ? 0f : Math.Max(0f, value);
            AudioSystem.device.SetMasterVolume(s_volume);
        }
    }

    /// <summary>While set, no source is heard or moves on; clearing it lets them go on from where they were.</summary>
    public static bool pause
    {
        get => s_pause;
        set
        {
            if (s_pause == value)
                return;
            bool was = AudioSystem.holding;
            s_pause = value;
            if (AudioSystem.holding != was)
                AudioSystem.HoldChanged();
        }
    }

    internal static void ResetStatics()
    {
        s_volume = 1f;
        s_pause = false;
        AudioSystem.device.SetMasterVolume(1f);
    }
}
