/*
 * Moves in two independent ways: the bucket shakes about its rest place in local space, while the
 * whole hopper shifts or rolls in world space. AddDirt only adds to JiggleVelocity; Update turns
 * that into bucket movement, measured from the rest place that Start records. JiggleRoot therefore
 * has to be set before Start runs, or the bucket swings about its parent's origin. Goto runs
 * Travel as a coroutine, which eases the hopper to a target and turns its wheels.
 */
using System.Collections;
using Engine;
using Engine.Physics2D;
using PimoUtils;
using Quorvik.Machines;
using Quorvik.Terrain;

namespace Quorvik.Building;

/// <summary>
/// The hopper beside the building that the truck tips into: its sensor credits the load, each particle it swallows
/// jiggles its bucket, and once the building is finished it rolls away on its wheels.
/// </summary>
public class Hopper : ScriptComponent
{
    public const float JiggleLimit = 0.05f;

    [SerializeField] private Transform? m_JiggleRoot;
    [SerializeField] private Transform? m_UpperBucketBlocker;
    [SerializeField] private CircleCollider2D[]? m_Wheels;
    [SerializeField] private Transform? m_HopperConnectionPosition;

    private BuildingSiteDirtSensor? m_Sensor;
    private Transform? m_Transform;

    public virtual Transform? JiggleRoot { get => m_JiggleRoot; set => m_JiggleRoot = value; }

    public virtual Transform? UpperBucketBlocker { get => m_UpperBucketBlocker; set => m_UpperBucketBlocker = value; }

    public virtual CircleCollider2D[] Wheels { get => m_Wheels ?? []; set => m_Wheels = value; }

    public virtual Transform? HopperConnectionPosition { get => m_HopperConnectionPosition; set => m_HopperConnectionPosition = value; }

    /// <summary>
    /// A failed search is not kept, so a sensor added later is found at the next read.
    /// </summary>
    public virtual BuildingSiteDirtSensor? Sensor => m_Sensor != null ? m_Sensor : m_Sensor = GetComponentInChildren<BuildingSiteDirtSensor>(true);

    public virtual Transform Transform => m_Transform ??= transform;

    public Vector3 InitialJigglePosition { get; private set; }

    public Vector2 JiggleVelocity { get; set; }

    public bool IsTravelling { get; private set; }

    public virtual void ShowBlocker(bool show)
    {
        if (m_UpperBucketBlocker != null) m_UpperBucketBlocker.sceneObject.SetActive(show);
    }

    /// <summary>A swallowed particle pushes the bucket by its velocity times its dirt.</summary>
    public virtual void AddDirt(Dirt dirt) => JiggleVelocity += dirt.Body.velocity * dirt.DirtValue;

    /// <summary>Moves the hopper along x so its connection point lines up with the target's; answers the shift.</summary>
    public virtual Vector3 AdjustToBuilding(Transform target)
    {
        if (m_HopperConnectionPosition == null) return Vector3.zero;
        // Measured from the connection point, not the hopper's origin: a target at x 4 and a
        // connection at x 1.5 shift the hopper by 2.5.
        var dx = target.position.x - m_HopperConnectionPosition.position.x;
        Transform.position += new Vector3(dx, 0f, 0f);
        return new Vector3(dx, 0f, 0f);
    }

    public virtual void Goto(Transform target, float travelTime)
    {
        // Ends a journey still under way, because two Travel loops would both write the position.
        StopAllCoroutines();
        StartCoroutine(Travel(target, travelTime));
    }

    private IEnumerator Travel(Transform target, float travelTime)
    {
        IsTravelling = true;
        ShowBlocker(false);
        var start = Time.time;
        var from = Transform.position;
        while (Time.time <= start + travelTime)
        {
            var t = travelTime > 0f ? Mathf.Clamp01((Time.time - start) / travelTime) : 1f;
            // Read anew on each pass, so a target that moves during the journey is followed.
            var to = target.position;
            // Cosine easing from 0 to 1 with a gentle start and stop: t = 0.25 gives about 0.15,
            // 0.5 gives 0.5 and 0.75 about 0.85.
            var eased = -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            var next = Vector3.Lerp(from, to, eased);
            var current = Transform.position;
            var d = Vector2.Distance(new Vector2(current.x, current.y), new Vector2(next.x, next.y));
            foreach (var wheel in Wheels)
            {
                if (wheel == null || wheel.radius <= 0f) continue;
                var e = wheel.transform.localEulerAngles;
                // Distance over radius is the rolled angle in radians, turned here into degrees: a
                // step of 0.15 on a wheel of radius 0.15 is one radian, about 57.3 degrees.
                e.z = MathUtil.WrappedAngle(e.z - d / wheel.radius * 57.29578f);
                wheel.transform.localEulerAngles = e;
            }
            Transform.position = next;
            yield return null;
        }
        // Frames seldom land exactly on t = 1, so the end place is set outright.
        Transform.position = target.position;
        IsTravelling = false;
    }

    protected override void Start()
    {
        if (m_JiggleRoot != null) InitialJigglePosition = m_JiggleRoot.localPosition;
        ShowBlocker(false);
    }

    protected override void Update()
    {
        if (m_JiggleRoot == null) return;
        // The cap keeps a long frame from throwing the bucket: the damping factor below never
        // drops under 0.8.
        var h = Math.Min(Time.deltaTime, 0.1f);
        var local = m_JiggleRoot.localPosition;
        var offset = new Vector2(local.x - InitialJigglePosition.x, local.y - InitialJigglePosition.y);
        var v = JiggleVelocity - offset * 0.75f;
        v *= Mathf.Clamp01(1f - 2f * h);
        JiggleVelocity = v;
        // Only the offset is limited, not the velocity stored above. From rest with a speed of 5
        // and h = 0.02, v becomes 4.8 and the step 0.096, which is cut to 0.05.
        var next = Vector2.ClampMagnitude(offset + v * h, JiggleLimit);
        m_JiggleRoot.localPosition = new Vector3(InitialJigglePosition.x + next.x, InitialJigglePosition.y + next.y, InitialJigglePosition.z);
    }
}
