using System.Collections;
using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Quorvik.Physics;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Driving;

/// <summary>
/// The orthographic camera of the "Driving" scene. After each frame's work it eases toward a target that the scene's
/// state chooses: the machine's camera placement while the truck is at the machine, the truck with a look-ahead and a
/// zoom that grow with its speed while the driver gets in and the child drives, and the destination's view at the
/// building site. It shakes when explosions add to its shake and can pulse its zoom. The loose dirt's metaball layer
/// is drawn by the <see cref="MetaballCamera"/> on the same object, kept to this camera's size as it changes.
/// </summary>
public class CameraController : ScriptComponent, ITripCamera
{
    /// <summary>The camera sits 1 above the followed point and 3 nearer the viewer.</summary>
    public static readonly Vector3 DrivingOffsetBaseValue = new(0f, 1f, -3f);

    public const float FixedTargetSmoothTime = 0.375f;
    public const float ZoomSmoothTime = 0.375f;
    public const float DepthSmoothTime = 0.5f;
    public const float PulseZoomSeconds = 0.25f;
    public const float PulseZoomAmount = 1.5f;

    /// <summary>
    /// How far in front of the destination's view the camera stands there at least: the site's palette, stickers and
    /// photo lie up to this far in front of the road, nearer than the driving camera's usual depth.
    /// </summary>
    public const float DestinationDepth = 10f;

    [SerializeField] private float m_MetaballDepth;

    private Camera? m_Camera;
    private Transform? m_Transform;
    private DrivingController? m_Scene;
    private MetaballCamera? m_Metaballs;
    private Vector3 m_Velocity;
    private float m_ZoomVelocity;
    private Vector2 m_ShakeVelocity;

    public Camera? Camera => m_Camera != null ? m_Camera : m_Camera = GetComponent<Camera>();

    public Transform Transform => m_Transform ??= transform;

    public DrivingController? Scene => m_Scene != null ? m_Scene : m_Scene = GetComponentInParent<DrivingController>();

    /// <summary>The metaball drawing on this camera; none without one (or on a slow device, where it is off).</summary>
    public MetaballCamera? Metaballs => m_Metaballs != null ? m_Metaballs : m_Metaballs = GetComponent<MetaballCamera>();

    public Camera? MetaballCamera => Metaballs is { enabled: true } m ? m.FieldCamera : null;

    public DriverController? Driver => Scene is { } scene ? scene.Driver : null;

    public VehicleController? Vehicle { get; set; }

    public float DefaultOrthographicSize { get; set; }

    public float DragDampTime { get; set; }

    public int RoadMask { get; set; }

    public virtual Vector3 DrivingOffsetBase => DrivingOffsetBaseValue;

    public virtual Vector3 DrivingOffsetCurrent { get; set; }

    public virtual float OrthoSizeOffset { get; set; }

    public virtual bool IsPulzeZooming { get; set; }

    public Vector3 Velocity => m_Velocity;

    public Vector2 ShakeVelocity => m_ShakeVelocity;

    /// <summary>The camera's size; the metaball drawing follows it at once.</summary>
    public float OrthographicSize
    {
        get => Camera is { } c ? c.orthographicSize : 0f;
        set
        {
            if (Camera is not { } c) return;
            c.orthographicSize = value;
            if (Metaballs is { enabled: true } m) m.UpdateView();
        }
    }

    protected override void Awake()
    {
        var road = Quorvik.LayerMask.NameToLayer("Road");
        RoadMask = road >= 0 ? 1 << road : 0;
        OrthoSizeOffset = 0f;
    }

    /// <summary>The world depth at which the loose dirt is shown: nearer things cover it, further ones are covered.</summary>
    public float MetaballDepth { get => m_MetaballDepth; set => m_MetaballDepth = value; }

    protected override void Start()
    {
        DefaultOrthographicSize = OrthographicSize;
        if (Quorvik.ThemeSkinner.Instance?.ThemeDefinition is { } theme)
        {
            if (Camera is { } c) c.backgroundColor = theme.GameplayBackground;
            if (Metaballs is { } m) m.DirtColor = theme.GameplayDirtMetaballRt;
        }
        KeepMetaballDepth();
    }

    protected override void LateUpdate()
    {
        UpdatePosition(true);
        KeepMetaballDepth();
    }

    private void KeepMetaballDepth()
    {
        if (Metaballs is not { enabled: true } m) return;
        m.QuadDistance = MetaballDepth - Transform.position.z;
        m.UpdateView();
    }

