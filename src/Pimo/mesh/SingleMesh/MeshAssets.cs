using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace PimoEngine;

/// <summary>
/// One frame of a single-mesh animation: its mesh and the content rectangle it was drawn on, with the anchor (a
/// fraction of that rectangle) at the mesh's origin.
/// </summary>
public sealed class MeshAsset : ScriptableAsset
{
    [SerializeField] private Vector2 m_AnchorPoint;
    [SerializeField] private Vector2 m_ContentSize;
    [SerializeField] private bool m_IsOpaque;
    [SerializeField] private Mesh? m_Mesh;

    public Vector2 AnchorPoint { get => m_AnchorPoint; set => m_AnchorPoint = value; }

    public Vector2 ContentSize { get => m_ContentSize; set => m_ContentSize = value; }

    /// <summary>Carried for content; nothing reads it at run time.</summary>
    public bool IsOpaque { get => m_IsOpaque; set => m_IsOpaque = value; }

    public Mesh? Mesh { get => m_Mesh; set => m_Mesh = value; }

    /// <summary>The mesh's own bounds; a zero box without a mesh.</summary>
    public Bounds Bounds => m_Mesh != null ? m_Mesh.bounds : new Bounds(Vector3.zero, Vector3.zero);

    /// <summary>The content rectangle placed so that the anchor lies at the origin.</summary>
    public Bounds Crop
    {
        get
        {
            var box = new Bounds();
            box.SetMinMax(
                new Vector3((0f - m_AnchorPoint.x) * m_ContentSize.x, (0f - m_AnchorPoint.y) * m_ContentSize.y, 0f),
                new Vector3((1f - m_AnchorPoint.x) * m_ContentSize.x, (1f - m_AnchorPoint.y) * m_ContentSize.y, 0f));
            return box;
        }
    }

    public static implicit operator Mesh?(MeshAsset? asset) => asset != null && asset.m_Mesh != null ? asset.m_Mesh : null;
}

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

/// <summary>The sounds bound to one frame number.</summary>
[Serializable]
public sealed class MeshAudioAssetBinding
{
    [SerializeField] private List<AudioClip?> m_AudioClips = [];
    [SerializeField] private int m_Frame;

    public List<AudioClip?> AudioClips { get => m_AudioClips; set => m_AudioClips = value ?? []; }

    public int Frame { get => m_Frame; set => m_Frame = value; }
}

/// <summary>Sound clips bound to frame numbers of a single-mesh animation.</summary>
public sealed class MeshAudioAsset : ScriptableAsset
{
    [SerializeField] private List<MeshAudioAssetBinding>? m_BindingList = [];

    private Dictionary<int, MeshAudioAssetBinding>? m_BindingDictionary;

    public List<MeshAudioAssetBinding> BindingList
    {
        get => m_BindingList ??= [];
        set
        {
            m_BindingList = value ?? [];
            m_BindingDictionary = null;
        }
    }

    // Built from the stored list on first use; a later binding of a frame replaces an earlier one.
    private Dictionary<int, MeshAudioAssetBinding> Bindings
    {
        get
        {
            if (m_BindingDictionary != null) return m_BindingDictionary;
            var table = new Dictionary<int, MeshAudioAssetBinding>();
            foreach (var binding in BindingList)
            {
                if (binding != null) table[binding.Frame] = binding;
            }
            return m_BindingDictionary = table;
        }
    }

    /// <summary>Binds the clip to the frame; false when the frame already has it.</summary>
    public bool AddAudioClip(int frame, AudioClip? clip)
    {
        var table = Bindings;
        if (!table.TryGetValue(frame, out var binding))
        {
            binding = new MeshAudioAssetBinding { Frame = frame };
            table[frame] = binding;
        }
        if (binding.AudioClips.Contains(clip)) return false;
        binding.AudioClips.Add(clip);
        RebuildList();
        return true;
    }

    /// <summary>Unbinds the clip from the frame, dropping a binding left empty; false when it was not bound.</summary>
    public bool RemoveAudioClip(int frame, AudioClip? clip)
    {
        var table = Bindings;
        if (!table.TryGetValue(frame, out var binding) || !binding.AudioClips.Remove(clip)) return false;
        if (binding.AudioClips.Count == 0) table.Remove(frame);
        RebuildList();
        return true;
    }

    /// <summary>The bound frame numbers, ascending.</summary>
    public int[] GetFrames()
    {
        var frames = Bindings.Keys.ToArray();
        Array.Sort(frames);
        return frames;
    }

    /// <summary>A copy of the frame's clips, or null when the frame has none bound.</summary>
    public AudioClip?[]? GetAudioClips(int frame) =>
        Bindings.TryGetValue(frame, out var binding) ? binding.AudioClips.ToArray() : null;

    public void Clear()
    {
        m_BindingDictionary = new Dictionary<int, MeshAudioAssetBinding>();
        m_BindingList = [];
    }

    private void RebuildList() => m_BindingList = Bindings.Values.ToList();
}
