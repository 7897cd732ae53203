#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using RendererComponent = Engine.Rendering.Renderer;

namespace PimoPlayset.Spots;

/// <summary>
/// A shader wave on a renderer: an amplitude, a wavelength and a phase that walks by its velocity (turns per update),
/// staying within (−1, 1) with the sign of its walk. Nothing is written to a renderer whose material lacks any of them.
/// The flames' and the ponds' waves are this one wave; each finds its own renderer.
/// </summary>
public abstract class ShaderWave : ScriptComponent
{
    public const string AmplitudeProperty = "_Amplitude", WavelengthProperty = "_Wavelength", PhaseProperty = "_Phase";

    [SerializeField] private RendererComponent? m_Renderer;
    [SerializeField] private float m_Amplitude;
    [SerializeField] private float m_Wavelength;
    [SerializeField] private float m_Phase;
    [SerializeField] private float m_Velocity;

    private MaterialPropertyBlock? m_MaterialPropertyBlock;

    public int AmplitudePropertyID { get; set; } = Shader.PropertyToID(AmplitudeProperty);
    public int WavelengthPropertyID { get; set; } = Shader.PropertyToID(WavelengthProperty);
    public int PhasePropertyID { get; set; } = Shader.PropertyToID(PhaseProperty);

    /// <summary>The renderer the wave is written to: the one set, else the one <see cref="FindRenderer"/> gives.</summary>
    public RendererComponent? Renderer
    {
        get => m_Renderer != null ? m_Renderer : m_Renderer = FindRenderer();
        set => m_Renderer = value;
    }

    /// <summary>The renderer to use when none is set (asked again while it gives none).</summary>
    protected abstract RendererComponent? FindRenderer();

    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }
    public float Wavelength { get => m_Wavelength; set => m_Wavelength = value; }
    public float Velocity { get => m_Velocity; set => m_Velocity = value; }

    public float Phase
    {
        get => m_Phase;
        set => m_Phase = value % 1f;
    }

    public MaterialPropertyBlock MaterialPropertyBlock
    {
        get
        {
            if (m_MaterialPropertyBlock != null) return m_MaterialPropertyBlock;
            m_MaterialPropertyBlock = new MaterialPropertyBlock();
            Renderer?.GetPropertyBlock(m_MaterialPropertyBlock);
            return m_MaterialPropertyBlock;
        }
    }

    /// <summary>Whether the renderer's material has all three properties.</summary>
    protected bool HasProperties =>
        Renderer is { } renderer && renderer.sharedMaterial is { } material
        && material.HasProperty(AmplitudePropertyID) && material.HasProperty(WavelengthPropertyID) && material.HasProperty(PhasePropertyID);

    protected override void Start() => ApplyProperties();

    public void UpdateWave()
    {
        Phase = m_Phase + m_Velocity;
        ApplyProperties();
    }

    public void ApplyProperties()
    {
        if (!HasProperties) return;
        var block = MaterialPropertyBlock;
        block.SetFloat(AmplitudePropertyID, m_Amplitude);
        block.SetFloat(WavelengthPropertyID, m_Wavelength);
        block.SetFloat(PhasePropertyID, m_Phase);
        Renderer!.SetPropertyBlock(block);
    }
}