    /// <summary>The view's world bounds at a depth.</summary>
    public Bounds BoundsAtZ(float z)
    {
        if (Camera is not { } c) return new Bounds(Transform.position, Vector3.zero);
        var distance = z - Transform.position.z;
        var min = c.ViewportToWorldPoint(new Vector3(0f, 0f, distance));
        var max = c.ViewportToWorldPoint(new Vector3(1f, 1f, distance));
        var b = new Bounds();
        b.SetMinMax(Vector3.Min(min, max), Vector3.Max(min, max));
        return b;
    }

    /// <summary>Adds a push of the given length in a random direction to the shake.</summary>
    public void Shake(float scale)
    {
        var d = Engine.Random.insideUnitCircle;
        if (d.sqrMagnitude < 1e-12f) d = Vector2.up;
        m_ShakeVelocity += d.normalized * scale;
    }

    public bool IsNear(float x, float y, float orthographicSize)
    {
        var p = Transform.position;
        var dx = p.x - x;
        var dy = p.y - y;
        return Math.Abs(OrthographicSize - orthographicSize) < 0.001f && dx * dx + dy * dy < 0.01f;
    }

    /// <summary>The new story truck: followed from now on, the camera jumping onto it.</summary>
    public void OnVehicleDidChange(VehicleController? oldVehicle, VehicleController? newVehicle)
    {
        Vehicle = newVehicle;
        UpdatePosition(false);
    }

    public void PulseZoom()
    {
        if (!IsPulzeZooming) StartCoroutine(PulseZoomRoutine());
    }

    private IEnumerator PulseZoomRoutine()
    {
        IsPulzeZooming = true;
        var start = Time.time;
        while (Time.time - start < PulseZoomSeconds)
        {
            var u = Mathf.Clamp01((Time.time - start) / PulseZoomSeconds);
            OrthoSizeOffset = -PulseZoomAmount * Mathf.Sin(2f * Mathf.PI * u);
            yield return null;
        }
        OrthoSizeOffset = 0f;
        IsPulzeZooming = false;
    }

    /// <summary>One step toward the state's target; with <paramref name="animated"/> off the follow move jumps.</summary>
    public void UpdatePosition(bool animated)
    {
        var scene = Scene;
        if (scene == null || Camera == null) return;
        switch (scene.State)
        {
            case DrivingState.StoppingAtMachine:
            case DrivingState.StoppedAtMachine:
            case DrivingState.GoodbyeAtMachine:
                if (scene.ActiveMachine is { CameraPlacement: { } placement } machine)
                    UpdatePosition(placement.position, machine.CameraSize + OrthoSizeOffset);
                break;
            case DrivingState.GettingIn:
            case DrivingState.Driving:
                Follow(scene, animated);
                break;
            case DrivingState.StoppingAtDestination:
            case DrivingState.StoppedAtDestination:
                if (scene.Destination is { CameraPosition: { } position } destination)
                {
                    // The depth does not change the orthographic picture, only what lies in front of the near plane.
                    var p = Transform.position;
                    var depth = position.position.z - DestinationDepth;
                    if (p.z > depth) Transform.position = new Vector3(p.x, p.y, depth);
                    UpdatePosition(position.position, destination.CameraSize);
                }
                else Follow(scene, animated);
                break;
        }
        ShakeStep();
    }

