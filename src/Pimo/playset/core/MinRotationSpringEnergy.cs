/*
 * Holds a minimum of swing in a rotation spring or a stretch spring, with one component for each
 * kind. On enable, a component measures the energy, gives the body a single push for any shortfall
 * and then subscribes to the body's movement notice. Each notice measures again and overwrites the
 * spring's damping, so a value set on the spring elsewhere lasts only until the next notice. The
 * spring must be assigned before enabling, since without it nothing is subscribed.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>
/// Keeps a rotation spring swinging: when enabled it tops the swing up to the minimum energy, and while the energy
/// is at or below the minimum the spring swings undamped (damping 0), else with this component's damping.
/// </summary>
public class MinRotationSpringEnergy : ScriptComponent
{
    [SerializeField] private RotationSpring? m_Spring;
    [SerializeField] private float m_MinEnergy;
    [SerializeField] private float m_Damping;

    /// <summary>
    /// The body actually hooked, so that unhooking still reaches it after the spring has been
    /// replaced.
    /// </summary>
    private Rotatable? _subscribed;
    private Action<Rotatable>? _onRotate;

    public RotationSpring? Spring { get => m_Spring; set => m_Spring = value; }

    public float MinEnergy { get => m_MinEnergy; set => m_MinEnergy = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    /// <summary>From the local angle: x = wrap180(Degrees − rest) in radians × Length; (|v|² + k x²) / 2. 0 without a spring or body.</summary>
    public float Energy
    {
        get
        {
            if (m_Spring == null || m_Spring.Rotatable is not { } body) return 0f;
            // Angle times length gives an arc length, which puts the displacement in the same unit
            // as the linear velocity: 90 degrees at length 2 is about 3.14.
            float x = Rotatable.Wrap180(body.Degrees - m_Spring.RestAngle) * (MathF.PI / 180f) * body.Length;
            return (body.LinearVelocity.sqrMagnitude + m_Spring.Stiffness * x * x) / 2f;
        }
    }

    /// <summary>
    /// A missing spring or body counts as above the minimum, although Energy reads 0 then.
    /// </summary>
    public bool IsAboveMinEnergy => m_Spring == null || m_Spring.Rotatable == null || Energy > m_MinEnergy;

    protected override void OnEnable()
    {
        if (m_Spring == null || m_Spring.Rotatable is not { } body) return;
        float deficit = MathF.Max(0f, m_MinEnergy - Energy);
        // Solves a² / 2 = deficit: a shortfall of 8 gives a speed of 4, which at length 2 becomes
        // a torque of 2. A zero length gets no push, as it cannot be divided by.
        float a = MathF.Sqrt(2f * deficit);
        float length = body.Length;
        if (length > 0f) body.ApplyTorque(a / length);
        Unsubscribe();
        _onRotate ??= OnRotate;
        body.OnDidRotate += _onRotate;
        _subscribed = body;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is { } body && _onRotate != null) body.OnDidRotate -= _onRotate;
        _subscribed = null;
    }

    private void OnRotate(Rotatable _)
    {
        if (m_Spring == null) return;
        m_Spring.Damping = IsAboveMinEnergy ? m_Damping : 0f;
    }
}

/// <summary>The stretching twin of <see cref="MinRotationSpringEnergy"/>.</summary>
public class MinStretchSpringEnergy : ScriptComponent
{
    [SerializeField] private StretchSpring? m_Spring;
    [SerializeField] private float m_MinEnergy;
    [SerializeField] private float m_Damping;

    private Stretchable? _subscribed;
    private Action<Stretchable>? _onStretch;

    public StretchSpring? Spring { get => m_Spring; set => m_Spring = value; }

    public float MinEnergy { get => m_MinEnergy; set => m_MinEnergy = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public float Energy
    {
        get
        {
            if (m_Spring == null || m_Spring.Stretchable is not { } body) return 0f;
            // Already a distance, so no length enters: stiffness 2, x = 3 and v = 4 give (18 + 16)
            // / 2 = 17.
            float x = body.StretchDistance - m_Spring.RestOffset;
            float v = body.DistanceVelocity;
            return (m_Spring.Stiffness * x * x + v * v) / 2f;
        }
    }

    public bool IsAboveMinEnergy => m_Spring == null || m_Spring.Stretchable == null || Energy > m_MinEnergy;

    protected override void OnEnable()
    {
        if (m_Spring == null || m_Spring.Stretchable is not { } body) return;
        float deficit = MathF.Max(0f, m_MinEnergy - Energy);
        // The push goes down the y axis whichever way the body is moving, and is zero when the
        // energy already suffices.
        body.ApplyForce(MathF.Sqrt(2f * deficit) * new Vector2(0f, -1f));
        Unsubscribe();
        _onStretch ??= OnStretch;
        body.OnDidStretch += _onStretch;
        _subscribed = body;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is { } body && _onStretch != null) body.OnDidStretch -= _onStretch;
        _subscribed = null;
    }

    private void OnStretch(Stretchable _)
    {
        if (m_Spring == null) return;
        // Exactly at the minimum the damping is already 0, because the comparison is strict.
        m_Spring.Damping = IsAboveMinEnergy ? m_Damping : 0f;
    }
}
