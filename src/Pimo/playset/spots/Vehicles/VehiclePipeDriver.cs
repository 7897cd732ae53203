#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Effects;
using PimoPlayset.Rigs;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.Spots.Vehicles;

/// <summary>
/// A pipe on a vehicle (a smokestack, an exhaust) that winds in as the vehicle covers ground and, at the end of each
/// cycle, springs back out and puffs: a sound and a burst of particles, at once or after a delay. A new puff while one
/// is pending restarts the delay.
/// </summary>
public class VehiclePipeDriver : ScriptComponent
{
    [SerializeField] private ParallaxParticles? m_Particles;
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private float m_AudioDelay;
    [SerializeField] private float m_Freq;
    [SerializeField] private float m_WindupDist;

    private float m_Phase;
    private StretchSpring? m_Spring;
    private bool _lookedSpring;

    public ParallaxParticles? Particles { get => m_Particles; set => m_Particles = value; }
    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    /// <summary>Seconds from the end of a cycle to its puff; 0 puffs at once.</summary>
    public float AudioDelay { get => m_AudioDelay; set => m_AudioDelay = value; }

    /// <summary>Cycles per unit of horizontal distance.</summary>
    public float Freq { get => m_Freq; set => m_Freq = value; }

    public float WindupDist { get => m_WindupDist; set => m_WindupDist = value; }

    /// <summary>Seconds until the pending puff; 0 when none is pending.</summary>
    public float TimeUntilAudio { get; set; }

    /// <summary>Within [0, 1); writing past a whole cycle keeps the remainder and starts a puff.</summary>
    public float Phase
    {
        get => m_Phase;
        set
        {
            float wrapped = value % 1f;
            m_Phase = wrapped;
            if (wrapped != value) Fire();
        }
    }

    public StretchSpring? Spring
    {
        get
        {
            if (_lookedSpring) return m_Spring;
            _lookedSpring = true;
            return m_Spring = GetComponentInChildren<StretchSpring>(false);
        }
    }

    public Stretchable? Stretchable => Spring?.Stretchable;

    /// <summary>One step for a vehicle moving at the velocity: wind up, advance the phase, count down a pending puff.</summary>
    public void UpdatePipe(Vector2 velocity)
    {
        if (Spring is { } spring)
        {
            float p2 = m_Phase * m_Phase;
            spring.RestOffset = -m_WindupDist * p2 * p2;
        }
        UpdatePhase(velocity);
        if (TimeUntilAudio > 0f)
        {
            TimeUntilAudio -= Engine.Time.fixedDeltaTime;
            if (TimeUntilAudio <= 0f)
            {
                TimeUntilAudio = 0f;
                Puff();
            }
        }
    }

    /// <summary>Only the horizontal distance counts.</summary>
    public void UpdatePhase(Vector2 velocity) => Phase = m_Phase + MathF.Abs(velocity.x) * m_Freq;

    /// <summary>Starts a puff: at once without a delay, else after it.</summary>
    public void Fire()
    {
        if (m_AudioDelay == 0f) Puff();
        else TimeUntilAudio = m_AudioDelay;
    }

    private void Puff()
    {
        AudioUtil.PlayAudio(m_Audio);
        if (m_Particles != null) m_Particles.Play();
    }
}

/// <summary>
/// Holds a pipe body on a point of a dock under gravity: thrown up, it falls back onto the point and never below it.
/// Each dock update that leaves the body on the point (within the gravity step) raises <see cref="OnDidApplyAnchor"/>.
/// </summary>
public class VehiclePipeSocketAnchor : ScriptComponent
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IDock))] private ScriptComponent? m_Dock;
    [SerializeField] private float m_Gravity;

    private Moveable? m_Moveable;
    private IDock? _subscribed;
    private Action<IDock>? _onDock;

    public event Action<VehiclePipeSocketAnchor>? OnDidApplyAnchor;

    public ScriptComponent? DockComponent { get => m_Dock; set => m_Dock = value; }

    public IDock? Dock => m_Dock is IDock dock && m_Dock.IsAlive() ? dock : null;

    public float GravityStrength { get => m_Gravity; set => m_Gravity = value; }

    public Vector2 Gravity => m_Gravity * Vector2.down;

    /// <summary>The anchor point in the dock's local space.</summary>
    public Vector2 AnchorPoint { get; set; }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    private Action<IDock> DockHandler => _onDock ??= _ => ApplyAnchor();

    protected override void OnEnable()
    {
        if (Dock is not { } dock) return;
        if (Moveable is { } body)
        {
            var local = dock.Transform.InverseTransformPoint(body.transform.position);
            AnchorPoint = new Vector2(local.x, local.y);
        }
        dock.OnDidUpdate -= DockHandler;
        dock.OnDidUpdate += DockHandler;
        _subscribed = dock;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnDidUpdate -= DockHandler;
        _subscribed = null;
    }

    private void ApplyAnchor()
    {
        if (Moveable is not { } body || _subscribed is not { } dock) return;
        var p = body.Position;
        float falling = p.y + body.Velocity.y - m_Gravity;
        var anchor = dock.Transform.TransformPoint(new Vector3(AnchorPoint.x, AnchorPoint.y, 0f));
        float height = MathF.Max(anchor.y, falling);
        body.Velocity = new Vector2(anchor.x - p.x, height - p.y);
        body.ApplyVelocity();
        if (m_Gravity >= MathF.Abs(height - anchor.y)) OnDidApplyAnchor?.Invoke(this);
    }
}
