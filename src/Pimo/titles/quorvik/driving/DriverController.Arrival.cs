using Engine;
using Engine.Physics2D;
using PimoMesh;

namespace Quorvik.Driving;

public partial class DriverController
{
    /// <summary>How high the hop out of the cab rises above the higher of the seat and the spot it lands on.</summary>
    public const float ArrivalClearance = 1f;

    /// <summary>The ray that finds the road under a spot starts this high.</summary>
    public const float RoadRayHeight = 1000f;

    /// <summary>Raised once when the driver who got out at the destination stands on the road.</summary>
    public event DriverEventHandler? OnArrivedAtDestination;

    /// <summary>Where the driver who gets out comes down: its origin as it stands on the spot it was sent to; none until it gets out.</summary>
    public Vector3? ArrivalTarget { get; private set; }

    private bool _arrivalFalling;

    /// <summary>The driver who got out stands on the road.</summary>
    public bool HasArrived { get; private set; }

    /// <summary>
    /// Gets out at the destination: the driver leaves the truck, turns upright and hops in an arc (rising
    /// <see cref="ArrivalClearance"/> above the higher point) to stand with its feet on <paramref name="target"/>, a spot
    /// on the road; it falls, lands with "Drop Ground" and stands there. The handler hears of the landing. False, and
    /// nothing done, when the driver does not sit in a truck.
    /// </summary>
    public bool Arrival(Vector3 target, DriverEventHandler? onArrived = null)
    {
        if (Vehicle is not { } truck || Rigidbody is not { } body) return false;
        DisconnectFromVehicle(truck);
        TouchArea.enabled = false;   // a tap on the driver presses the machine's continue button: not at the destination
        HasArrived = false;
        _arrivalFalling = false;
        State = DriverState.ArrivalExitVehicle;
        // Upright now, the driver's origin stands its standing height above its feet.
        var origin = new Vector3(target.x, target.y + StandingHeight, target.z);
        ArrivalTarget = origin;
        if (onArrived != null) OnArrivedAtDestination += onArrived;
        body.isKinematic = false;
        var p = Transform.position;
        body.velocity = GetThrowVelocity(new Vector2(p.x, p.y), new Vector2(origin.x, origin.y), ArrivalClearance,
            Math.Abs(Physics2D.gravity.y) * body.gravityScale);
        return true;
    }

    /// <summary>
    /// The landing of the hop: the fall ends where the next step would take the driver below its target, or where
    /// its body comes to rest on the way down (on whatever its collider meets); there it stands still, its body at rest.
    /// </summary>
    private void UpdateArrivalLanding(Rigidbody2D body)
    {
        // A driver shut down in the air still comes down.
        if (Vehicle != null || HasArrived || ArrivalTarget is not { } target || body.isKinematic) return;
        var v = body.velocity;
        var p = Transform.position;
        if (v.y < 0f) _arrivalFalling = true;
        var reaches = v.y < 0f && p.y + v.y * Time.fixedDeltaTime <= target.y;
        if (!reaches && !(_arrivalFalling && v.y == 0f)) return;
        body.velocity = Vector2.zero;
        body.isKinematic = true;
        if (reaches) Transform.position = new Vector3(target.x, target.y, p.z);
        HasArrived = true;
        OnArrivedAtDestination?.Invoke(this);
    }

    /// <summary>The hop's animations end: the push-off goes on into the rise; after the landing the driver stands.</summary>
    private void OnArrivalAnimationStop(MeshAnimator animator)
    {
        if (State != DriverState.ArrivalExitVehicle || animator != ArrivalAnimator) return;
        if (animator.name == "CarExitStart") ArrivalAnimator = PlayNamed("CarExitRise");
        else if (animator.name == "CarExitLand") PlayNamed("StandingIdle");
    }

    /// <summary>How far the standing driver's origin is above its feet (the bottom of "StandingIdle").</summary>
    public float StandingHeight
    {
        get
        {
            if (Find("StandingIdle") is not { } idle) return 0f;
            var b = idle.Bounds;
            return b.size == Vector3.zero ? 0f : Transform.position.y - b.min.y;
        }
    }

    /// <summary>The spot on the road at <paramref name="x"/> where the driver's feet would stand (found with a ray from high above); none off the road.</summary>
    public Vector3? GetStandingPosition(float x)
    {
        var road = Quorvik.LayerMask.NameToLayer("Road");
        if (road < 0) return null;
        var hit = Physics2D.Raycast(new Vector2(x, RoadRayHeight), Vector2.down, 2f * RoadRayHeight, 1 << road);
        if (hit.collider == null) return null;
        return new Vector3(x, hit.point.y, Transform.position.z);
    }

    /// <summary>A standing spot on the road just inside the driving camera's view, on the driver's side of it; none without a camera or road.</summary>
    public Vector3? GetNearestOnCameraPosition() => GetNearestCameraEdgePosition(true);

    /// <summary>A standing spot on the road just outside the driving camera's view, on the driver's side of it; none without a camera or road.</summary>
    public Vector3? GetNearestOffCameraPosition() => GetNearestCameraEdgePosition(false);

    private Vector3? GetNearestCameraEdgePosition(bool inside)
    {
        if (Scene?.Camera?.Camera is not { } camera || !camera.orthographic) return null;
        var centre = camera.transform.position.x;
        var half = camera.orthographicSize * camera.aspect;
        var width = Find("StandingIdle") is { } idle && idle.Bounds.size.x > 0f ? idle.Bounds.size.x : 0.5f;
        var side = Transform.position.x < centre ? -1f : 1f;
        var edge = centre + side * half;
        var x = edge - side * (inside ? width : -width);
        return GetStandingPosition(x);
    }
}
