#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using RendererComponent = Engine.Rendering.Renderer;

namespace PimoPlayset.Spots.Water;

/// <summary>
/// A wave on a water mesh: its shader reads an amplitude, a wavelength and a phase; the phase walks by the velocity
/// (turns per frame) once per frame, staying within (−1, 1) with the sign of its walk.
/// </summary>
public class PondWave : ScriptComponent
{
    public const string AmplitudeProperty = "_Amplitude", WavelengthProperty = "_Wavelength", PhaseProperty = "_Phase";

    [SerializeField] private RendererComponent? m_Renderer;
    [SerializeField] private float m_Amplitude;
    [SerializeField] private float m_Wavelength;
    [SerializeField] private float m_Phase;
    [SerializeField] private float m_Velocity;

    private MaterialPropertyBlock? m_MaterialPropertyBlock;

    public int AmplitudePropertyID { get; set; }
    public int WavelengthPropertyID { get; set; }
    public int PhasePropertyID { get; set; }

    public RendererComponent? Renderer
    {
        get => m_Renderer != null ? m_Renderer : m_Renderer = GetComponentInChildren<RendererComponent>();
        set => m_Renderer = value;
    }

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

    public bool IsEnabled =>
        Renderer is { } renderer && renderer.sharedMaterial is { } material
        && material.HasProperty(AmplitudePropertyID) && material.HasProperty(WavelengthPropertyID) && material.HasProperty(PhasePropertyID);

    protected override void Awake()
    {
        AmplitudePropertyID = Shader.PropertyToID(AmplitudeProperty);
        WavelengthPropertyID = Shader.PropertyToID(WavelengthProperty);
        PhasePropertyID = Shader.PropertyToID(PhaseProperty);
    }

    protected override void Start() => ApplyProperties();

    public void UpdateWave()
    {
        m_Phase = (m_Phase + m_Velocity) % 1f;
        ApplyProperties();
    }

    public void ApplyProperties()
    {
        if (!IsEnabled) return;
        var block = MaterialPropertyBlock;
        block.SetFloat(AmplitudePropertyID, m_Amplitude);
        block.SetFloat(WavelengthPropertyID, m_Wavelength);
        block.SetFloat(PhasePropertyID, m_Phase);
        Renderer!.SetPropertyBlock(block);
    }
}

/// <summary>Walks the waves that belong to no pond.</summary>
public class PondWaveDriver : SpotDriver
{
    [SerializeField] private PondWave[]? m_Waves;

    public PondWave[] Waves
    {
        get => m_Waves is { Length: > 0 } ? m_Waves : m_Waves = GetComponentsInChildren<PondWave>();
        set => m_Waves = value;
    }

    public override void UpdateDriver()
    {
        foreach (var wave in Waves) wave.UpdateWave();
    }
}
