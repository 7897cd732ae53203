using Engine;
using Engine.Audio;
using PimoAudio;

namespace PimoPlayset.Audio;

/// <summary>Plays the sound that a scene object stands for.</summary>
public static class AudioUtil
{
    /// <summary>
    /// With a sound set on the object or above it, plays the set's sound named like the object; else the object's own
    /// audio source through the audio manager. None without an object, or when it has neither.
    /// </summary>
    public static AudioPlayer? PlayAudio(SceneObject? sound)
    {
        if (sound == null) return null;
        if (sound.GetComponentInParent<AudioSet>(true) is { } set) return set.Play(sound.name);
        if (sound.GetComponent<AudioSource>() is not { } source) return null;
        return AudioManager.Instance is { } manager ? manager.Play(source, manager.transform) : null;
    }
}
