#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Physics2D;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Sockets;
using PimoTouch;
using EngineColor = Engine.Color;

namespace PimoPlayset.Spots.Vehicles;

/// <summary>
/// The springy body of a vehicle: pulled toward rest, damped, pressed by loads, snaps and drags, and held between its
/// lower and upper limits (the upper wins when they cross). Forces gathered between steps add up; each step clears them.
/// </summary>
public class VehicleSuspension : ScriptComponent
{
    [SerializeField] private float m_UpperLimit;
    [SerializeField] private float m_LowerLimit;
    [SerializeField] private float m_Mass;
    [SerializeField] private float m_Stiffness;
    [SerializeField] private float m_Damping;
    [SerializeField] private float m_Gravity;
    [SerializeField] private VehiclePipeSocketAnchor? m_PipeAnchor;
    [SerializeField] private float m_Recoil;

    private Moveable? m_Moveable;
    private VehiclePipeSocketAnchor? _pipeSubscribed;
    private Action<VehiclePipeSocketAnchor>? _onPipe;

    public float UpperLimit { get => m_UpperLimit; set => m_UpperLimit = value; }
    public float LowerLimit { get => m_LowerLimit; set => m_LowerLimit = value; }
    public float Mass { get => m_Mass; set => m_Mass = value; }
    public float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }
    public float Damping { get => m_Damping; set => m_Damping = value; }
    public float GravityStrength { get => m_Gravity; set => m_Gravity = value; }

    public Vector2 Gravity => m_Gravity * Vector2.down;

    /// <summary>The pipe whose landings give the body a recoil; set before the suspension is enabled.</summary>
    public VehiclePipeSocketAnchor? PipeAnchor { get => m_PipeAnchor; set => m_PipeAnchor = value; }

    /// <summary>How much of the pipe's vertical velocity is fed back.</summary>
    public float Recoil { get => m_Recoil; set => m_Recoil = value; }

    public Vector2 ExternalForce { get; set; }

    private Action<VehiclePipeSocketAnchor> PipeHandler => _onPipe ??= OnPipeLanded;

    protected override void OnEnable()
    {
        if (m_PipeAnchor == null) return;
        m_PipeAnchor.OnDidApplyAnchor -= PipeHandler;
        m_PipeAnchor.OnDidApplyAnchor += PipeHandler;
        _pipeSubscribed = m_PipeAnchor;
    }

    protected override void OnDisable()
    {
        if (_pipeSubscribed != null) _pipeSubscribed.OnDidApplyAnchor -= PipeHandler;
        _pipeSubscribed = null;
    }

    /// <summary>A pipe landing while moving down pushes the body up; one moving up pulls it down.</summary>
    private void OnPipeLanded(VehiclePipeSocketAnchor anchor)
    {
        float vy = anchor.Moveable != null ? anchor.Moveable.Velocity.y : 0f;
        ExternalForce -= new Vector2(0f, m_Recoil * vy);
    }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    /// <summary>Only the vertical part of a force presses the body.</summary>
    public void ApplyForce(Vector2 force) => ExternalForce += new Vector2(0f, force.y);

    public void UpdateSuspension()
    {
        if (Moveable is { } body)
        {
            // A mass of 0 would divide by zero: it counts as 1.
            float mass = m_Mass > 0f ? m_Mass : 1f;
            var p = body.LocalPosition;
            var u = (1f - m_Damping) * body.LocalVelocity + (ExternalForce - m_Stiffness * p) / mass;
            var target = p + u;
            if (target.y < m_LowerLimit) target.y = m_LowerLimit;
            if (target.y > m_UpperLimit) target.y = m_UpperLimit;
            body.LocalVelocity = target - p;
            body.ApplyVelocity();
        }
        ExternalForce = Vector2.zero;
    }
}

/// <summary>The horizontal motion of a vehicle: mass, friction, travel bounds and rolling wheels.</summary>
public class VehicleMover : ScriptComponent
{
    [SerializeField] private float m_Mass;
    [SerializeField] private float m_Friction;
    [SerializeField] private Rotatable[]? m_Wheels;
    [SerializeField] private float m_LeftBound;
    [SerializeField] private float m_RightBound;
    [SerializeField] private EngineColor m_GizmoColor = EngineColor.black;

    private Moveable? m_Moveable;

