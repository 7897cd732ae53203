#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Sockets;
using PimoTouch;

namespace PimoPlayset.Spots.Vehicles;

/// <summary>
/// What the free and the path vehicle's draggers share: the latest grab of the vehicle (its own grabbable or a piece
/// it carries, through its pluck) is the only one that drives it, the pull toward that finger is worked out each step,
/// and while the vehicle itself is held the camera keeps the pan targets in view. Each dragger says where its grabbable
/// and its mover are and what the pull moves.
/// </summary>
public abstract class VehicleGrabDragger : ScriptComponent
{
    [SerializeField] private float m_Response;
    [SerializeField] private Moveable[]? m_PanTargets;

    private Dictionary<Grabbable, Vector2>? m_Grabbables;
    private readonly List<Grabbable> _others = new();
    private Grabbable? m_Grabbable;
    private DetachOnPluck[]? m_Plucks;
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

    /// <summary>The vehicle's own grabbable.</summary>
    protected abstract Grabbable? FindGrabbable();

    /// <summary>Finds the mover, once.</summary>
    protected abstract void FindMover();

    protected abstract bool HasMover { get; }

    /// <summary>Where the mover is (what the grab offsets are measured from).</summary>
    protected abstract Vector2 MoverPosition { get; }

    protected void LookUp()
    {
        if (_looked) return;
        _looked = true;
        FindMover();
        m_Grabbable = FindGrabbable();
        m_Plucks = GetComponentsInChildren<DetachOnPluck>(false);
        m_Suspension = GetComponentInChildren<VehicleSuspension>();
        m_Tracker = GetComponentInParent<PanTargetTracker>();
    }

    protected override void OnEnable()
    {
        LookUp();
        if (m_Grabbable != null)
        {
            m_Grabbable.OnGrab -= GrabHandler;
            m_Grabbable.OnRelease -= ReleaseHandler;
            m_Grabbable.OnGrab += GrabHandler;
            m_Grabbable.OnRelease += ReleaseHandler;
        }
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
    }

    /// <summary>Only the latest grab drives the vehicle: every other one is released first.</summary>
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
        Active[grabbable] = grabbable.TouchPosition - MoverPosition;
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

    /// <summary>
    /// One drag step's pull toward the finger (none while nothing is held or there is no mover); its vertical part
    /// presses or lifts the suspension.
    /// </summary>
    protected bool Pull(out Vector2 velocity)
    {
        LookUp();
        velocity = Vector2.zero;
        if (!IsGrabbed || !HasMover) return false;
        var at = MoverPosition;
        foreach (var (grabbable, offset) in Active) velocity += (grabbable.TouchPosition - offset - at) * m_Response;
        m_Suspension?.ApplyForce(velocity);
        return true;
    }
}

/// <summary>
/// What the free and the path vehicle's drivers share: the suspension and the snapping force found on first use, the
/// snapping force's pushes handed to the mover and the suspension, and each step the load of what the vehicle's
/// sockets carry pressing the suspension before it springs.
/// </summary>
public abstract class VehicleDriverBase : SpotDriver
{
    private VehicleSuspension? m_Suspension;
    private SnappingForce? m_SnappingForce;
    private SnappingForce? _subscribed;
    private Action<Vector2, Vector2>? _onForce;
    private bool _looked;

    public VehicleSuspension? Suspension
    {
        get
        {
            LookUp();
            return m_Suspension;
        }
    }

    public SnappingForce? SnappingForce
    {
        get
        {
            LookUp();
            return m_SnappingForce;
        }
    }

    private Action<Vector2, Vector2> ForceHandler => _onForce ??= OnForceAt;

    /// <summary>Finds the driver's own parts (its mover and the like), once.</summary>
    protected abstract void FindParts();

    /// <summary>A push of the snapping force on the vehicle's motion.</summary>
    protected abstract void ApplyMoverForce(Vector2 force);

    protected void LookUp()
    {
        if (_looked) return;
        _looked = true;
        FindParts();
        m_Suspension = GetComponentInChildren<VehicleSuspension>(false);
        m_SnappingForce = GetComponentInChildren<SnappingForce>(false);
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

    /// <summary>The weight of what the sockets carry presses the suspension, which then takes its step.</summary>
    protected void UpdateLoadAndSuspension()
    {
        if (m_Suspension == null) return;
        if (m_SnappingForce != null)
        {
            foreach (var socket in m_SnappingForce.Sockets)
            {
                if (socket != null) m_Suspension.ApplyForce(socket.NestedChildMass * m_Suspension.Gravity);
            }
        }
        m_Suspension.UpdateSuspension();
    }

    public void OnForceAt(Vector2 force, Vector2 point)
    {
        LookUp();
        ApplyMoverForce(force);
        m_Suspension?.ApplyForce(force);
    }
}
