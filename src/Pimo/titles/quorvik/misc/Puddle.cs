/*
 * Turns contacts and taps on a puddle into pooled particle splashes with a sound. Start finds the
 * audio components, creates the pool and makes sure a touch area exists. Bodies come in through
 * OnTriggerStay2D, which filters them by speed and by the time since the last accepted contact,
 * and taps through OnTouchDown, which has no such filter. Both routes get a point from
 * SplashPosition and end in Splash.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.Physics2D;
using Engine.Rendering;
using PimoAudio;
using PimoTouch;
using PimoUtils;
using Quorvik.Driving;

namespace Quorvik.Misc;

/// <summary>
/// A puddle on the road that splashes, with a sound, when a body moves through it fast enough or when it is tapped;
/// the splash leans away from the direction the body moves.
/// </summary>
public class Puddle : ScriptComponent
{
    /// <summary>
    /// Seconds that must pass after an accepted contact before any collider can splash again.
    /// </summary>
    public const float MIN_TRIGGER_INTERVAL = 0.125f;
    /// <summary>
    /// The longer wait for the collider that splashed last, since the trigger callback repeats for
    /// as long as it stays in the puddle.
    /// </summary>
    public const float MIN_COLLIDER_REPEAT_TRIGGER_INTERVAL = 0.75f;
    public const int TouchPriority = 10;

    [SerializeField] private SceneObject? m_WaterSplashTemplate;
    [SerializeField] private int m_WaterSplashPoolSize = 3;
    [SerializeField] private float m_MinSplashSpeed = 2f;

    private Collider2D? m_Collider2D;
    private TouchArea? m_TouchArea;
    private Transform? m_Transform;
    private DrivingController? _scene;

    public SceneObject? WaterSplashTemplate { get => m_WaterSplashTemplate; set => m_WaterSplashTemplate = value; }
    public int WaterSplashPoolSize { get => m_WaterSplashPoolSize; set => m_WaterSplashPoolSize = value; }
    public float MinSplashSpeedSquared => m_MinSplashSpeed * m_MinSplashSpeed;
    public AudioSet? AudioSet { get; private set; }
    public AudioSource? AudioSource { get; private set; }
    public Collider2D? LastTriggerCollider { get; private set; }
    /// <summary>
    /// Negative infinity lets the first contact pass both interval checks at any game time.
    /// </summary>
    public float LastTriggerTime { get; private set; } = float.NegativeInfinity;
    public SceneObjectPool? WaterSplashPool { get; private set; }

    /// <summary>The driving scene's controller, kept while it stays enabled; none on a road without it.</summary>
    public DrivingController? Scene => SceneRoots.Find(ref _scene);

    public virtual Camera? Camera => Scene?.Camera?.Camera;

    public virtual Collider2D Collider2D
    {
        get
        {
            if (m_Collider2D != null) return m_Collider2D;
            return m_Collider2D = GetComponent<Collider2D>() ?? sceneObject.AddComponent<BoxCollider2D>();
        }
    }

    public virtual TouchArea TouchArea
    {
        get
        {
            if (m_TouchArea != null) return m_TouchArea;
            m_TouchArea = GetComponent<TouchArea>();
            // An area already on the object is returned with its own settings, and no observer is
            // added for it here.
            if (m_TouchArea != null) return m_TouchArea;
            var area = sceneObject.AddComponent<ReachTouchArea>();
            area.Camera = Engine.Rendering.Camera.main;
            area.TouchAnywhere = false;
            area.UseRendererBounds = true;
            area.UseUnboundTouches = false;
            area.PassTouchesThrough = true;
            area.Priority = TouchPriority;
            // The observer is what carries taps on the added area to OnTouchDown.
            sceneObject.AddComponent<TouchAreaObserver>().TouchDownDelegate = OnTouchDown;
            return m_TouchArea = area;
        }
    }

    public virtual Transform Transform => m_Transform ??= transform;

    protected override void Reset()
    {
        m_WaterSplashPoolSize = 3;
        m_MinSplashSpeed = 2f;
    }

    protected override void Start()
    {
        AudioSource = GetComponent<AudioSource>();
        AudioSet = GetComponentInChildren<AudioSet>(true);
        InitializePool();
        TouchArea.enabled = true;
    }

    public virtual void InitializePool()
    {
        // Repeated calls keep the first pool, so template and size must be set before Start.
        // Without a template there is no pool, and Splash only plays its sound.
        if (WaterSplashPool != null || m_WaterSplashTemplate == null) return;
        WaterSplashPool = SceneObjectPool.Create(m_WaterSplashTemplate, m_WaterSplashPoolSize, Transform.parent);
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        // Only the latest collider is remembered: after one wheel splashes at 1.0 s, another may
        // at 1.2 s, while the first alone would wait until after 1.75 s.
        if (other == LastTriggerCollider && Time.time <= LastTriggerTime + MIN_COLLIDER_REPEAT_TRIGGER_INTERVAL) return;
        // Compares squares to spare a root: a minimum of 2 means above 4, so a velocity of (1.5,
        // 1.5) passes with 4.5. Colliders without a body are ignored.
        if (other.attachedRigidbody is not { } body || !(body.velocity.sqrMagnitude > MinSplashSpeedSquared)) return;
        if (Time.time <= LastTriggerTime + MIN_TRIGGER_INTERVAL) return;
        // Recorded only once all the checks pass, so a slow body doesn't delay the next splash.
        LastTriggerCollider = other;
        LastTriggerTime = Time.time;
        Splash(SplashPosition(body.position.x), body.velocity.x);
    }

    /// <summary>Over the puddle at that x, just in front of the truck's wheels.</summary>
    public virtual Vector3 SplashPosition(float x)
    {
        var b = Collider2D.bounds;
        // The first wheel's picture sets the depth, and 0.01 less puts the splash nearer the
        // camera; without a truck or wheel picture the puddle's own depth serves.
        var z = VehicleController.Of(Scene) is { Wheels.Count: > 0 } truck && truck.Wheels[0].GetComponentInChildren<MeshRenderer>() is { } wheel
            ? wheel.transform.position.z - 0.01f
            : Transform.position.z - 0.01f;
        // The clamp keeps a touch caught beside the puddle on it: with bounds from 9.4 to 10.6, a
        // tap at 10.8 splashes at 10.6.
        return new Vector3(Math.Clamp(x, b.min.x, b.max.x), b.center.y, z);
    }

    /// <summary>The splash's lean: 45 degrees moving left at 3 or more, −45 moving right, upright for a tap.</summary>
    public static float SplashAngle(float velocityFactor) => Mathf.Lerp(45f, -45f, Mathf.Clamp01((velocityFactor + 3f) / 6f));

    public virtual void Splash(Vector3 position, float velocityFactor)
    {
        // Distance limits only the sound: without a camera, or more than 10 units from it along x,
        // the splash still appears but silently.
        if (Camera is { } camera && Math.Abs(camera.transform.position.x - position.x) <= 10f)
        {
            if (AudioSet != null) AudioSet.Play("Splash");
            else if (AudioSource != null && !AudioSource.isPlaying) AudioSource.Play();
        }
        if (WaterSplashPool?.Spawn(position, new Vector3(0f, 0f, SplashAngle(velocityFactor))) is not { } splash) return;
        if (splash.GetComponentInChildren<ParticleSystem>() is { } system)
        {
            // The tiny step with restart clears what a reused instance still holds from its last
            // splash; Simulate leaves the system paused, so Play must follow.
            system.Simulate(0.0001f, true, true);
            system.Play();
        }
    }

    public virtual void OnTouchDown(TouchArea touchArea, Touch touch)
    {
        var p = ScreenToWorldPoint(touch.Position);
        // Leaves the last trigger time alone, so a tap doesn't hold back a wheel's splash.
        Splash(SplashPosition(p.x), 0f);
    }

    public virtual Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        if (Camera is not { } camera) return Transform.position;
        // The camera needs the distance in front of it as z: a puddle at −0.02 seen from −10 gives
        // 9.98.
        var depth = Transform.position.z - camera.transform.position.z;
        return camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, depth));
    }
}
