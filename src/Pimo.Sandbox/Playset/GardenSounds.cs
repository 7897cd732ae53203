using Engine;
using Engine.Audio;
using PimoAudio;
using PimoPlayset.Scene;

namespace Pimo.Sandbox;

/// <summary>The demo playset's sounds, played through the audio manager only while the playset's sound is on.</summary>
public sealed class GardenSounds : ScriptComponent
{
    public const string Folder = "Desktop/_Resources_/Playset/";
    private static readonly string[] Names = ["Pick", "Thump", "Swish", "LampOn", "LampOff", "Boing"];

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        foreach (var name in Names)
        {
            var clip = Resources.Load<AudioClip>(Folder + name);
            if (clip != null) _clips[name] = clip;
            else Debug.LogError($"[Playset demo] The sound \"{Folder + name}\" is not packaged.");
        }
    }

    /// <summary>Plays the named sound at a volume and pitch; nothing while the playset's sound is off.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!PlaysetSceneController.IsAudioEnabled || !_clips.TryGetValue(name, out var clip)) return;
        if (AudioManager.Instance?.Play(clip, transform) is not { } player) return;
        player.Source.volume = Mathf.Clamp01(volume);
        player.Source.pitch = pitch;
    }
}
