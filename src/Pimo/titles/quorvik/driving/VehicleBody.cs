/*
 * Measures how the truck lies on the road and takes the touches that land on it. Each physics step
 * UpdateVectors derives the road's direction from the wheels' road hits and the truck's direction
 * from its rotation; the truck's controller uses them to boost it uphill and to right it. While
 * enabled, the body is registered with the touch dispatcher: OnTouchBegan decides whether a touch
 * is on the truck, OnTouchMoved turns a swipe at the machine into leaving it, and the end of a tap
 * raises an event that the controller and the truck's sounds listen to.
 */
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoTouch;

namespace Quorvik.Driving;

/// <summary>
/// The truck's body: the direction of the road under its wheels and the truck's tilt, the touches that land on
/// the truck (a tap, a swipe to the right that leaves the machine).
/// </summary>
public class VehicleBody : ScriptComponent, ISingleTouchObserver
{
    public const int TouchPriority = 10;

    public delegate void VehicleBodyCallback(VehicleBody body);

    private Collider2D? m_Collider;
    private MeshRenderer? m_MeshRenderer;
    private Transform? m_Transform;
    private VehicleController? m_Vehicle;

    public event VehicleBodyCallback? OnVehicleBodyTapped;

    /// <summary>Unit direction of the road under the wheels, first wheel to last; (1, 0) while a wheel has no road below.</summary>
    public Vector2 RoadVector { get; private set; } = Vector2.right;

    /// <summary>The truck's right axis turned by its rotation relative to its parent.</summary>
    public Vector2 VehicleVector { get; private set; } = Vector2.right;

    /// <summary>
    /// Lower right corner of the collider's world box as it stood in Start, in the body's local
    /// space; zero before that or without a collider. LocalRearPoint is the lower left one.
    /// </summary>
    public Vector3 LocalFrontPoint { get; private set; }

    public Vector3 LocalRearPoint { get; private set; }

    public Collider2D? Collider => m_Collider != null ? m_Collider : m_Collider = GetComponent<Collider2D>();

    public MeshRenderer? MeshRenderer => m_MeshRenderer != null ? m_MeshRenderer : m_MeshRenderer = GetComponentInChildren<MeshRenderer>();

    public Transform Transform => m_Transform ??= transform;

    public VehicleController? Vehicle => m_Vehicle != null ? m_Vehicle : m_Vehicle = GetComponentInParent<VehicleController>();

    public Transform? VehicleTransform => Vehicle?.Transform;

    /// <summary>The camera that sees the truck: its drag's.</summary>
    public Camera? Camera => Vehicle?.Camera;

    /// <summary>The truck's tilt against the road under it, counter-clockwise positive.</summary>
    public float DegreesRelativeToRoad
    {
        get
        {
            // A road vector pointing left is turned round, so the order of the wheels doesn't
            // matter: (-0.8, 0.6) is read as (0.8, -0.6). A truck at 25° on a 10° road gives 15.
            var r = RoadVector;
            if (r.x < 0f) r = -r;
            return SignedDegrees(r, VehicleVector);
        }
    }

    /// <summary>The truck's tilt against the horizon, counter-clockwise positive.</summary>
    public float DegreesRelativeToZero => SignedDegrees(Vector2.right, VehicleVector);

    internal static float SignedDegrees(Vector2 from, Vector2 to)
    {
        var lengths = from.magnitude * to.magnitude;
        // Clamped because rounding can push the quotient just past 1, where Acos gives NaN. A
        // zero-length vector counts as no angle.
        var a = lengths < 1e-15f ? 0f : MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * 57.29578f;
        var cross = from.x * to.y - from.y * to.x;
        // The cross product gives the side: from (1, 0) to (0, 1) is 90, to (0, -1) is -90.
        // Exactly opposite vectors give -180.
        return cross > 0f ? a : -a;
    }

    protected override void Start()
    {
        if (Collider is not { } c) return;
        var b = c.bounds;
        LocalFrontPoint = Transform.InverseTransformPoint(new Vector3(b.max.x, b.min.y, b.center.z));
        LocalRearPoint = Transform.InverseTransformPoint(new Vector3(b.min.x, b.min.y, b.center.z));
    }

