/*
 * Turns a spindle once per frame and drags a sprung ride toward a held finger. In the spindle
 * driver, each source of motion (socket pieces, then a grabbing finger) becomes a pair of points,
 * previous and current, in the spindle's local space; their swept angle, weakened with distance,
 * goes to the Rotatable as torque. The shared angular velocity is then limited, damped and
 * applied, in that order. The spring ride works apart from this: its driver forwards each update
 * to a dragger, which remembers where the grab began and pushes the rotation and stretch from
 * there.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;
using PimoTouch;
using Camera = Engine.Rendering.Camera;

namespace PimoPlayset.Spots.Common;

/// <summary>The spinning body of a spinner: its touch area, grabbable, rotatable and transform, found once.</summary>
public abstract class SpindleBase : ScriptComponent
{
    [SerializeField] private TouchArea? m_TouchArea;
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private Rotatable? m_Rotatable;
    [SerializeField] private Transform? m_Transform;

    /// <summary>
    /// Looked up on this object at the first read and kept; while the lookup finds nothing, each
    /// read searches again. Setting null therefore means searching afresh, not having none. The
    /// grabbable and rotatable below follow the same rule.
    /// </summary>
    public TouchArea? TouchArea { get => m_TouchArea != null ? m_TouchArea : m_TouchArea = GetComponent<TouchArea>(); set => m_TouchArea = value; }

    public Grabbable? Grabbable { get => m_Grabbable != null ? m_Grabbable : m_Grabbable = GetComponent<Grabbable>(); set => m_Grabbable = value; }

    public Rotatable? Rotatable { get => m_Rotatable != null ? m_Rotatable : m_Rotatable = GetComponent<Rotatable>(); set => m_Rotatable = value; }

    public Transform Transform => m_Transform != null ? m_Transform : m_Transform = transform;

    public Camera? Camera => TouchArea?.Camera;
}

/// <summary>
/// Adds nothing to the base, but its distinct type lets SpinnerDriver's child search find only its
/// own kind of spindle.
/// </summary>
public class Spinner : SpindleBase;

public class SpinningRotatable : SpindleBase;

/// <summary>
/// Spins a spindle from the motion of the pieces in its air and hand sockets and of a finger swiping across it,
/// seen from its centre; limits the spin rate, applies friction and turns it, once per frame.
/// </summary>
public abstract class SpindleDriver<TSpindle> : SpotDriver where TSpindle : SpindleBase
{
    [SerializeField] private Socket? m_AirSocket;
    [SerializeField] private Socket? m_HandSocket;
    /// <summary>
    /// Share of the angular velocity lost per update, not per second: 0.01 keeps 99%, so about 55%
    /// is left after 60 updates.
    /// </summary>
    [SerializeField] private float m_Friction = 0.01f;
    [SerializeField] private float m_MaxAngularVelocity = 15f;
    [SerializeField] private TSpindle? m_Spindle;

    /// <summary>The air socket.</summary>
    public Socket? AirSocket { get => m_AirSocket; set => m_AirSocket = value; }

    /// <summary>The hand socket.</summary>
    public Socket? HandSocket { get => m_HandSocket; set => m_HandSocket = value; }

    public float Friction { get => m_Friction; set => m_Friction = value; }

    /// <summary>Degrees per frame.</summary>
    public float MaxAngularVelocity { get => m_MaxAngularVelocity; set => m_MaxAngularVelocity = value; }

    /// <summary>
    /// The argument true makes the child search take in inactive objects too.
    /// </summary>
    public TSpindle? Spindle { get => m_Spindle != null ? m_Spindle : m_Spindle = GetComponentInChildren<TSpindle>(true); set => m_Spindle = value; }

    /// <summary>
    /// Measured in the spindle's local units, as are the points that GetFalloff compares with it.
    /// With the outer radius at twice this, the effect fades over a band as wide as the radius
    /// itself.
    /// </summary>
    public float InnerRadius => Spindle?.Rotatable is { } r ? r.LocalLength : 0f;

    public float OuterRadius => 2f * InnerRadius;

    protected abstract string WarningPrefix { get; }

    /// <summary>
    /// Only warns, since each missing part is tolerated later: a null socket is skipped, and
    /// without a camera just the finger's torque is lost.
    /// </summary>
    protected override void Awake()
    {
        if (Spindle?.Camera == null) Debug.LogWarning($"{WarningPrefix}.Spindle.Camera is missing!");
        if (m_AirSocket == null) Debug.LogWarning($"{WarningPrefix}.AirSocket is missing!");
        if (m_HandSocket == null) Debug.LogWarning($"{WarningPrefix}.HandSocket is missing!");
    }

    public override void UpdateDriver()
    {
        if (Spindle?.Rotatable is not { } rotatable) return;
        ApplySocketTorques(m_AirSocket);
        ApplySocketTorques(m_HandSocket);
        if (Spindle.Grabbable is { IsGrabbed: true } grabbable) ApplyTorque(grabbable);
        // The limit must follow all torques, or their sum could pass it; friction and the turn
        // then work on the limited value.
        ClampVelocity(rotatable);
        ApplyFriction(rotatable);
        ApplyVelocity(rotatable);
    }

    private void ApplySocketTorques(Socket? socket)
    {
        if (socket == null || socket.Count == 0) return;
        foreach (var piece in socket.Contents)
        {
            if (piece.Moveable is { } body) ApplyTorque(body);
        }
    }

    /// <summary>The torque of a body that moved by its velocity in the last frame.</summary>
    public void ApplyTorque(Moveable body)
    {
        if (Spindle is not { } spindle) return;
        var p2 = body.Position;
        // Velocity counts as displacement per frame here: a body at (3, 1) with velocity (1, 0)
        // came from (2, 1). Both points go through the spindle's present transform, so its own
        // turning adds nothing to the angle.
        var p1 = p2 - body.Velocity;
        ApplyTorque(ToLocal(spindle, p1), ToLocal(spindle, p2));
    }

    /// <summary>The torque of a finger swiping across the spindle; needs the spindle's camera.</summary>
    public void ApplyTorque(Grabbable grabbable)
    {
        if (Spindle is not { } spindle || spindle.Camera is not { } camera || grabbable.Touch is not { } touch) return;
        var w1 = camera.ScreenToWorldPoint(new Vector3(touch.PreviousPosition.x, touch.PreviousPosition.y, 0f));
        var w2 = camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, 0f));
        ApplyTorque(ToLocal(spindle, new Vector2(w1.x, w1.y)), ToLocal(spindle, new Vector2(w2.x, w2.y)));
    }

    /// <summary>The swept angle between two points of the spindle's space, weakened with distance, times the frame time.</summary>
    public void ApplyTorque(Vector2 p1, Vector2 p2)
    {
        if (Spindle?.Rotatable is not { } rotatable) return;
        // A quarter turn from (1, 0) to (0, 1) with inner radius 1 gives 1.571 × 1 × 1/60, about
        // 0.026, at 60 frames a second.
        float torque = GetSignedAngle(p1, p2) * GetFalloff(p1, p2, InnerRadius, OuterRadius) * Engine.Time.deltaTime;
        rotatable.ApplyTorque(torque);
    }

    /// <summary>Radians from a to b, counter-clockwise positive; 0 when either is a zero vector.</summary>
    public static float GetSignedAngle(Vector2 a, Vector2 b)
    {
        float m = MathF.Sqrt(a.sqrMagnitude * b.sqrMagnitude);
        // A tiny length product would make the division meaningless, so it counts as no angle. The
        // clamp stops rounding from pushing the cosine past ±1, where Acos returns NaN.
        float degrees = m < 1e-15f ? 0f : MathF.Acos(Mathf.Clamp(Vector2.Dot(a, b) / m, -1f, 1f)) * (180f / MathF.PI);
        // Acos gives only the size, so the cross product supplies the direction: from (1, 0) to
        // (0, -1) it is -1, and 90 degrees becomes -π/2. Exactly opposite vectors have a cross
        // product of 0 and yield +π.
        float cross = a.x * b.y - a.y * b.x;
        if (cross < 0f) degrees = -degrees;
        return degrees * (MathF.PI / 180f);
    }

    /// <summary>Full effect within the inner radius, none beyond the outer.</summary>
    public static float GetFalloff(Vector2 a, Vector2 b, float inner, float outer)
    {
        float span = outer - inner;
        // The farther point decides, so a sweep that leaves the spindle is weakened even if it
        // began inside. With radii 2 and 4, a farthest distance of 3 gives 0.5.
        float r = MathF.Max(a.magnitude, b.magnitude);
        // Without a band to fade over, the division below would be by zero or reversed, so the
        // effect cuts off sharply at the inner radius.
        if (span <= 0f) return r <= inner ? 1f : 0f;
        return 1f - Mathf.Clamp01((r - inner) / span);
    }

    public void ClampVelocity(Rotatable rotatable)
    {
        float omega = rotatable.AngularVelocity;
        // Converts degrees to radians and takes the sign of the current spin. At 15 degrees the
        // limit is 0.262; a spin of -0.5 gets a torque of -0.262 + 0.5 = 0.238, which brings it
        // back to -0.262.
        float limit = m_MaxAngularVelocity * (MathF.PI / 180f) * (omega < 0f ? -1f : 1f);
        if (MathF.Abs(omega) > MathF.Abs(limit)) rotatable.ApplyTorque(limit - omega);
    }

    public void ApplyFriction(Rotatable rotatable) => rotatable.AngularVelocity *= 1f - m_Friction;

    public void ApplyVelocity(Rotatable rotatable) => rotatable.ApplyVelocity();

    /// <summary>
    /// The spindle's centre becomes the origin, so an angle between two results is an angle about
    /// that centre.
    /// </summary>
    private static Vector2 ToLocal(SpindleBase spindle, Vector2 world)
    {
        var local = spindle.Transform.InverseTransformPoint(new Vector3(world.x, world.y, 0f));
        return new Vector2(local.x, local.y);
    }
}

public class SpinnerDriver : SpindleDriver<Spinner>
{
    protected override string WarningPrefix => "SpinnerDriver";
}

public class SpinningRotatableDriver : SpindleDriver<SpinningRotatable>
{
    protected override string WarningPrefix => "SpinningRotatableDriver";
}

/// <summary>
/// Pulls a sprung body's rotation and stretch toward a held finger, never more than a short reach from where the
/// grab began, and damps them. The body's own springs bring it back.
/// </summary>
public class SpringRideDragger : ScriptComponent
{
    [SerializeField] private Rotatable? m_Rotatable;
    [SerializeField] private Stretchable? m_Stretchable;
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private float m_Strength = 0.2f;
    [SerializeField] private float m_Damping = 0.2f;
    /// <summary>
    /// Greatest distance from GrabOrigin at which the finger still pulls harder; beyond it only the
    /// direction counts.
    /// </summary>
    [SerializeField] private float m_Limit = 0.5f;

    private Action<Grabbable, Touch>? _onGrab;

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public Stretchable? Stretchable { get => m_Stretchable; set => m_Stretchable = value; }

    public Grabbable? Grabbable
    {
        get => m_Grabbable;
        set
        {
            // The old grabbable must lose the handler before the field changes, because OnDisable
            // reads that field. On an inactive component the value is just stored, and OnEnable
            // subscribes later.
            bool live = isActiveAndEnabled;
            if (live) OnDisable();
            m_Grabbable = value;
            if (live) OnEnable();
        }
    }

    public float Strength { get => m_Strength; set => m_Strength = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public float Limit { get => m_Limit; set => m_Limit = value; }

    public Vector2 GrabOrigin { get; set; }

    public bool IsGrabbed => m_Grabbable != null && m_Grabbable.IsGrabbed;

    public int DriverPriority => 0;

    private Action<Grabbable, Touch> GrabHandler => _onGrab ??= OnGrab;

    protected override void OnEnable()
    {
        if (m_Grabbable == null) return;
        // Removing first keeps a single subscription however often this runs; removing an absent
        // handler does nothing.
        m_Grabbable.OnGrab -= GrabHandler;
        m_Grabbable.OnGrab += GrabHandler;
    }

    protected override void OnDisable()
    {
        if (m_Grabbable != null) m_Grabbable.OnGrab -= GrabHandler;
    }

    private void OnGrab(Grabbable grabbable, Touch touch) => GrabOrigin = grabbable.TouchPosition;

    public void UpdateDragger()
    {
        if (!IsGrabbed) return;
        var grabbable = m_Grabbable!;
        var reach = Vector2.ClampMagnitude(grabbable.TouchPosition - GrabOrigin, m_Limit);
        // With strength 0.2, limit 0.5, a grab at (0, 0), the finger at (2, 0) and the body at
        // (0.1, 0) with no offset, reach is (0.5, 0) and the force (0.08, 0). Subtracting
        // GrabOffset keeps the gripped spot, not the body's centre, under the finger.
        var force = m_Strength * (GrabOrigin + reach - grabbable.Position - grabbable.GrabOffset);
        // Stretch and rotation are independent: either may be missing, and the other still gets
        // the same force. Damping here acts only while held, because of the early return above.
        if (m_Stretchable != null)
        {
            m_Stretchable.ApplyForce(force);
            m_Stretchable.DistanceVelocity *= 1f - m_Damping;
        }
        if (m_Rotatable != null)
        {
            m_Rotatable.ApplyForce(force);
            m_Rotatable.AngularVelocity *= 1f - m_Damping;
        }
    }
}

/// <summary>Advances a spring ride each frame.</summary>
public class SpringRideDriver : SpotDriver
{
    [SerializeField] private SpringRideDragger? m_RideDragger;

    public SpringRideDragger? RideDragger
    {
        get => m_RideDragger != null ? m_RideDragger : m_RideDragger = GetComponentInChildren<SpringRideDragger>();
        set => m_RideDragger = value;
    }

    /// <summary>
    /// Without a dragger in the children nothing happens, and the search is repeated at the next
    /// update.
    /// </summary>
    public override void UpdateDriver() => RideDragger?.UpdateDragger();
}
