/*
 * Pairs a clip with a volume, which the constructor and the setter clamp to 0..1, and uses the
 * serialization callbacks to tell a saved volume from a missing one.
 */
using Engine;
using Engine.Audio;

namespace PimoPlayset.Rigs;

/// <summary>A sound clip with a volume in 0..1. A value that was never saved loads at full volume.</summary>
[Serializable]
public struct AudioClipWithVolume : ISerializationCallbacks
{
    [SerializeField] private AudioClip? m_Audio;
    [SerializeField] private float m_Volume;
    [SerializeField] private bool m_HasEverBeenSerialized;

    public AudioClipWithVolume(AudioClip? clip, float volume)
    {
        m_Audio = clip;
        m_Volume = Mathf.Clamp01(volume);
        m_HasEverBeenSerialized = true;
    }

    public AudioClip? AudioClip
    {
        readonly get => m_Audio;
        set => m_Audio = value;
    }

    public float Volume
    {
        readonly get => m_Volume;
        set => m_Volume = Mathf.Clamp01(value);
    }

    public void OnBeforeSerialize() => m_HasEverBeenSerialized = true;

    public void OnAfterDeserialize()
    {
        // A default struct has a volume of 0 and a false flag, so it loads as 1; a volume saved as
        // 0 carries a true flag and stays 0.
        if (!m_HasEverBeenSerialized) m_Volume = 1f;
    }
}
