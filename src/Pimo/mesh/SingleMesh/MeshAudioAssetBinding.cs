/*
 * Pairs one frame number with its clips as serialized data, which MeshAudioAsset indexes by frame;
 * setting the clips to null leaves an empty list.
 */
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace PimoEngine;

/// <summary>The sounds bound to one frame number.</summary>
[Serializable]
public sealed class MeshAudioAssetBinding
{
    [SerializeField] private List<AudioClip?> m_AudioClips = [];
    [SerializeField] private int m_Frame;

    public List<AudioClip?> AudioClips { get => m_AudioClips; set => m_AudioClips = value ?? []; }

    public int Frame { get => m_Frame; set => m_Frame = value; }
}
