using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace PimoEngine;

/// <summary>
/// A single-mesh animation: one <see cref="MeshAsset"/> per frame shown evenly over <see cref="Duration"/>, the
/// union boxes of the frames, and optionally the sounds bound to frame numbers.
/// </summary>
public sealed class MeshAnimationAsset : ScriptableAsset
{
    [SerializeField] private Vector2 m_AnchorPoint;
    [SerializeField] private MeshAudioAsset? m_Audio;
    [SerializeField] private Bounds m_Bounds;
    [SerializeField] private Vector2 m_ContentSize;
    [SerializeField] private Bounds m_Crop;
    [SerializeField] private float m_Duration;
    [SerializeField] private MeshAsset?[]? m_Meshes;

    public Vector2 AnchorPoint { get => m_AnchorPoint; set => m_AnchorPoint = value; }

    public MeshAudioAsset? Audio { get => m_Audio; set => m_Audio = value; }

    public Bounds Bounds { get => m_Bounds; set => m_Bounds = value; }

    public Vector2 ContentSize { get => m_ContentSize; set => m_ContentSize = value; }

    public Bounds Crop { get => m_Crop; set => m_Crop = value; }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get => m_Duration; set => m_Duration = value; }

    public MeshAsset?[]? Meshes { get => m_Meshes; set => m_Meshes = value; }

    /// <summary>Where the animator that adopted this asset says it is stored; set at run time only.</summary>
    public string? Path { get; set; }

    /// <summary>Seconds per frame; 0 without meshes.</summary>
    public float Interval => m_Meshes is { Length: > 0 } meshes ? m_Duration / meshes.Length : 0f;

    /// <summary>The union of the frames' mesh bounds, always holding the origin.</summary>
    public void RecalculateBounds() => m_Bounds = Union(static m => m.Bounds);

    /// <summary>The union of the frames' crop boxes, always holding the origin.</summary>
    public void RecalculateCrop() => m_Crop = Union(static m => m.Crop);

    private Bounds Union(Func<MeshAsset, Bounds> box)
    {
        var union = new Bounds(Vector3.zero, Vector3.zero);
        if (m_Meshes == null) return union;
        foreach (var mesh in m_Meshes)
        {
            if (mesh != null) union.Encapsulate(box(mesh));
        }
        return union;
    }
}
