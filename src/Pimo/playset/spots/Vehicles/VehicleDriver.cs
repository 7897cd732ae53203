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
public class VehicleDragger : ScriptComponent
{
    [SerializeField] private float m_Response;
    [SerializeField] private Moveable[]? m_PanTargets;

    private Dictionary<Grabbable, Vector2>? m_Grabbables;
    private readonly List<Grabbable> _others = new();
    private readonly List<Collider2D> _switchedOff = new();
    private Grabbable? m_Grabbable;
    private DetachOnPluck[]? m_Plucks;
    private VehicleMover? m_Mover;
    private VehicleSuspension? m_Suspension;
    private PanTargetTracker? m_Tracker;
    private bool _looked;
    private Action<Grabbable, Touch>? _onGrab;
    private Action<Grabbable, Touch>? _onRelease;
    private Action<Socket, ISocketable>? _onDetach;

    public float Response { get => m_Response; set => m_Response = value; }

    public Moveable[] PanTargets
    {
        get => m_PanTargets ??= [];
        set => m_PanTargets = value;
    }

    public bool IsGrabbed => m_Grabbables is { Count: > 0 };

    private Dictionary<Grabbable, Vector2> Active => m_Grabbables ??= new Dictionary<Grabbable, Vector2>();

    private Action<Grabbable, Touch> GrabHandler => _onGrab ??= OnGrab;
    private Action<Grabbable, Touch> ReleaseHandler => _onRelease ??= OnRelease;
    private Action<Socket, ISocketable> DetachHandler => _onDetach ??= OnDetach;

    private void LookUp()
    {
        if (_looked) return;
        _looked = true;
        m_Grabbable = GetComponent<Grabbable>();
        m_Plucks = GetComponentsInChildren<DetachOnPluck>(false);
        m_Mover = GetComponent<VehicleMover>();
        m_Suspension = GetComponentInChildren<VehicleSuspension>();
        m_Tracker = GetComponentInParent<PanTargetTracker>();
    }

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
        Subscribe(m_Grabbable);
        foreach (var pluck in m_Plucks!)
        {
            if (pluck == null) continue;
            pluck.OnGrab -= GrabHandler;
            pluck.OnRelease -= ReleaseHandler;
            pluck.OnGrab += GrabHandler;
            pluck.OnRelease += ReleaseHandler;
            if (pluck.Socket is { } socket)
            {
                socket.OnWillDetach -= DetachHandler;
                socket.OnWillDetach += DetachHandler;
            }
        }
    }

    protected override void OnDisable()
    {
        if (m_Grabbable != null)
        {
            m_Grabbable.OnGrab -= GrabHandler;
            m_Grabbable.OnRelease -= ReleaseHandler;
        }
        foreach (var pluck in m_Plucks ?? [])
        {
            if (pluck == null) continue;
            pluck.OnGrab -= GrabHandler;
            pluck.OnRelease -= ReleaseHandler;
            if (pluck.Socket is { } socket) socket.OnWillDetach -= DetachHandler;
        }
        foreach (var collider in _switchedOff)
        {
            if (collider != null && collider.IsAlive()) collider.enabled = true;
        }
        _switchedOff.Clear();
    }

    private void Subscribe(Grabbable? grabbable)
    {
        if (grabbable == null) return;
        grabbable.OnGrab -= GrabHandler;
        grabbable.OnRelease -= ReleaseHandler;
        grabbable.OnGrab += GrabHandler;
        grabbable.OnRelease += ReleaseHandler;
    }

    public void OnGrab(Grabbable grabbable, Touch touch)
    {
        LookUp();
        _others.Clear();
        foreach (var other in Active.Keys)
        {
            if (other != grabbable) _others.Add(other);
        }
        foreach (var other in _others)
        {
            if (other.IsGrabbed) other.Release(other.Touch);
            Active.Remove(other);
        }
        _others.Clear();
        Active[grabbable] = grabbable.TouchPosition - (m_Mover != null ? m_Mover.Position : Vector2.zero);
        if (m_Grabbable != null && m_Grabbable.IsGrabbed && m_Tracker != null)
        {
            foreach (var target in PanTargets) m_Tracker.Add(target, Vector2.zero);
        }
    }

    public void OnRelease(Grabbable grabbable, Touch? touch)
    {
        LookUp();
        Active.Remove(grabbable);
        if ((m_Grabbable == null || !m_Grabbable.IsGrabbed) && m_Tracker != null)
        {
            foreach (var target in PanTargets) m_Tracker.Remove(target);
        }
    }

    public void OnDetach(Socket socket, ISocketable piece)
    {
        if (GrabbableUtil.GetGrabbable(piece) is { } grabbable) OnRelease(grabbable, null);
    }

    public void UpdateDragger()
    {
        LookUp();
        if (!IsGrabbed || m_Mover == null) return;
        var v = Vector2.zero;
        foreach (var (grabbable, offset) in Active) v += (grabbable.TouchPosition - offset - m_Mover.Position) * m_Response;
        m_Mover.Velocity = v;
        if (m_Suspension != null) m_Suspension.ExternalForce += new Vector2(0f, v.y);
    }
}

/// <summary>Runs a vehicle once per frame: drag, motion, the load of what it carries, the suspension.</summary>
public class VehicleDriver : SpotDriver
{
    private VehicleDragger? m_Dragger;
    private VehicleMover? m_Mover;
    private VehicleSuspension? m_Suspension;
    private SnappingForce? m_SnappingForce;
    private SnappingForce? _subscribed;
    private Action<Vector2, Vector2>? _onForce;
    private bool _looked;

    public VehicleDragger? Dragger => Look().m_Dragger;

    public VehicleMover? Mover => Look().m_Mover;

    public VehicleSuspension? Suspension => Look().m_Suspension;

    public SnappingForce? SnappingForce => Look().m_SnappingForce;

    private Action<Vector2, Vector2> ForceHandler => _onForce ??= OnForceAt;

    private VehicleDriver Look()
    {
        if (_looked) return this;
        _looked = true;
        m_Dragger = GetComponent<VehicleDragger>();
        m_Mover = GetComponent<VehicleMover>();
        m_Suspension = GetComponentInChildren<VehicleSuspension>();
        m_SnappingForce = GetComponentInChildren<SnappingForce>();
        return this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (SnappingForce is not { } force) return;
        force.OnForceAt -= ForceHandler;
        force.OnForceAt += ForceHandler;
        _subscribed = force;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_subscribed != null) _subscribed.OnForceAt -= ForceHandler;
        _subscribed = null;
    }

    public override void UpdateDriver()
    {
        Look();
        m_Dragger?.UpdateDragger();
        m_Mover?.UpdateMover();
        if (m_Suspension != null && m_SnappingForce != null)
        {
            foreach (var socket in m_SnappingForce.Sockets)
            {
                if (socket != null) m_Suspension.ExternalForce += new Vector2(0f, -socket.NestedChildMass * m_Suspension.GravityStrength);
            }
        }
        m_Suspension?.UpdateSuspension();
    }

    public void OnForceAt(Vector2 force, Vector2 point)
    {
        m_Mover?.ApplyForce(force);
        if (m_Suspension != null) m_Suspension.ExternalForce += new Vector2(0f, force.y);
    }
}