    public float Mass { get => m_Mass; set => m_Mass = value; }
    public float Friction { get => m_Friction; set => m_Friction = value; }
    public float LeftBound { get => m_LeftBound; set => m_LeftBound = value; }
    public float RightBound { get => m_RightBound; set => m_RightBound = value; }
    public EngineColor GizmoColor => m_GizmoColor;

    public Rotatable[] Wheels
    {
        get => m_Wheels ??= [];
        set => m_Wheels = value;
    }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public Vector2 Position => Moveable != null ? Moveable.Position : Vector2.zero;

    /// <summary>Writing keeps only the horizontal part, at most a fifth of the room left toward the bound it heads for.</summary>
    public Vector2 Velocity
    {
        get => Moveable != null ? Moveable.Velocity : Vector2.zero;
        set
        {
            if (Moveable is { } body) body.Velocity = Bound(value);
        }
    }

    public Vector2 Bound(Vector2 v)
    {
        float x = Moveable != null ? Moveable.LocalPosition.x : 0f;
        float room = v.x < 0f ? MathF.Max(0f, x - m_LeftBound) : MathF.Max(0f, m_RightBound - x);
        return Vector2.ClampMagnitude(new Vector2(v.x, 0f), 0.2f * room);
    }

    /// <summary>A mass of 0 counts as 1.</summary>
    public void ApplyForce(Vector2 force) => Velocity += force / (m_Mass > 0f ? m_Mass : 1f);

    public void UpdateMover()
    {
        if (Moveable is not { } body) return;
        Velocity *= 1f - m_Friction;
        body.ApplyVelocity();
        float vx = Velocity.x;
        foreach (var wheel in Wheels)
        {
            if (wheel == null || wheel.Length == 0f) continue;
            wheel.AngularVelocity = -vx / wheel.Length;
            wheel.ApplyVelocity();
        }
    }
}

/// <summary>
/// Turns the latest grab of a vehicle (itself or a piece it carries, through its pluck) into a velocity toward the
/// finger; the vertical part of the pull presses or lifts its body. While the vehicle itself is held the camera keeps
/// its pan targets in view.
/// </summary>
public class VehicleDragger : VehicleGrabDragger
{
    private readonly List<Collider2D> _switchedOff = new();
    private VehicleMover? m_Mover;

    protected override Grabbable? FindGrabbable() => GetComponent<Grabbable>();

    protected override void FindMover() => m_Mover = GetComponent<VehicleMover>();

    protected override bool HasMover => m_Mover != null;

    protected override Vector2 MoverPosition => m_Mover != null ? m_Mover.Position : Vector2.zero;

    protected override void OnEnable()
    {
        LookUp();
        // The vehicle's colliders serve touch and snapping only through its grabbables; they are off while it drives
        // and switched back on when it stops, so a switched-off vehicle does not lose them for good.
        _switchedOff.Clear();
        foreach (var collider in GetComponentsInChildren<Collider2D>(false))
        {
            if (!collider.enabled) continue;
            collider.enabled = false;
            _switchedOff.Add(collider);
        }
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        foreach (var collider in _switchedOff)
        {
            if (collider != null && collider.IsAlive()) collider.enabled = true;
        }
        _switchedOff.Clear();
    }

    public void UpdateDragger()
    {
        if (Pull(out var v)) m_Mover!.Velocity = v;
    }
}

/// <summary>Runs a vehicle once per frame: drag, motion, the load of what it carries, the suspension.</summary>
public class VehicleDriver : VehicleDriverBase
{
    private VehicleDragger? m_Dragger;
    private VehicleMover? m_Mover;

    public VehicleDragger? Dragger
    {
        get
        {
            LookUp();
            return m_Dragger;
        }
    }

    public VehicleMover? Mover
    {
        get
        {
            LookUp();
            return m_Mover;
        }
    }

    protected override void FindParts()
    {
        m_Dragger = GetComponent<VehicleDragger>();
        m_Mover = GetComponent<VehicleMover>();
    }

    protected override void ApplyMoverForce(Vector2 force) => m_Mover?.ApplyForce(force);

    public override void UpdateDriver()
    {
        LookUp();
        m_Dragger?.UpdateDragger();
        m_Mover?.UpdateMover();
        UpdateLoadAndSuspension();
    }
}
