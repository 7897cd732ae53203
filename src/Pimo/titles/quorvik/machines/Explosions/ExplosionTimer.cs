#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Physics2D;
using PimoAudio;
using PimoLayout;
using PimoTouch;

namespace Quorvik.Machines.Explosions;

/// <summary>
/// One bomb: a fuse that runs while a finger holds it and winds down slowly when let go. The bomb grows and its clock
/// hand turns with the fuse; a full fuse blasts (carve, dirt thrown toward the truck and scattered, smoke, shake,
/// bang), an empty one vanishes without a sound. A finger on a waiting bomb picks it up again.
/// </summary>
public class ExplosionTimer : ScriptComponent, ISingleTouchObserver
{
    public const int TouchPriority = 10;
    public const float BlastRadius = 1f;
    public const float BlastForceScale = 3.5f;
    public const float ReferenceScreenHeight = 768f;

    [SerializeField] private float m_TotalTime = 2f;
    [SerializeField] private float m_DecayRate = 0.25f;
    [SerializeField] private float m_MinScale = 0.1f;
    [SerializeField] private float m_FinalScale = 1f;
    [SerializeField] private float m_TouchIncrementPercent = 0.125f;
    [SerializeField] private int m_DirtCount = 20;
    [SerializeField] private float m_ThrownVsExplodePercent = 0.5f;
    [SerializeField] private Vector2 m_DirtThrowVariance = new(1f, 1f);
    [SerializeField] private Vector2 m_DirtExplodeVelocity = new(5f, 10f);
    [SerializeField] private SceneObject? m_SmokeTemplate;
    [SerializeField] private float m_CameraShakeScale = 2f;
    [SerializeField] private Transform? m_ClockHandTransform;

    private bool m_IsTicking;
    private Collider2D? _touchCollider;
    private Transform? _transform;
    private Vector3? _templateScale;
    private TouchDispatcher? _registeredWith;

    public float TotalTime { get => m_TotalTime; set => m_TotalTime = value; }

    public float DecayRate { get => m_DecayRate; set => m_DecayRate = value; }

    public float MinScale { get => m_MinScale; set => m_MinScale = value; }

    public float FinalScale { get => m_FinalScale; set => m_FinalScale = value; }

    public float TouchIncrementPercent { get => m_TouchIncrementPercent; set => m_TouchIncrementPercent = value; }

    public int DirtCount { get => m_DirtCount; set => m_DirtCount = value; }

    public float ThrownVsExplodePercent { get => m_ThrownVsExplodePercent; set => m_ThrownVsExplodePercent = value; }

    public Vector2 DirtThrowVariance { get => m_DirtThrowVariance; set => m_DirtThrowVariance = value; }

    public Vector2 DirtExplodeVelocity { get => m_DirtExplodeVelocity; set => m_DirtExplodeVelocity = value; }

    public SceneObject? SmokeTemplate { get => m_SmokeTemplate; set => m_SmokeTemplate = value; }

    public float CameraShakeScale { get => m_CameraShakeScale; set => m_CameraShakeScale = value; }

    public Transform? ClockHandTransform { get => m_ClockHandTransform; set => m_ClockHandTransform = value; }

    /// <summary>The fuse, in seconds.</summary>
    public float TimeAccumulated { get; set; }

    /// <summary>The touch holding the bomb, or none.</summary>
    public Touch? Touch { get; private set; }

    public ExplosionController? ExplosionController { get; private set; }

    public Vector3 InitialScale { get; private set; }

    public AudioPlayer? TickingAudio { get; private set; }

    public float Percent => Mathf.Clamp01(TimeAccumulated / m_TotalTime);

    /// <summary>The bomb is out on the machine: neither blown up nor wound down since it was handed out.</summary>
    public bool IsLive => sceneObject.activeInHierarchy;

    /// <summary>The particles of the last blast, thrown toward the truck and scattered (for the tests and the bench).</summary>
    public (int Thrown, int Scattered) LastBlast { get; private set; }

