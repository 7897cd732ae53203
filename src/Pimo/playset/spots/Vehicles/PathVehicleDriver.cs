#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Paths;
using PimoPlayset.Rigs;
using PimoPlayset.Sockets;
using PimoTouch;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.Spots.Vehicles;

/// <summary>A wheel of a path vehicle, turned by the path speed.</summary>
public interface IPathVehicleWheel
{
    void UpdateWheel(float pathVelocity);

    float Radius { get; set; }
}

/// <summary>A wheel that rolls without slipping at the path speed: its radius is its rotatable's length.</summary>
public class PathVehicleWheel : ScriptComponent, IPathVehicleWheel
{
    [SerializeField] private Rotatable? m_Rotatable;

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public float Radius
    {
        get => m_Rotatable != null ? m_Rotatable.Length : 0f;
        set
        {
            if (m_Rotatable != null) m_Rotatable.Length = value;
        }
    }

    public void UpdateWheel(float pathVelocity)
    {
        if (m_Rotatable == null || m_Rotatable.Length <= 0f) return;
        m_Rotatable.AngularVelocity = -pathVelocity / m_Rotatable.Length;
        m_Rotatable.ApplyVelocity();
    }
}

/// <summary>
/// Moves a path vehicle along its path (gravity down the slope, friction, the drag, the speed limit, the path's ends)
/// and puts its chassis halfway between its two path bodies, raised along the normal and turned to the slope.
/// </summary>
public class PathVehicleMover : ScriptComponent, IForceable
{
    [SerializeField] private PathBodyTangent? m_Frame;
    [SerializeField] private PathVehicleDragger? m_Dragger;
    [SerializeField] private Rotatable? m_Rotatable;
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_Mass;
    [SerializeField] private float m_Friction;
    [SerializeField] private float m_Gravity;
    [SerializeField] private float m_SpeedLimit;
    [SerializeField] private Transform? m_FrontWheel;
    [SerializeField] private Transform? m_BackWheel;
    [SerializeField] private float m_YOffset;

    public PathBodyTangent? Frame { get => m_Frame; set => m_Frame = value; }
    public Transform? FrontWheel { get => m_FrontWheel; set => m_FrontWheel = value; }
    public Transform? BackWheel { get => m_BackWheel; set => m_BackWheel = value; }
    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }
    public float YOffset { get => m_YOffset; set => m_YOffset = value; }
    public float SpeedLimit { get => m_SpeedLimit; set => m_SpeedLimit = value; }

    /// <summary>A mass of 0 counts as 1.</summary>
    public float Mass { get => m_Mass; set => m_Mass = value; }

    public float Friction { get => m_Friction; set => m_Friction = value; }
    public float GravityStrength { get => m_Gravity; set => m_Gravity = value; }

    /// <summary>The dragger set in scene data, else the one on the mover's object.</summary>
    public PathVehicleDragger? Dragger
    {
        get => m_Dragger != null ? m_Dragger : m_Dragger = GetComponent<PathVehicleDragger>();
        set => m_Dragger = value;
    }

    /// <summary>The chassis body set in scene data, else the first on the mover's object or its active descendants.</summary>
    public Moveable? Moveable
    {
        get => m_Moveable != null ? m_Moveable : m_Moveable = GetComponentInChildren<Moveable>(false);
        set => m_Moveable = value;
    }

    public Vector2 Position => Moveable is { } body ? body.Position : Vector2.zero;

    private float EffectiveMass => m_Mass > 0f ? m_Mass : 1f;

    /// <summary>Only the part of the force along the pair's direction moves the vehicle (both bodies alike).</summary>
    public void ApplyForce(Vector2 force)
    {
        if (m_Frame == null) return;
        m_Frame.ApplyForce(m_Frame.InverseTransformVector(force / EffectiveMass).x);
    }

    /// <summary>The part of the velocity along the pair's direction becomes both path velocities.</summary>
    public void SetVelocity(Vector2 velocity)
    {
        if (m_Frame == null) return;
        m_Frame.SetVelocity(m_Frame.InverseTransformVector(velocity).x);
    }

    public void UpdateMover()
    {
        if (m_Frame is not { } frame) return;
        // Gravity pulls the same whatever the mass (mass × gravity ÷ mass), so a mass of 0 still rolls downhill.
        frame.ApplyForce(frame.InverseTransformVector(m_Gravity * Vector2.down).x);
        frame.ScaleVelocity(1f - m_Friction);
        Dragger?.ApplyDragger();
        frame.ClampVelocity(m_SpeedLimit);
        frame.ApplyBounds();
        frame.ApplyVelocity();

        if (Moveable is { } body)
        {
            var target = frame.GetPosition(0.5f) + m_YOffset * frame.Normal;
            body.Velocity = target - body.Position;
            body.ApplyVelocity();
        }

        if (m_Rotatable != null)
        {
            float difference = WrapDegrees(frame.Radians * 57.29578f - m_Rotatable.Degrees);
            m_Rotatable.AngularVelocity = difference * 0.017453292f;
            m_Rotatable.ApplyVelocity();
        }
    }

    /// <summary>An angle in degrees brought within (−180, 180].</summary>
    public static float WrapDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}

