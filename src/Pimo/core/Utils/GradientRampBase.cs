#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Rendering;

namespace PimoUtils;

/// <summary>
/// A backdrop whose shader reads its colours from a ramp: one column per colour gradient, each sampled at 128
/// heights from the bottom up. The renderer beside it gets the ramp as "_MainTex" and the progress (0 to 1) as
/// "_Progress"; how the shader maps them onto the backdrop is the shader's.
/// </summary>
public abstract class GradientRampBase : ScriptComponent
{
    public const int GRADIENT_MAX_COLORS = 128;

    private static readonly int MainTex = Shader.PropertyToID("_MainTex");
    private static readonly int ProgressId = Shader.PropertyToID("_Progress");

    [SerializeField] private float m_Interval;
    [SerializeField] private List<Engine.Gradient>? m_GradientColors;

    private Texture2D? m_ColorRamp;
    private MaterialPropertyBlock? m_MaterialPropertyBlock;
    private Renderer? m_Renderer;

    /// <summary>Written values are clamped to 0..1 and handed to the renderer at once.</summary>
    public float Progress
    {
        get => m_Interval;
        set
        {
            m_Interval = Mathf.Clamp01(value);
            UpdateProgress();
        }
    }

    public List<Engine.Gradient> GradientColors
    {
        get => m_GradientColors ??= [];
        internal set => m_GradientColors = value;
    }

    /// <summary>The kept ramp when its size still fits the gradients; otherwise a new one, kept from then on.</summary>
    public Texture2D ColorRamp
    {
        get
        {
            int width = GradientColors.Count;
            if (m_ColorRamp != null && m_ColorRamp.width == width && m_ColorRamp.height == GRADIENT_MAX_COLORS) return m_ColorRamp;
            if (m_ColorRamp != null) Destroy(m_ColorRamp);
            m_ColorRamp = new Texture2D(width, GRADIENT_MAX_COLORS, TextureFormat.RGBA32, false)
            {
                name = name + " Ramp",
                filterMode = FilterMode.Bilinear,
                wrapMode = TextureWrapMode.Clamp,
            };
            return m_ColorRamp;
        }
    }

    public MaterialPropertyBlock MaterialPropertyBlock => m_MaterialPropertyBlock ??= new MaterialPropertyBlock();

    public Renderer? Renderer => m_Renderer != null ? m_Renderer : m_Renderer = GetComponent<Renderer>();

    protected override void Start()
    {
        CreateColorRamp();
        UpdateProgress();
    }

    /// <summary>Settings changed while authoring: the ramp and the progress are handed over again.</summary>
    public void OnValidate()
    {
        CreateColorRamp();
        UpdateProgress();
    }

    /// <summary>The one gradient of a list left empty: black at the bottom to white at the top, opaque.</summary>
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
        var renderer = Renderer;
        if (renderer == null) return;
        if (GradientColors.Count == 0) InitializeGradientColors();
        var gradients = GradientColors;
        var ramp = ColorRamp;
        int width = gradients.Count;
        var pixels = new Color32[width * GRADIENT_MAX_COLORS];
        for (int i = 0; i < width; i++)
        {
            var gradient = gradients[i];
            for (int j = 0; j < GRADIENT_MAX_COLORS; j++)
            {
                var colour = gradient != null ? gradient.Evaluate(j / (float)(GRADIENT_MAX_COLORS - 1)) : Color.clear;
                pixels[j * width + i] = colour;
            }
        }
        ramp.SetPixels32(pixels);
        ramp.Apply();
        MaterialPropertyBlock.SetTexture(MainTex, ramp);
        renderer.SetPropertyBlock(MaterialPropertyBlock);
    }

    public void UpdateProgress()
    {
        var renderer = Renderer;
        if (renderer == null) return;
        MaterialPropertyBlock.SetFloat(ProgressId, m_Interval);
        renderer.SetPropertyBlock(MaterialPropertyBlock);
    }

    protected override void OnDestroy()
    {
        if (m_ColorRamp != null) Destroy(m_ColorRamp);
    }
}
