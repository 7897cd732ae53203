using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace PimoMesh;

/// <summary>
/// A frame-based layered mesh animation: its frames in playing order, each holding one mesh per drawing layer and
/// the sounds that belong to it, played at <see cref="FramesPerSecond"/>.
/// </summary>
public sealed class MeshAnimation : ScriptableAsset
{
    [SerializeField] private Vector2 m_AnchorPoint;
    [SerializeField] private Vector2 m_ContentSize;
    [SerializeField] private MeshAnimationFrame[]? m_Frames;
    [SerializeField] private int m_FramesPerSecond;
    [SerializeField] private MeshAnimationLayer[]? m_Layers;
    [SerializeField] private int m_PixelsPerMeter;
    [SerializeField] private string? m_Version;

    private string? _assetBundlePath;
    private bool _assetBundlePathLocked;

    /// <summary>Anchor point of the artwork, kept with the asset.</summary>
    public Vector2 AnchorPoint { get => m_AnchorPoint; set => m_AnchorPoint = value; }

    /// <summary>Size of the artwork, kept with the asset.</summary>
    public Vector2 ContentSize { get => m_ContentSize; set => m_ContentSize = value; }

    /// <summary>The frames in playing order. A different array clears <see cref="Version"/>.</summary>
    public MeshAnimationFrame[]? Frames
    {
        get => m_Frames;
        set
        {
            if (!ReferenceEquals(m_Frames, value)) m_Version = null;
            m_Frames = value;
        }
    }

    /// <summary>One record per drawing layer. A different array clears <see cref="Version"/>.</summary>
    public MeshAnimationLayer[]? Layers
    {
        get => m_Layers;
        set
        {
            if (!ReferenceEquals(m_Layers, value)) m_Version = null;
            m_Layers = value;
        }
    }

    public int FramesPerSecond { get => m_FramesPerSecond; set => m_FramesPerSecond = value; }

    public int PixelsPerMeter { get => m_PixelsPerMeter; set => m_PixelsPerMeter = value; }

    public float MetersPerPixel => 1f / m_PixelsPerMeter;

    /// <summary>Names the content revision; animators rebuild their layers when it differs from theirs.</summary>
    public string? Version { get => m_Version; set => m_Version = value; }

    public int FrameCount => m_Frames?.Length ?? 0;

    public int LayerCount => m_Layers?.Length ?? 0;

    /// <summary>Frame count over frames per second, in seconds.</summary>
    public float Duration => (float)FrameCount / m_FramesPerSecond;

    /// <summary>Where the asset was loaded from: written once, and reading it locks it too.</summary>
    public string? AssetBundlePath
    {
        get
        {
            _assetBundlePathLocked = true;
            return _assetBundlePath;
        }
        set
        {
            if (_assetBundlePathLocked) throw new InvalidOperationException("AssetBundlePath is locked.");
            _assetBundlePath = value;
            _assetBundlePathLocked = true;
        }
    }

    public MeshAnimationFrame? GetFrame(int index) =>
        m_Frames != null && index >= 0 && index < m_Frames.Length ? m_Frames[index] : null;

    public MeshAnimationLayer? GetLayer(int index) =>
        m_Layers != null && index >= 0 && index < m_Layers.Length ? m_Layers[index] : null;

    public Mesh? GetMesh(int frameIndex, int layerIndex) => GetFrame(frameIndex)?.GetMesh(layerIndex);

    public static Mesh? GetMesh(MeshAnimation? animation, int frameIndex, int layerIndex) =>
        animation == null ? null : animation.GetMesh(frameIndex, layerIndex);

    /// <summary>Gives the asset a fresh version from its name, layer and frame counts and the local time.</summary>
    public void ResetVersion() =>
        m_Version = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}_{2}_{3}",
            name, LayerCount, FrameCount, DateTime.Now.Ticks / 10_000);
}

/// <summary>One frame: a mesh per layer (a missing one shows nothing) and the sounds that start with the frame.</summary>
[Serializable]
public sealed class MeshAnimationFrame
{
    [SerializeField] private AudioClip?[]? m_AudioClips;
    [SerializeField] private Mesh?[]? m_Meshes;

    public AudioClip?[]? AudioClips { get => m_AudioClips; set => m_AudioClips = value; }

    public Mesh?[]? Meshes { get => m_Meshes; set => m_Meshes = value; }

    public Mesh? GetMesh(int layerIndex) =>
        m_Meshes != null && layerIndex >= 0 && layerIndex < m_Meshes.Length ? m_Meshes[layerIndex] : null;
}

/// <summary>One drawing layer: its meshes indexed by frame.</summary>
[Serializable]
public sealed class MeshAnimationLayer
{
    [SerializeField] private Mesh?[]? m_Meshes;

    public Mesh?[]? Meshes { get => m_Meshes; set => m_Meshes = value; }

    public Mesh? GetMesh(int frameIndex) =>
        m_Meshes != null && frameIndex >= 0 && frameIndex < m_Meshes.Length ? m_Meshes[frameIndex] : null;
}