    protected override void OnEnable()
    {
        if (TouchDispatcher.Instance is { } dispatcher) dispatcher.Add(this, TouchPriority, false);
    }

    protected override void OnDisable() => TouchDispatcher.Existing?.Remove(this);

    protected override void FixedUpdate() => UpdateVectors();

    /// <summary>
    /// Also called by the truck's SetPosition, which needs the road's direction at the new place at
    /// once to set its rotation. The wheels' road hits must be refreshed before it.
    /// </summary>
    public void UpdateVectors()
    {
        RoadVector = CalculateRoadVector();
        VehicleVector = CalculateVehicleVector();
    }

    private Vector2 CalculateRoadVector()
    {
        var wheels = Vehicle?.Wheels;
        if (wheels is null || wheels.Count == 0) return Vector2.right;
        var sum = Vector2.zero;
        var previous = Vector2.zero;
        for (var i = 0; i < wheels.Count; i++)
        {
            var road = wheels[i].Road;
            if (road.collider == null) return Vector2.right;
            // The steps from wheel to wheel add up to last point minus first: (0, 0), (2, 0.5),
            // (4, 2) sum to (4, 2), or about (0.89, 0.45) as a unit vector. A single wheel leaves
            // zero and gives (1, 0).
            if (i > 0) sum += road.point - previous;
            previous = road.point;
        }
        return sum.sqrMagnitude > 0f ? sum.normalized : Vector2.right;
    }

    private Vector2 CalculateVehicleVector()
    {
        var t = VehicleTransform;
        if (t is null) return Vector2.right;
        // Taken from the truck's rotation, not the body's own: a truck turned by 30° gives about
        // (0.87, 0.5).
        var r = t.localRotation * Vector3.right;
        return new Vector2(r.x, r.y);
    }

    /// <summary>A touch's screen position on the truck's plane.</summary>
    public Vector2 WorldTouchPosition(Touch touch)
    {
        var camera = Camera;
        // Without a camera the screen position comes back unconverted, in pixels.
        if (camera == null) return touch.Position;
        var z = Transform.position.z - camera.transform.position.z;
        var w = camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, z));
        return new Vector2(w.x, w.y);
    }

    public bool OnTouchBegan(Touch touch)
    {
        // The body is tried first, then the bed, then the wheels; without a truck above it, the
        // body's own collider alone counts.
        var w = WorldTouchPosition(touch);
        if (Collider is { } c && c.OverlapPoint(w)) return true;
        var vehicle = Vehicle;
        if (vehicle == null) return false;
        if (vehicle.Bed is { TouchCollider: { } bed } && bed.OverlapPoint(w)) return true;
        foreach (var wheel in vehicle.Wheels)
            if (wheel.Collider is { } wc && wc.OverlapPoint(w)) return true;
        return false;
    }

    public void OnTouchMoved(Touch touch)
    {
        var scene = Vehicle?.Scene;
        if (scene is null || scene.State != DrivingState.StoppedAtMachine || Camera is not { } camera) return;
        var z = Transform.position.z - camera.transform.position.z;
        // The start is projected again with the camera as it is now, so a moving camera doesn't
        // pass for a swipe. Past 0.5 world units to the right, each further move asks again until
        // the scene's state changes.
        var start = camera.ScreenToWorldPoint(new Vector3(touch.InitialPosition.x, touch.InitialPosition.y, z));
        if (WorldTouchPosition(touch).x > start.x + 0.5f) scene.ExitActiveMachine();
    }

    public void OnTouchEnded(Touch touch)
    {
        if (touch.IsTap) OnVehicleBodyTapped?.Invoke(this);
    }

    public void OnTouchCancelled(Touch touch)
    {
        // A touch that is cancelled while it still counts as a tap is treated like one that ended.
        if (touch.IsTap) OnVehicleBodyTapped?.Invoke(this);
    }
}
