#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoPlayset.Spots;
using RendererComponent = Engine.Rendering.Renderer;

namespace PimoPlayset.Effects.Fire;

/// <summary>One flame of a fire: its shader wave walks and its stretch flickers once per fire update.</summary>
public class FireFlameDriver : ScriptComponent
{
    private FireFlameWave? m_Wave;
    private Rotatable? m_Rotatable;
    private FireFlameStretch? m_Stretch;
    private Moveable? m_Moveable;
    private bool _looked;

    public FireFlameWave? Wave => Look().m_Wave;

    public Rotatable? Rotatable => Look().m_Rotatable;

    public FireFlameStretch? Stretch => Look().m_Stretch;

    public Moveable? Moveable => Look().m_Moveable;

    private FireFlameDriver Look()
    {
        if (_looked) return this;
        _looked = true;
        m_Wave = GetComponent<FireFlameWave>();
        m_Rotatable = GetComponent<Rotatable>();
        m_Stretch = GetComponentInChildren<FireFlameStretch>(false);
        m_Moveable = GetComponent<Moveable>();
        return this;
    }

    public void UpdateFlame()
    {
        Look();
        m_Wave?.UpdateWave();
        m_Stretch?.UpdateStretch();
    }

    /// <summary>Pushes the flame over: its rotatable takes the force and turns by its angular velocity.</summary>
    public void ApplyForce(Vector2 force)
    {
        if (Rotatable is not { } rotatable) return;
        rotatable.ApplyForce(force);
        rotatable.ApplyVelocity();
    }
}

/// <summary>The shader wave of a flame (<see cref="ShaderWave"/>): written to the first active mesh renderer below it, looked for once.</summary>
public class FireFlameWave : ShaderWave
{
    private bool _lookedRenderer;

    protected override RendererComponent? FindRenderer()
    {
        if (_lookedRenderer) return null;
        _lookedRenderer = true;
        return GetComponentInChildren<MeshRenderer>(false);
    }
}

/// <summary>
/// The stretch flicker of a flame: its stretchable's stretch scale is the base scale plus the sum of its sine curves,
/// each advanced after it is read.
/// </summary>
public class FireFlameStretch : ScriptComponent
{
    [SerializeField] private bool m_StartEnabled = true;
    [SerializeField] private Stretchable? m_Stretchable;

    private FireSineCurve[]? m_Curves;
    private bool _lookedStretchable;

    public int DriverPriority => 0;

    public bool StartEnabled { get => m_StartEnabled; set => m_StartEnabled = value; }

    public float BaseStretchScale { get; set; }

    public bool IsStretchEnabled { get; private set; }

    /// <summary>Set by <see cref="EnableStretch"/>; the stretch itself does not read it.</summary>
    public bool Flip { get; private set; }

    public Stretchable? Stretchable
    {
        get
        {
            if (m_Stretchable == null && !_lookedStretchable)
            {
                _lookedStretchable = true;
                m_Stretchable = GetComponentInParent<Stretchable>();
            }
            return m_Stretchable;
        }
        set => m_Stretchable = value;
    }

    public FireSineCurve[] Curves => m_Curves ??= GetComponents<FireSineCurve>();

    protected override void OnEnable()
    {
        BaseStretchScale = CurrentStretchScale;
        if (m_StartEnabled) IsStretchEnabled = true;
    }

    private float CurrentStretchScale => Stretchable is { } s ? s.StretchScale : BaseStretchScale;

    public void UpdateStretch()
    {
        if (!IsStretchEnabled || Stretchable is not { } stretchable) return;
        float s = BaseStretchScale;
        foreach (var curve in Curves)
        {
            s += curve.Evaluate();
            curve.Advance();
        }
        stretchable.StretchScale = s;
    }

    public void EnableStretch(bool flip)
    {
        Flip = flip;
        BaseStretchScale = CurrentStretchScale;
        IsStretchEnabled = true;
    }

    public void DisableStretch() => IsStretchEnabled = false;

    /// <summary>Puts the stretch scale back to the base.</summary>
    public new void Reset()
    {
        if (Stretchable is { } s) s.StretchScale = BaseStretchScale;
    }
}

/// <summary>One sine curve of a flame's flicker: amplitude × sin(2π × phase), the phase walking by the speed.</summary>
public class FireSineCurve : ScriptComponent
{
    [SerializeField] private float m_Amplitude;
    [SerializeField] private float m_Phase;
    [SerializeField] private float m_Speed;

    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }
    public float Phase { get => m_Phase; set => m_Phase = value; }
    public float Speed { get => m_Speed; set => m_Speed = value; }

    public float Evaluate() => m_Amplitude * MathF.Sin(2f * MathF.PI * m_Phase);

    /// <summary>The phase walks by the speed, wrapped into [0, 1).</summary>
    public void Advance()
    {
        float p = m_Phase + m_Speed;
        p -= MathF.Floor(p);
        m_Phase = p >= 1f ? 0f : p;
    }
}
