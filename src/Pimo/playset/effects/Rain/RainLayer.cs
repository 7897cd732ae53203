/*
 * Simulates rain with pooled drops that fall through a layer and burst at its ground line.
 * UpdateEmitter takes a Raindrop from a RaindropPool, colours and places it, and hands it to
 * RainLayer.Add. UpdateLayer then moves the layer's drops and replaces those that pass below local
 * y 0 with splashes, which are Raindrop objects from the same pool kept in a second set. Motion
 * has no time factor, so speed depends on how often UpdateLayer runs, while the emitter counts one
 * fixed time step per call. RainLayer takes a drop out of its set before repooling it, since the
 * pool may hand the same object out again.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Effects.Color;
using PimoUtils;
using EngineColor = Engine.Color;
using Random = Engine.Random;

namespace PimoPlayset.Effects.Rain;

/// <summary>One pooled drop: it falls pointed along its fall and stretching; also a splash drop.</summary>
public class Raindrop : ScriptComponent, IComponentPoolElement, IMoveable, IStretchable
{
    [SerializeField] private Transform? m_ScaleTransform;
    /// <summary>
    /// Largest fraction taken off the full size at depool: 0.3 gives scales between 0.7 and 1.
    /// </summary>
    [SerializeField] private float m_SizeDeviation;
    [SerializeField] private float m_StretchVelocity;

    private MaterialColorer? m_Colorer;
    private Moveable? m_Moveable;
    private Stretchable? m_Stretchable;
    private StretchSpring? m_StretchSpring;

    public IComponentPool? Pool { get; set; }

    public int FrameCount { get; set; }

    public Transform ScaleTransform
    {
        get => m_ScaleTransform != null ? m_ScaleTransform : transform;
        set => m_ScaleTransform = value;
    }

    public float SizeDeviation { get => m_SizeDeviation; set => m_SizeDeviation = value; }

    public float StretchVelocity { get => m_StretchVelocity; set => m_StretchVelocity = value; }

    /// <summary>
    /// Uniform size: read from z alone, written to all three axes.
    /// </summary>
    public float Scale
    {
        get => ScaleTransform.localScale.z;
        set => ScaleTransform.localScale = new Vector3(value, value, value);
    }

    public Quaternion Rotation
    {
        get => Moveable != null ? Moveable.transform.rotation : transform.rotation;
        set
        {
            if (Moveable != null) Moveable.transform.rotation = value;
            else transform.rotation = value;
        }
    }

    public MaterialColorer? Colorer => m_Colorer != null ? m_Colorer : m_Colorer = GetComponent<MaterialColorer>();

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public Stretchable? Stretchable => m_Stretchable != null ? m_Stretchable : m_Stretchable = GetComponent<Stretchable>();

    public StretchSpring? StretchSpring => m_StretchSpring != null ? m_StretchSpring : m_StretchSpring = GetComponent<StretchSpring>();

    /// <summary>
    /// Sets up the state of a new use. Scale must be reset here because a splash goes back to the
    /// pool shrunk to almost nothing.
    /// </summary>
    public void OnDepool(IComponentPool pool)
    {
        Pool = pool;
        FrameCount = 0;
        Scale = 1f - m_SizeDeviation * Random.value;
        if (Stretchable is { } stretchable) stretchable.ScaleVelocity = m_StretchVelocity;
    }

    public void OnRepool(IComponentPool pool)
    {
        // The emitter sets a drop's position but not its velocity, so without this a reused drop
        // would start with the speed of its last fall.
        if (Moveable is { } body) body.Velocity = Vector2.zero;
        if (Stretchable is { } stretchable) stretchable.DistanceVelocity = 0f;
    }

    public void Repool()
    {
        // Does nothing unless the drop came from a RaindropPool.
        if (Pool is RaindropPool pool) pool.Repool(this);
    }

    /// <summary>One motion step: speeds up by the acceleration, moves, points along its fall, springs its stretch.</summary>
    public void UpdateRaindrop(Vector2 acceleration)
    {
        FrameCount++;
        if (Moveable is not { } body) return;
        // The acceleration is added whole on each call, so it is a change of velocity per step,
        // not per second.
        body.Velocity += acceleration;
        body.ApplyVelocity();
        var v = body.Velocity;
        // The drop's own down axis is turned onto the velocity: (0, -3) leaves it upright, (3, 0)
        // turns it a quarter turn. A zero velocity has no direction, so the last rotation stays.
        if (v.sqrMagnitude > 0f) Rotation = Quaternion.FromToRotation(Vector3.down, new Vector3(v.x, v.y, 0f));
        StretchSpring?.ApplySpring();
    }
}

/// <summary>The pool of drops: its children, kept inactive and hidden.</summary>
public class RaindropPool : AbstractComponentPool<Raindrop>
{
    /// <summary>
    /// Deactivating the parent hides the pooled children together; a drop can show only once TakeIn
    /// has moved it under a layer.
    /// </summary>
    protected override void Start() => sceneObject.SetActive(false);
}

/// <summary>Drops a coloured drop into a rain layer every interval, counted in physics steps; at most one per call.</summary>
public class RaindropEmitter : ScriptComponent
{
    [SerializeField] private SceneObject? m_Audio;
    [SerializeField] private EngineColor m_Color = EngineColor.white;
    [SerializeField] private RaindropPool? m_Source;
    [SerializeField] private RainLayer? m_Destination;
    [SerializeField] private float m_Interval;
    [SerializeField] private float m_InitialPhase;

    public SceneObject? Audio { get => m_Audio; set => m_Audio = value; }

    public EngineColor Color { get => m_Color; set => m_Color = value; }

    public RaindropPool? Source { get => m_Source; set => m_Source = value; }

    public RainLayer? Destination { get => m_Destination; set => m_Destination = value; }

    public float Interval { get => m_Interval; set => m_Interval = value; }

    public float InitialPhase { get => m_InitialPhase; set => m_InitialPhase = value; }

    public float AccumulatedTime { get; set; }

    public Vector2 Position => new(transform.position.x, transform.position.y);

    /// <summary>
    /// The phase is a fraction of the interval already elapsed: phase 0.5 with interval 2 starts at
    /// 1, so the first drop comes after about one more second.
    /// </summary>
    protected override void Start() => AccumulatedTime = m_InitialPhase * m_Interval;

    public void UpdateEmitter()
    {
        // Time does not build up while either end is missing, so connecting them later causes no
        // burst of drops.
        if (m_Source == null || m_Destination == null) return;
        AccumulatedTime += Engine.Time.fixedDeltaTime;
        if (AccumulatedTime <= m_Interval) return;
        // Subtracting the interval instead of zeroing keeps the overshoot, so the average rate
        // does not drift. The interval is spent, and the sound plays, even when the pool has no
        // drop to give.
        AccumulatedTime -= m_Interval;
        if (m_Source.Depool() is { } drop)
        {
            if (drop.Colorer is { } colorer) colorer.Color = m_Color;
            if (drop.Moveable is { } body) body.Position = Position;
            m_Destination.Add(drop);
        }
        AudioUtil.PlayAudio(m_Audio);
    }
}

/// <summary>
/// The drops of one rain layer: they fall under its gravity, and at its ground line (local y 0) burst into splash
/// drops that fly back out and shrink away, with a sound and an impact notice.
/// </summary>
public class RainLayer : ScriptComponent
{
    [SerializeField] private float m_Gravity;
    [SerializeField] private float m_SplashImpact;
    [SerializeField] private int m_SplashDensity;
    /// <summary>
    /// Largest turn of a splash to either side, in degrees.
    /// </summary>
    [SerializeField] private int m_SplashSpread;
    [SerializeField] private float m_SplashDeviation;
    /// <summary>
    /// Fraction of its scale that a splash loses per step; this shrinking is what ends it, as
    /// splashes are not tested against the ground.
    /// </summary>
    [SerializeField] private float m_SplashDecay;
    [SerializeField] private SceneObject? m_SplashAudio;

    private HashSet<Raindrop>? m_Drops;
    private HashSet<Raindrop>? m_Splashes;
    /// <summary>
    /// Copy of a set for the pass in progress, because impacts and finished splashes change the
    /// sets while they are being stepped.
    /// </summary>
    private readonly List<Raindrop> _pass = new();

    public event Action<Vector2>? OnImpact;

    public float GravityStrength { get => m_Gravity; set => m_Gravity = value; }
    public Vector2 Gravity => m_Gravity * Vector2.down;
    public float SplashImpact { get => m_SplashImpact; set => m_SplashImpact = value; }
    public int SplashDensity { get => m_SplashDensity; set => m_SplashDensity = value; }
    public int SplashSpread { get => m_SplashSpread; set => m_SplashSpread = value; }
    public float SplashDeviation { get => m_SplashDeviation; set => m_SplashDeviation = value; }
    public float SplashDecay { get => m_SplashDecay; set => m_SplashDecay = value; }
    public SceneObject? SplashAudio { get => m_SplashAudio; set => m_SplashAudio = value; }

    public Transform Transform => transform;

    public IReadOnlyCollection<Raindrop> Drops => m_Drops ??= new HashSet<Raindrop>();

    public IReadOnlyCollection<Raindrop> Splashes => m_Splashes ??= new HashSet<Raindrop>();

    private HashSet<Raindrop> DropSet => m_Drops ??= new HashSet<Raindrop>();

    private HashSet<Raindrop> SplashSet => m_Splashes ??= new HashSet<Raindrop>();

    public void Add(Raindrop drop)
    {
        TakeIn(drop);
        DropSet.Add(drop);
    }

    /// <summary>
    /// Moves the drop under this layer and flattens its local z to 0, so that it lies in the
    /// layer's plane and its local y can be compared with the ground line.
    /// </summary>
    private void TakeIn(Raindrop drop)
    {
        var body = drop.Moveable;
        if (body != null) body.SetParent(transform);
        else drop.transform.SetParent(transform, true);
        var t = body != null ? body.transform : drop.transform;
        var p = t.localPosition;
        t.localPosition = new Vector3(p.x, p.y, 0f);
    }

    public void UpdateLayer()
    {
        var gravity = Gravity;
        _pass.Clear();
        _pass.AddRange(DropSet);
        foreach (var drop in _pass)
        {
            drop.UpdateRaindrop(gravity);
            if (drop.Moveable is { } body && body.LocalPosition.y < 0f) Impact(drop, body);
        }
        _pass.Clear();
        // Copied after the drops have moved, so splashes born in this call are included and get a
        // second step on top of the one in MakeSplash.
        _pass.AddRange(SplashSet);
        foreach (var splash in _pass) StepSplash(splash, gravity);
        _pass.Clear();
    }

    private void StepSplash(Raindrop splash, Vector2 gravity)
    {
        splash.UpdateRaindrop(gravity);
        splash.Scale *= 1f - m_SplashDecay;
        // With a decay of 0.1, a splash starting at scale 1 falls below 0.01 on its 44th step.
        if (splash.Scale >= 0.01f) return;
        SplashSet.Remove(splash);
        splash.Repool();
    }

    private void Impact(Raindrop drop, Moveable body)
    {
        // Colour, landing point, velocity and pool are read before Repool, because OnRepool clears
        // the velocity. The point's y is set to 0, so splashes start on the line however far the
        // drop overshot it.
        var color = drop.Colorer != null ? drop.Colorer.Color : EngineColor.white;
        var point = new Vector2(body.LocalPosition.x, 0f);
        var velocity = body.LocalVelocity;
        var pool = drop.Pool as RaindropPool;
        DropSet.Remove(drop);
        drop.Repool();
        if (pool != null)
        {
            // The negative factor sends splashes back the way the drop came: velocity (1, -10)
            // with impact 0.2 gives (-0.2, 2).
            for (int i = 0; i < m_SplashDensity; i++) MakeSplash(color, point, -m_SplashImpact * velocity, pool);
        }
        AudioUtil.PlayAudio(m_SplashAudio);
        if (OnImpact != null)
        {
            // Listeners get the point in world space, not in the layer's own.
            var w = transform.TransformPoint(new Vector3(point.x, point.y, 0f));
            OnImpact(new Vector2(w.x, w.y));
        }
    }

    private void MakeSplash(EngineColor color, Vector2 point, Vector2 velocity, RaindropPool pool)
    {
        // An empty pool only means fewer splashes.
        if (pool.Depool() is not { } splash) return;
        // Must come before the local position is set below, which is relative to the parent.
        TakeIn(splash);
        if (splash.Colorer is { } colorer) colorer.Color = color;
        float sign = Random.value < 0.5f ? -1f : 1f;
        // A spread of 30 gives an angle between -30 and 30 degrees, here in radians for the
        // rotation of the velocity below.
        float angle = sign * m_SplashSpread * Random.value * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var turned = new Vector2(velocity.x * cos - velocity.y * sin, velocity.x * sin + velocity.y * cos);
        // A deviation of 0.5 keeps between half and all of the speed.
        turned *= 1f - m_SplashDeviation * Random.value;
        if (splash.Moveable is { } body)
        {
            body.LocalVelocity = turned;
            body.LocalPosition = point;
        }
        // Added before its first step, because StepSplash may already remove and repool it.
        SplashSet.Add(splash);
        StepSplash(splash, Gravity);
    }
}
