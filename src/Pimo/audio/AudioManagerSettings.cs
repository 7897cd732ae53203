using Engine;
using Engine.Hosting;

namespace PimoAudio;

/// <summary>
/// Settings of the audio manager, packaged as "PimoAudio/AudioManagerSettings" (a title's own) with the library's
/// "PimoAudio/DefaultAudioManagerSettings" behind it.
/// </summary>
public sealed class AudioManagerSettings : ScriptableAsset
{
    private static AudioManagerSettings? s_instance;

    static AudioManagerSettings() => EngineRuntime.RegisterReset(static () => s_instance = null);

    [SerializeField] private bool m_ShouldCreateAudioListener = true;

    /// <summary>Whether the manager adds an audio listener to its object when it has none.</summary>
    public bool ShouldCreateAudioListener
    {
        get => m_ShouldCreateAudioListener;
        set => m_ShouldCreateAudioListener = value;
    }

    /// <summary>The first found of the custom settings, the default settings, and new settings with the defaults; kept.</summary>
    public static AudioManagerSettings Instance =>
        s_instance ??= GetCustomSettings() ?? GetDefaultSettings() ?? CreateInstance<AudioManagerSettings>();

    public static AudioManagerSettings? GetCustomSettings() => Resources.Load<AudioManagerSettings>("PimoAudio/AudioManagerSettings");

    public static AudioManagerSettings? GetDefaultSettings() => Resources.Load<AudioManagerSettings>("PimoAudio/DefaultAudioManagerSettings");
}
