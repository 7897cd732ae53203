#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Audio;

namespace Quorvik.Driving;

/// <summary>The clips and the gain of one of the truck's named sounds.</summary>
public class VehicleAudioClipSet : ScriptComponent
{
    [SerializeField] private List<AudioClip?>? m_AudioClips;
    [SerializeField] private float m_Gain = 1f;

    private readonly List<AudioClip?> m_RandomAudioClips = [];

    public List<AudioClip?> AudioClips => m_AudioClips ??= [];

    public float Gain { get => m_Gain; set => m_Gain = value; }

    protected override void Reset() => m_Gain = 1f;

    /// <summary>
    /// The next clip of the cycle: each clip once a cycle, at random, and the last of a cycle never opens the next; none
    /// without clips.
    /// </summary>
    public AudioClip? RandomClip()
    {
        if (AudioClips.Count == 0) return null;
        if (m_RandomAudioClips.Count == 0) m_RandomAudioClips.AddRange(AudioClips);
        if (m_RandomAudioClips.Count == 1)
        {
            var last = m_RandomAudioClips[0];
            m_RandomAudioClips.Clear();
            m_RandomAudioClips.AddRange(AudioClips);
            m_RandomAudioClips.Remove(last);
            return last;
        }
        var index = Engine.Random.Range(0, m_RandomAudioClips.Count);
        var clip = m_RandomAudioClips[index];
        m_RandomAudioClips.RemoveAt(index);
        return clip;
    }
}
