#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Rendering;

namespace PimoUtils;

public enum GradientOrientation
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>A unit quad on its object's mesh filter, coloured from one colour to another across or down.</summary>
[RequireComponent(typeof(MeshFilter), typeof(MeshRenderer))]
public sealed class Gradient : ScriptComponent
{
    public GradientOrientation Orientation;
    public Color From;
    public Color To;

    private Mesh? m_Mesh;
    private Vector3[]? m_Vertices;
    private int[]? m_Triangles;
    private Color32[]? m_Colors;
    private bool _coloured;
    private (GradientOrientation orientation, Color from, Color to) _shown;

    protected override void Reset()
    {
        Orientation = GradientOrientation.Vertical;
        From = Color.black;
        To = Color.white;
    }

    protected override void Update()
    {
        if (m_Mesh is null)
        {
            m_Vertices = [new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f), new(-0.5f, -0.5f, 0f)];
            m_Triangles = [0, 1, 2, 0, 2, 3];
            m_Colors = new Color32[4];
            m_Mesh = new Mesh { name = "Gradient", hideFlags = HideFlags.HideAndDontSave, vertices = m_Vertices, triangles = m_Triangles };
            m_Mesh.RecalculateBounds();
            m_Mesh.RecalculateNormals();
            GetComponent<MeshFilter>()!.sharedMesh = m_Mesh;
        }
        // The colours are written again only when a setting changed; the picture is the same as writing them each frame.
        var wanted = (Orientation, From, To);
        if (_coloured && wanted == _shown) return;
        Color32 from = From, to = To;
        var colors = m_Colors!;
        if (Orientation == GradientOrientation.Vertical)
        {
            colors[0] = from; colors[1] = from; colors[2] = to; colors[3] = to;
        }
        else
        {
            colors[0] = from; colors[1] = to; colors[2] = to; colors[3] = from;
        }
        m_Mesh.colors32 = colors;
        _shown = wanted;
        _coloured = true;
    }

    protected override void OnDestroy()
    {
        if (m_Mesh is null) return;
        if (Application.isPlaying) Destroy(m_Mesh);
        else DestroyImmediate(m_Mesh);
        m_Mesh = null;
    }
}

/// <summary>
/// A sky whose colour is read from a ramp texture by a progress value: one column per colour gradient, the
/// position along each gradient upward (128 rows). The renderer's shader reads "_MainTex" and "_Progress".
/// </summary>
public sealed class SkyGradient : ScriptComponent
{
    public const int GRADIENT_MAX_COLORS = 128;

    [SerializeField] private float m_Interval;
    [SerializeField] private List<Engine.Gradient>? m_GradientColors;

    private Texture2D? m_ColorRamp;
    private MaterialPropertyBlock? m_PropertyBlock;
    private Renderer? m_Renderer;

    /// <summary>Written values are clamped to [0, 1] and passed to the renderer.</summary>
    public float Progress
    {
        get => m_Interval;
        set
        {
            m_Interval = Math.Clamp(value, 0f, 1f);
            UpdateProgress();
        }
    }

    public List<Engine.Gradient> GradientColors => m_GradientColors ??= [];

    public Texture2D? ColorRamp => m_ColorRamp;

    public MaterialPropertyBlock PropertyBlock => m_PropertyBlock ??= new MaterialPropertyBlock();

    public Renderer? Renderer => m_Renderer != null ? m_Renderer : m_Renderer = GetComponent<Renderer>();

    protected override void Start()
    {
        CreateColorRamp();
        UpdateProgress();
    }

    /// <summary>Editor validation: rebuild the ramp and pass the progress again.</summary>
    public void OnValidate()
    {
        CreateColorRamp();
        UpdateProgress();
    }

    public void UpdateProgress()
    {
        if (Renderer is not { } renderer) return;
        PropertyBlock.SetFloat("_Progress", m_Interval);
        renderer.SetPropertyBlock(PropertyBlock);
    }

    public void InitializeGradientColors()
    {
        var gradient = new Engine.Gradient();
        gradient.SetKeys(
            [new GradientColorKey(Color.black, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
        GradientColors.Clear();
        GradientColors.Add(gradient);
    }

    public void CreateColorRamp()
    {
        if (Renderer is not { } renderer) return;
        if (GradientColors.Count == 0) InitializeGradientColors();
        int width = GradientColors.Count;
        if (m_ColorRamp is null || m_ColorRamp.width != width || m_ColorRamp.height != GRADIENT_MAX_COLORS)
        {
            if (m_ColorRamp is not null) Destroy(m_ColorRamp);
            m_ColorRamp = new Texture2D(width, GRADIENT_MAX_COLORS, TextureFormat.RGBA32, false)
            {
                filterMode = FilterMode.Bilinear,
                wrapMode = TextureWrapMode.Clamp,
            };
        }
        var pixels = new Color32[width * GRADIENT_MAX_COLORS];
        for (int i = 0; i < width; i++)
            for (int j = 0; j < GRADIENT_MAX_COLORS; j++)
                pixels[j * width + i] = GradientColors[i].Evaluate(j / (float)(GRADIENT_MAX_COLORS - 1));
        m_ColorRamp.SetPixels32(pixels);
        m_ColorRamp.Apply();
        PropertyBlock.SetTexture("_MainTex", m_ColorRamp);
        renderer.SetPropertyBlock(PropertyBlock);
    }

    protected override void OnDestroy()
    {
        if (m_ColorRamp is not null) Destroy(m_ColorRamp);
    }
}

public static class RendererExtensions
{
    /// <summary>The renderer's world bounds; a renderer with nothing to draw gives a zero-size box at its object.</summary>
    public static Bounds GetBounds(this Renderer renderer)
    {
        var bounds = renderer.bounds;
        if (bounds.size == Vector3.zero) bounds.center = renderer.transform.position;
        return bounds;
    }
}
