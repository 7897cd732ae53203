#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using Engine.Rendering;

namespace PimoPlayset.Rigs;

/// <summary>Which part of a face a mesh is for.</summary>
public enum FacePartKey
{
    Eye = 0,
    Pupil = 1,
    Mouth = 2,
}

/// <summary>A face's look: one mesh per part key, and voiceovers (one is drawn at random when it is shown).</summary>
public class FaceExpression : ScriptableAsset
{
    [SerializeField] private bool m_IsLoop;
    [SerializeField] private AudioClipWithVolume[]? m_Voiceovers;
    [SerializeField] private Mesh?[] m_Meshes = new Mesh?[3];

    public bool IsLoop { get => m_IsLoop; set => m_IsLoop = value; }

    public AudioClipWithVolume[]? Voiceovers { get => m_Voiceovers; set => m_Voiceovers = value; }

    public AudioClipWithVolume Audio => GetRandomVoiceover();

    /// <summary>The mesh for the key; none when the expression has none for it.</summary>
    public Mesh? GetMesh(FacePartKey key)
    {
        int i = (int)key;
        return i >= 0 && i < m_Meshes.Length ? m_Meshes[i] : null;
    }

    public void SetMesh(FacePartKey key, Mesh? mesh)
    {
        int i = (int)key;
        if (i < 0) return;
        if (i >= m_Meshes.Length) Array.Resize(ref m_Meshes, i + 1);
        m_Meshes[i] = mesh;
    }

    /// <summary>A uniformly random voiceover; an empty one (no clip, volume 0) when there are none.</summary>
    public AudioClipWithVolume GetRandomVoiceover()
    {
        if (m_Voiceovers is not { Length: > 0 } list) return new AudioClipWithVolume(null, 0f);
        return list[Engine.Random.Range(0, list.Length)];
    }
}
