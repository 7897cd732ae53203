using Engine;
using Engine.Audio;

namespace PimoAudio;

/// <summary>One sound cue of an animation: a clip started on a frame.</summary>
[Serializable]
public sealed class AudioAnimationElement
{
    [SerializeField] public AudioClip? AudioClip;
    [SerializeField] public int FrameIndex;
    /// <summary>Identifies the cue; not for editing.</summary>
    [SerializeField] public string? GUID;
    [SerializeField] public bool IsLoop;
    [SerializeField] public float Pitch = 1;
    [SerializeField] public float Volume = 1;
}

/// <summary>The sound cues of one animation, keyed by frame.</summary>
public sealed class AudioAnimation : ScriptableAsset
{
    [SerializeField] private AudioAnimationElement[]? m_Elements;
    [SerializeField] private int m_FrameCount = 1;
    [SerializeField] private int m_FramesPerSecond = 30;

    /// <summary>The cues by frame index; built on the first query after the elements were set.</summary>
    private List<AudioAnimationElement>[]? m_ElementsAt;

    public AudioAnimationElement[]? Elements
    {
        get => m_Elements;
        set
        {
            m_Elements = value;
            m_ElementsAt = null;
        }
    }

    /// <summary>Frames the cues may sit on; at least 1.</summary>
    public int FrameCount
    {
        get => m_FrameCount;
        set => m_FrameCount = Math.Max(1, value);
    }

    /// <summary>1 to 60.</summary>
    public int FramesPerSecond
    {
        get => m_FramesPerSecond;
        set => m_FramesPerSecond = Math.Clamp(value, 1, 60);
    }

    /// <summary>
    /// A new array of the cues on that frame, in authoring order; empty for a frame without cues or outside the
    /// frame count. The table follows the frame count as it was when it was built.
    /// </summary>
    public AudioAnimationElement[] ElementsAt(int frameIndex)
    {
        if (m_Elements == null) return [];
        if (m_ElementsAt == null)
        {
            var table = new List<AudioAnimationElement>[Math.Max(0, m_FrameCount)];
            for (int i = 0; i < table.Length; i++) table[i] = new List<AudioAnimationElement>();
            foreach (var element in m_Elements)
                if (element != null && element.FrameIndex >= 0 && element.FrameIndex < table.Length)
                    table[element.FrameIndex].Add(element);
            m_ElementsAt = table;
        }
        return frameIndex >= 0 && frameIndex < m_ElementsAt.Length ? m_ElementsAt[frameIndex].ToArray() : [];
    }
}