    /// <summary>Eases toward a fixed target position and size (0.375 s each); the depth stays.</summary>
    public void UpdatePosition(Vector3 target, float orthographicSize)
    {
        var p = Transform.position;
        var moved = Vector3.SmoothDamp(p, new Vector3(target.x, target.y, p.z), ref m_Velocity, FixedTargetSmoothTime, float.PositiveInfinity, Time.deltaTime);
        Transform.position = new Vector3(moved.x, moved.y, p.z);
        OrthographicSize = Mathf.SmoothDamp(OrthographicSize, orthographicSize, ref m_ZoomVelocity, ZoomSmoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    void ITripCamera.UpdatePosition(bool easing) => UpdatePosition(easing);

    private Transform? Followed(VehicleController truck) =>
        truck.CameraAnchor is { } anchor ? anchor.Transform : truck.Transform;

    private void Follow(DrivingController scene, bool animated)
    {
        if (Vehicle is not { } truck || truck == null) return;
        var followed = Followed(truck)!;
        var drag = truck.RigidbodyDrag;
        Vector3 target;
        if (drag is { IsDragging: true, Touch: { } touch })
        {
            if (touch.Phase == PimoTouch.TouchPhase.Began)
            {
                var view = BoundsAtZ(truck.Transform.position.z);
                var half = view.extents.x;
                DragDampTime = half > 0f ? Mathf.Clamp01(Math.Abs(truck.Transform.position.x - view.center.x) / half) : 0f;
            }
            else DragDampTime = Mathf.Lerp(DragDampTime, 0.1f, 0.1f);
            target = ClampTargetPosition(followed.position + DrivingOffsetBase + DrivingOffsetTarget);
            MoveToward(target, DragDampTime, animated);
            DrivingOffsetCurrent = Transform.position - target;
        }
        else
        {
            DrivingOffsetCurrent = animated ? UpdateDrivingOffset(DrivingOffsetCurrent, DrivingOffsetTarget) : DrivingOffsetTarget;
            target = ClampTargetPosition(followed.position + DrivingOffsetBase + DrivingOffsetCurrent);
            MoveToward(target, Mathf.Lerp(0.25f, 0.1f, Mathf.Clamp01(scene.StateTime)), animated);
        }
        var d = DefaultOrthographicSize;
        var size = d;
        if (scene.State == DrivingState.Driving)
            size = Mathf.Lerp(d, 2f * d, Mathf.InverseLerp(-3f, -8f, Transform.position.z - truck.Transform.position.z));
        size += OrthoSizeOffset;
        OrthographicSize = Mathf.SmoothDamp(OrthographicSize, size, ref m_ZoomVelocity, ZoomSmoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    private void MoveToward(Vector3 target, float planarTime, bool animated)
    {
        if (!animated)
        {
            Transform.position = target;
            m_Velocity = Vector3.zero;
            return;
        }
        var p = Transform.position;
        var planarVelocity = m_Velocity;
        var depthVelocity = m_Velocity;
        var planar = Vector3.SmoothDamp(p, target, ref planarVelocity, planarTime, float.PositiveInfinity, Time.deltaTime);
        var depth = Vector3.SmoothDamp(p, target, ref depthVelocity, DepthSmoothTime, float.PositiveInfinity, Time.deltaTime);
        Transform.position = new Vector3(planar.x, planar.y, depth.z);
        m_Velocity = new Vector3(planarVelocity.x, planarVelocity.y, depthVelocity.z);
    }

    public virtual Vector3 UpdateDrivingOffset(Vector3 current, Vector3 target) => current + (target - current) * 0.05f;

    /// <summary>The look-ahead: none below 2 units a second, full from 6, leading by up to ¾ of half the view.</summary>
    public virtual Vector3 DrivingOffsetTarget
    {
        get
        {
            if (Vehicle is not { } truck || truck == null || truck.Rigidbody is not { } body) return Vector3.zero;
            var v = body.velocity.x;
            var s = Math.Max(Math.Abs(v) - 0.1f, 0f) * Sign(v);
            var d = GetDirection(s);
            var a = Mathf.Clamp((Math.Abs(s) - 2f) * 0.25f, 0f, 1f) * d;
            var w = BoundsAtZ(0f).extents.x;
            var k = truck.RigidbodyDrag is { IsDragging: true } ? 0f : 1f;
            return new Vector3(k * a * 0.75f * w, 0f, -1.5f * Math.Abs(a));
        }
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    public virtual float GetDirection(float speed) => speed == 0f ? 0f : Sign(speed);

    /// <summary>Lowers a target that lies more than one view height above the road below it.</summary>
    public virtual Vector3 ClampTargetPosition(Vector3 target)
    {
        var above = GetDistanceAboveRoad(target);
        var max = GetDistanceAboveRoadMax(target);
        if (!float.IsInfinity(above) && above > max) target.y -= above - max;
        return target;
    }

    public virtual Vector3 ClampTargetPositionAgainstMachine(Vector3 target)
    {
        if (Scene?.Trip is not { } trip || Camera is not { } c) return target;
        var aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
        target.x = Math.Max(target.x, trip.RoadBounds.min.x + c.orthographicSize * aspect);
        return target;
    }

    public virtual float GetDistanceAboveRoad(Vector3 target)
    {
        var hit = Physics2D.Raycast(new Vector2(target.x, target.y + 10f), Vector2.down, float.PositiveInfinity, RoadMask);
        return hit.collider != null ? target.y - hit.point.y : float.PositiveInfinity;
    }

    /// <summary>The full view height at the target's depth in front of the camera.</summary>
    public virtual float GetDistanceAboveRoadMax(Vector3 target)
    {
        if (Camera is not { } c) return float.PositiveInfinity;
        var centre = c.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, -target.z));
        var bottom = c.ViewportToWorldPoint(new Vector3(0.5f, 0f, -target.z));
        return 2f * (centre.y - bottom.y);
    }

    private void ShakeStep()
    {
        var dt = Time.deltaTime;
        m_ShakeVelocity *= Mathf.Clamp01(1f - 2.5f * dt);
        var wobble = Mathf.Sin(5f * Time.time);
        var p = Transform.position;
        Transform.position = new Vector3(p.x + dt * m_ShakeVelocity.x * wobble, p.y + dt * m_ShakeVelocity.y * wobble, p.z);
    }
}