    public Collider2D? TouchCollider => _touchCollider != null ? _touchCollider : _touchCollider = GetComponentInChildren<Collider2D>(true);

    public Transform Transform => _transform ??= transform;

    public bool IsTicking
    {
        get => m_IsTicking;
        set
        {
            if (value == m_IsTicking) return;
            m_IsTicking = value;
            if (value)
            {
                TickingAudio = ExplosionController?.Audio?.Play("ClockTick");
                if (TickingAudio != null) TickingAudio.Source.loop = true;
            }
            else if (TickingAudio != null)
            {
                TickingAudio.Source.loop = false;
                TickingAudio.Stop();
                TickingAudio = null;
            }
        }
    }

    /// <summary>Makes the bomb the controller's, sized for the screen's height; a reused bomb starts with an empty fuse.</summary>
    public void Init(ExplosionController controller)
    {
        ExplosionController = controller;
        _templateScale ??= Transform.localScale;
        InitialScale = _templateScale.Value * (ScreenUtility.HeightInPoints / ReferenceScreenHeight);
        TimeAccumulated = 0f;
        Touch = null;
        IsTicking = false;
        UpdateLook();
    }

    /// <summary>A finger takes the bomb: a share of the fuse at once, and it ticks.</summary>
    public void Begin(Touch touch)
    {
        Touch = touch;
        TimeAccumulated += m_TouchIncrementPercent * m_TotalTime;
        IsTicking = true;
        UpdateLook();
    }

    protected override void OnEnable()
    {
        if (!Application.isPlaying || TouchDispatcher.Instance is not { } dispatcher) return;
        dispatcher.Add(this, TouchPriority, true);
        _registeredWith = dispatcher;
    }

    protected override void OnDisable()
    {
        if (_registeredWith != null) _registeredWith.Remove(this);
        _registeredWith = null;
        IsTicking = false;
    }

    /// <summary>A touch's world point, through the camera the machine is seen through.</summary>
    private Vector2 WorldPoint(Touch touch) =>
        ExplosionController != null ? ExplosionController.TouchWorldPosition(touch) : touch.Position;

    /// <summary>How near a finger lands to a bomb's centre and still takes it, however small the bomb is yet.</summary>
    public const float FingerReach = 0.45f;

    public bool OnTouchBegan(Touch touch)
    {
        if (Touch is not null || TouchCollider is not { } collider) return false;
        var at = WorldPoint(touch);
        var centre = Transform.position;
        // A young bomb is small; a finger's tap on it still finds it.
        var onIt = collider.OverlapPoint(at) || (at - new Vector2(centre.x, centre.y)).sqrMagnitude <= FingerReach * FingerReach;
        if (!onIt) return false;
        Begin(touch);
        return true;
    }

    public void OnTouchMoved(Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        var p = WorldPoint(touch);
        Transform.position = new Vector3(p.x, p.y, Transform.position.z);
    }

    public void OnTouchEnded(Touch touch)
    {
        if (!ReferenceEquals(touch, Touch)) return;
        Touch = null;
        IsTicking = false;
    }

    public void OnTouchCancelled(Touch touch) => OnTouchEnded(touch);

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the fuse.</summary>
    public void Step(float dt)
    {
        if (IsTicking)
        {
            TimeAccumulated += dt;
            if (TimeAccumulated >= m_TotalTime)
            {
                Explode();
                return;
            }
        }
        else if (TimeAccumulated > 0f)
        {
            TimeAccumulated -= dt * m_DecayRate;
            if (TimeAccumulated <= 0f)
            {
                Implode();
                return;
            }
        }
        UpdateLook();
    }