/// <summary>
/// Turns the latest grab of a path vehicle (itself or a piece it carries, through its pluck) into a velocity along
/// its path; the vertical part of the pull presses or lifts its suspension. While the vehicle itself is held the
/// camera keeps its pan targets in view.
/// </summary>
public class PathVehicleDragger : VehicleGrabDragger
{
    private PathVehicleMover? m_Mover;

    protected override Grabbable? FindGrabbable() => GetComponentInChildren<Grabbable>(false);

    protected override void FindMover() => m_Mover = GetComponent<PathVehicleMover>();

    protected override bool HasMover => m_Mover != null;

    protected override Vector2 MoverPosition => m_Mover != null ? m_Mover.Position : Vector2.zero;

    /// <summary>One drag step: the pull toward the finger becomes the path velocity; its vertical part presses the suspension.</summary>
    public void ApplyDragger()
    {
        if (Pull(out var v)) m_Mover!.SetVelocity(v);
    }
}

/// <summary>Runs a path vehicle once per frame: its motion, its wheels at the path speed, the load and its suspension.</summary>
public class PathVehicleDriver : VehicleDriverBase
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathVehicleWheel))] private List<ScriptComponent?>? m_Wheels;

    private readonly List<IPathVehicleWheel> _found = new();
    private PathVehicleMover? m_Mover;

    public PathVehicleMover? Mover
    {
        get
        {
            LookUp();
            return m_Mover;
        }
    }

    /// <summary>The wheels; when the list is empty it is filled with every wheel on the driver's object and its active descendants.</summary>
    public List<ScriptComponent?> Wheels
    {
        get
        {
            m_Wheels ??= [];
            if (m_Wheels.Count == 0)
            {
                // A reused list: a car without wheels looks again at every read without allocating.
                GetComponentsInChildren(false, _found);
                foreach (var wheel in _found)
                {
                    if (wheel is ScriptComponent component) m_Wheels.Add(component);
                }
                _found.Clear();
            }
            return m_Wheels;
        }
    }

    protected override void FindParts() => m_Mover = GetComponentInChildren<PathVehicleMover>(false);

    protected override void ApplyMoverForce(Vector2 force) => m_Mover?.ApplyForce(force);

    public void AddWheel(IPathVehicleWheel wheel)
    {
        if (wheel is ScriptComponent component && !Wheels.Contains(component)) Wheels.Add(component);
    }

    public void RemoveWheel(IPathVehicleWheel wheel)
    {
        if (wheel is ScriptComponent component) Wheels.Remove(component);
    }

    public override void UpdateDriver()
    {
        LookUp();
        m_Mover?.UpdateMover();
        float speed = m_Mover?.Frame?.RightBody is { } front ? front.PathVelocity : 0f;
        foreach (var wheel in Wheels)
        {
            if (wheel is IPathVehicleWheel w && wheel.IsAlive()) w.UpdateWheel(speed);
        }
        UpdateLoadAndSuspension();
    }
}

/// <summary>
/// A rig part driver that turns and moves a chassis dock so that its two wheel anchors sit one wheel radius above the
/// path, over the vehicle's rear and front path bodies, then updates the dock so the chassis parts follow.
/// </summary>
public class PathWheelsAligner : ScriptComponent, IPartDriver
{
    [SerializeField] private MoveableDock? m_ChassisDock;
    [SerializeField] private PathBodyTangent? m_Frame;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathVehicleWheel))] private ScriptComponent? m_LeftWheel;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IPathVehicleWheel))] private ScriptComponent? m_RightWheel;
    [SerializeField] private Transform? m_LeftWheelAnchor;
    [SerializeField] private Transform? m_RightWheelAnchor;
    [SerializeField] private int m_DriverPriority;
    [SerializeField] private float m_LeftDefaultRadius;
    [SerializeField] private float m_RightDefaultRadius;
    [SerializeField] private float m_ChassisAlignmentResponse = 1f;
    [SerializeField] private bool m_DisableRotation;

    private Vector2 m_LeftAnchorLocal;
    private Vector2 m_RightAnchorLocal;
    private RigDriver? m_RigDriver;

    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = value; }
    public MoveableDock? ChassisDock { get => m_ChassisDock; set => m_ChassisDock = value; }
    public PathBodyTangent? Frame { get => m_Frame; set => m_Frame = value; }
    public Transform? LeftWheelAnchor { get => m_LeftWheelAnchor; set => m_LeftWheelAnchor = value; }
    public Transform? RightWheelAnchor { get => m_RightWheelAnchor; set => m_RightWheelAnchor = value; }
    public float LeftDefaultRadius { get => m_LeftDefaultRadius; set => m_LeftDefaultRadius = value; }
    public float RightDefaultRadius { get => m_RightDefaultRadius; set => m_RightDefaultRadius = value; }
    public float ChassisAlignmentResponse { get => m_ChassisAlignmentResponse; set => m_ChassisAlignmentResponse = value; }
    public bool DisableRotation { get => m_DisableRotation; set => m_DisableRotation = value; }

    /// <summary>Kept only when the wheel is a component.</summary>
    public IPathVehicleWheel? LeftWheel
    {
        get => m_LeftWheel as IPathVehicleWheel;
        set => m_LeftWheel = value as ScriptComponent;
    }

    /// <summary>Kept only when the wheel is a component.</summary>
    public IPathVehicleWheel? RightWheel
    {
        get => m_RightWheel as IPathVehicleWheel;
        set => m_RightWheel = value as ScriptComponent;
    }

    protected override void OnEnable()
    {
        if (m_LeftWheelAnchor == null || m_RightWheelAnchor == null)
        {
            Debug.LogError("Missing one or more Wheel Anchors", sceneObject);
            return;
        }
        if (m_ChassisDock != null)
        {
            m_LeftAnchorLocal = m_ChassisDock.InverseTransformPoint(Flat(m_LeftWheelAnchor.position));
            m_RightAnchorLocal = m_ChassisDock.InverseTransformPoint(Flat(m_RightWheelAnchor.position));
        }
        m_RigDriver = GetComponentInParent<RigDriver>();
        m_RigDriver?.Add(this);
    }

    protected override void OnDisable()
    {
        m_RigDriver?.Remove(this);
        m_RigDriver = null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.x, v.y);

    public void UpdateDriver() => UpdateDock();

    /// <summary>Turns the chassis dock onto the line of the wheel targets, moves it toward them, and updates it.</summary>
    public void UpdateDock()
    {
        if (m_ChassisDock is not { } dock || m_Frame is not { } frame || frame.LeftBody is not { } leftBody || frame.RightBody is not { } rightBody) return;
        var leftTarget = WheelTarget(leftBody, LeftWheel, m_LeftDefaultRadius);
        var rightTarget = WheelTarget(rightBody, RightWheel, m_RightDefaultRadius);

        if (!m_DisableRotation)
        {
            var leftPosition = dock.TransformPoint(m_LeftAnchorLocal);
            var rightPosition = dock.TransformPoint(m_RightAnchorLocal);
            float angle = Vector2.SignedAngle(rightPosition - leftPosition, rightTarget - leftTarget);
            var e = dock.transform.eulerAngles;
            dock.transform.eulerAngles = new Vector3(e.x, e.y, e.z + angle);
        }

        var left = dock.TransformPoint(m_LeftAnchorLocal);
        var right = dock.TransformPoint(m_RightAnchorLocal);
        var shift = ((leftTarget + rightTarget) * 0.5f - (left + right) * 0.5f) * m_ChassisAlignmentResponse;
        var p = dock.transform.position;
        dock.transform.position = new Vector3(p.x + shift.x, p.y + shift.y, p.z);
        dock.UpdateDock();
    }

    private static Vector2 WheelTarget(PathBody body, IPathVehicleWheel? wheel, float defaultRadius)
    {
        var point = body.PathPosition;
        var t = point.Tangent;
        float r = wheel != null ? wheel.Radius : defaultRadius;
        return point.Position + new Vector2(-t.y * r, t.x * r);
    }
}

/// <summary>Puts a path vehicle on its path, where its marker transform is, when it is enabled.</summary>
public class SnapVehicleToPath : ScriptComponent
{
    [SerializeField] private PathVehicleMover? m_Mover;
    [SerializeField] private PimoPlayset.Paths.Path? m_Path;
    [SerializeField] private Transform? m_Transform;

    public PathVehicleMover? Mover { get => m_Mover; set => m_Mover = value; }
    public PimoPlayset.Paths.Path? Path { get => m_Path; set => m_Path = value; }
    public Transform? Transform { get => m_Transform; set => m_Transform = value; }

    protected override void OnEnable()
    {
        if (m_Mover == null || m_Path == null || m_Transform == null) return;
        var local = m_Path.transform.InverseTransformPoint(m_Transform.position);
        InitializePositionOnPath(m_Mover, m_Path, new Vector2(local.x, local.y));
    }

    /// <summary>
    /// Puts the rear body one half wheelbase before the path point closest to the local point (within the path) and
    /// the front body one wheelbase after the rear one.
    /// </summary>
    public static void InitializePositionOnPath(PathVehicleMover mover, PimoPlayset.Paths.Path path, Vector2 localPoint)
    {
        if (mover.Frame is not { } frame || frame.LeftBody is not { } left || frame.RightBody is not { } right || path.Data is not { } data) return;
        float w = 0f;
        if (mover.FrontWheel != null && mover.BackWheel != null)
        {
            var f = mover.FrontWheel.localPosition;
            var b = mover.BackWheel.localPosition;
            w = Vector2.Distance(new Vector2(f.x, f.y), new Vector2(b.x, b.y));
        }
        float d = data.GetClosestPointOnPath(localPoint).Distance;
        float leftDistance = MathF.Max(0f, MathF.Min(d - w / 2f, data.Length - w));
        left.PathPosition = path.GetPointAt(leftDistance);
        right.PathPosition = path.GetPointAt(leftDistance + w);
    }
}