    private void UpdateLook()
    {
        var k = Mathf.Lerp(m_MinScale, m_FinalScale, Percent);
        Transform.localScale = InitialScale * k;
        if (m_ClockHandTransform == null) return;
        var e = m_ClockHandTransform.localEulerAngles;
        m_ClockHandTransform.localEulerAngles = new Vector3(e.x, e.y, Mathf.Lerp(90f, -270f, Percent));
    }

    /// <summary>The bomb winds down without a blast: no sound, no dirt.</summary>
    public void Implode()
    {
        IsTicking = false;
        Remove();
    }

    /// <summary>The blast: dirt thrown toward the truck and scattered, the bang, smoke, a shake, the ground carved.</summary>
    public void Explode()
    {
        IsTicking = false;
        var dirtLayer = LayerMask.NameToLayer("Dirt");
        var simpleLayer = LayerMask.NameToLayer("DirtSimple");
        var p = Transform.position;
        var controller = ExplosionController;
        var target = controller?.TargetPosition;
        int thrown = 0, scattered = 0;
        for (var i = 0; i < m_DirtCount; i++)
        {
            Vector3 v;
            if (target is { } t && Engine.Random.value < m_ThrownVsExplodePercent)
            {
                v = GetThrowVelocity(p, new Vector3(t.x, t.y, p.z), 1f + 3f * Engine.Random.value);
                v.x += Engine.Random.Range(-m_DirtThrowVariance.x, m_DirtThrowVariance.x);
                v.y += Engine.Random.value * m_DirtThrowVariance.y;
                thrown++;
            }
            else
            {
                v = new Vector3(Engine.Random.Range(-1f, 1f) * m_DirtExplodeVelocity.x, Engine.Random.value * m_DirtExplodeVelocity.y, 0f);
                scattered++;
            }
            var dir = new Vector2(v.x, v.y).normalized;
            if (controller?.SpawnDirt(new Vector3(p.x + dir.x, p.y + dir.y, p.z)) is not { } dirt) continue;
            dirt.CircleCollider.isTrigger = true;
            dirt.Body.velocity = new Vector2(v.x, v.y);
            if (dirtLayer >= 0 && simpleLayer >= 0 && dirt.sceneObject.layer == dirtLayer) dirt.sceneObject.layer = simpleLayer;
        }
        LastBlast = (thrown, scattered);
        controller?.Audio?.Play("Explosion");
        if (m_SmokeTemplate != null && controller != null) controller.Smoke(m_SmokeTemplate, p);
        controller?.ShakeCamera(m_CameraShakeScale);
        if (controller?.DeformableGrounds is { } grounds)
            foreach (var ground in grounds)
                if (ground != null) ground.Explosion(new Vector3(p.x, p.y, 0f), BlastRadius, BlastForceScale);
        Remove();
    }

    private void Remove()
    {
        Touch = null;
        if (ExplosionController != null) ExplosionController.ReturnBomb(this);
        else Destroy(sceneObject);
    }

    /// <summary>
    /// The velocity of a ballistic shot from one point to another that peaks <paramref name="clearance"/> above the
    /// higher of the two, under the 2D physics gravity. Without gravity there is no arc: the shot flies straight at
    /// the target and arrives in one second.
    /// </summary>
    public static Vector3 GetThrowVelocity(Vector3 from, Vector3 to, float clearance) =>
        GetThrowVelocity(from, to, clearance, Math.Abs(Physics2D.gravity.y));

    public static Vector3 GetThrowVelocity(Vector3 from, Vector3 to, float clearance, float g)
    {
        if (!(g > 1e-4f)) return to - from;
        var dy = to.y - from.y;
        var vy = dy > 0f ? MathF.Sqrt(2f * g * (dy + clearance)) : MathF.Sqrt(2f * g * clearance);
        var fall = dy > 0f ? clearance : clearance - dy;
        var t = vy / g + MathF.Sqrt(2f * fall / g);
        if (!(t > 1e-6f)) return to - from;
        return new Vector3((to.x - from.x) / t, vy, (to.z - from.z) / t);
    }
}
