using Engine.Hosting;

namespace Engine.Particles;

/// <summary>
/// A system of many small, short-lived particles (smoke, sparkles, snow, splashes). It emits over time and in
/// bursts from a shape, moves and ages its particles once per frame after LateUpdate, and lays them out as
/// camera-facing quads for the renderer. Settings are grouped in modules (<see cref="main"/>,
/// <see cref="emission"/>, <see cref="shape"/>, …) that read and write the system itself.
/// </summary>
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed partial class ParticleSystem : Component
{
    // Particles whose remaining life is within this of zero are dead: float sums of frame times do not land
    // exactly on the lifetime.
    private const float DeathEpsilon = 1e-5f;

    [SerializeField] private float m_Duration = 5f;
    [SerializeField] private bool m_Looping = true;
    [SerializeField] private MinMaxCurve m_StartDelay = 0f;
    [SerializeField] private MinMaxCurve m_StartLifetime = 5f;
    [SerializeField] private MinMaxCurve m_StartSpeed = 5f;
    [SerializeField] private MinMaxCurve m_StartSize = 1f;
    [SerializeField] private MinMaxCurve m_StartRotation = 0f;
    [SerializeField] private MinMaxGradient m_StartColor = Color.white;
    [SerializeField] private MinMaxCurve m_GravityModifier = 0f;
    [SerializeField] private ParticleSystemSimulationSpace m_SimulationSpace;
    [SerializeField] private Transform? m_CustomSimulationSpace;
    [SerializeField] private float m_SimulationSpeed = 1f;
    [SerializeField] private bool m_UseUnscaledTime;
    [SerializeField] private int m_MaxParticles = 1000;
    [SerializeField] private bool m_PlayOnAwake = true;
    [SerializeField] private ParticleSystemStopAction m_StopAction;

    [SerializeField] private bool m_EmissionEnabled = true;
    [SerializeField] private MinMaxCurve m_RateOverTime = 10f;
    [SerializeField] private Burst[] m_Bursts = [];

    [SerializeField] private bool m_ShapeEnabled;
    [SerializeField] private ParticleSystemShapeType m_ShapeType = ParticleSystemShapeType.Circle;
    [SerializeField] private float m_ShapeRadius = 1f;
    [SerializeField] private float m_ShapeRadiusThickness = 1f;
    [SerializeField] private Vector3 m_ShapeScale = Vector3.one;
    [SerializeField] private Vector3 m_ShapePosition;
    [SerializeField] private Vector3 m_ShapeRotation;
    [SerializeField] private float m_ShapeRandomDirection;

    [SerializeField] private bool m_ColorOverLifetimeEnabled;
    [SerializeField] private MinMaxGradient m_ColorOverLifetime = Color.white;
    [SerializeField] private bool m_SizeOverLifetimeEnabled;
    [SerializeField] private MinMaxCurve m_SizeOverLifetime = 1f;
    [SerializeField] private bool m_VelocityOverLifetimeEnabled;
    [SerializeField] private MinMaxCurve m_VelocityX = 0f;
    [SerializeField] private MinMaxCurve m_VelocityY = 0f;
    [SerializeField] private MinMaxCurve m_VelocityZ = 0f;
    [SerializeField] private ParticleSystemSimulationSpace m_VelocitySpace;

    [SerializeField] private bool m_UseAutoRandomSeed = true;
    [SerializeField] private uint m_RandomSeed;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private float _time;
    private float _delayLeft;
    private float _rateCarry;
    private uint _rng = 0x9E3779B9u;
    private MainModule? _main;
    private EmissionModule? _emission;
    private ShapeModule? _shape;
    private ColorOverLifetimeModule? _colorOverLifetime;
    private SizeOverLifetimeModule? _sizeOverLifetime;
    private VelocityOverLifetimeModule? _velocityOverLifetime;

    public MainModule main => _main ??= new MainModule(this);

    public EmissionModule emission => _emission ??= new EmissionModule(this);

    public ShapeModule shape => _shape ??= new ShapeModule(this);

    public ColorOverLifetimeModule colorOverLifetime => _colorOverLifetime ??= new ColorOverLifetimeModule(this);

    public SizeOverLifetimeModule sizeOverLifetime => _sizeOverLifetime ??= new SizeOverLifetimeModule(this);

    public VelocityOverLifetimeModule velocityOverLifetime => _velocityOverLifetime ??= new VelocityOverLifetimeModule(this);

    // ---------------------------------------------------------------- state

    /// <summary>Playing: emitting, or waiting for its last particles to die after the cycle ended or Stop.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isEmitting => _playing && _emitting && !_paused;

    public bool isPaused => _paused;

    public bool isStopped => !_playing && !_paused;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0f, m_Duration);
    }

    public bool useAutoRandomSeed
    {
        get => m_UseAutoRandomSeed;
        set => m_UseAutoRandomSeed = value;
    }

    /// <summary>Seeds the system's random picks (used when <see cref="useAutoRandomSeed"/> is off).</summary>
    public uint randomSeed
    {
        get => m_RandomSeed;
        set
        {
            m_RandomSeed = value;
            m_UseAutoRandomSeed = false;
            _rng = SeedState(value);
        }
    }

    // ---------------------------------------------------------------- control

    /// <summary>Starts (or resumes) playing; with children, the systems below this object too.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static s => s.PlaySelf());

    /// <summary>Stops emitting; with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/> also removes every particle.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        ForEach(withChildren, s => s.StopSelf(stopBehavior));

    /// <summary>Freezes the system (particles stay, nothing moves or ages) until Play.</summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static s =>
    {
        if (s._playing) s._paused = true;
    });

    /// <summary>Removes every particle; playing goes on.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static s => s._count = 0);

    /// <summary>Whether the system (and, with children, any below it) still plays or has live particles.</summary>
    internal bool isLiveSelf => _playing || _count > 0;

    public bool IsAlive(bool withChildren = true)
    {
        var alive = false;
        ForEach(withChildren, s => alive |= s._playing || s._count > 0);
        return alive;
    }

    /// <summary>
    /// Runs the simulation forward by <paramref name="t"/> seconds at once (in steps of at most a 30th of a second)
    /// and leaves the system paused there; with <paramref name="restart"/> it starts from a fresh cycle first.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true) =>
        ForEach(withChildren, s =>
        {
            if (restart)
            {
                s._count = 0;
                s._time = 0f;
                s._rateCarry = 0f;
                s._playing = false;
            }
            if (!s._playing) s.StartCycle();
            s._paused = false;
            var left = MathF.Max(0f, t);
            var step = fixedTimeStep ? 1f / 30f : left;
            while (left > 0f)
            {
                var dt = MathF.Min(step, left);
                s.Advance(dt);
                left -= dt;
            }
            s._paused = s._playing;
        });

    /// <summary>Emits <paramref name="count"/> particles at once, as the system's settings say.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < m_MaxParticles; i++) EmitOne(null);
    }

    /// <summary>Emits particles with some settings given here instead of by the system.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        for (var i = 0; i < count && _count < m_MaxParticles; i++) EmitOne(emitParams);
    }

    /// <summary>Copies the live particles into <paramref name="particles"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] particles)
    {
        ArgumentNullException.ThrowIfNull(particles);
        var n = Math.Min(particles.Length, _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="particles"/> (up to the maximum).</summary>
    public void SetParticles(Particle[] particles, int size = -1)
    {
        ArgumentNullException.ThrowIfNull(particles);
        if (size < 0) size = particles.Length;
        size = Math.Min(Math.Min(size, particles.Length), m_MaxParticles);
        EnsureCapacity(size);
        Array.Copy(particles, _particles, size);
        _count = size;
        // A particle handed back already dead is gone at once.
        var write = 0;
        for (var i = 0; i < _count; i++)
            if (_particles[i].remainingLifetime > DeathEpsilon) _particles[write++] = _particles[i];
        _count = write;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren || !isAttached)
        {
            action(this);
            return;
        }
        foreach (var s in GetComponentsInChildren<ParticleSystem>(true)) action(s);
    }

    private void PlaySelf()
    {
        // An inactive system does not run: nothing is emitted or aged, and no stop action fires.
        if (!isAttached || !sceneObject.activeInHierarchy) return;
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting) return;
        StartCycle();
        ParticleWorld.Add(this);
    }

    private void StartCycle()
    {
        // A fixed seed gives the same particles every time the system starts, in copies and loaded ones too.
        _rng = m_UseAutoRandomSeed ? (uint)Random.Range(1, int.MaxValue) : SeedState(m_RandomSeed);
        _playing = true;
        _emitting = true;
        _paused = false;
        _time = 0f;
        _rateCarry = 0f;
        _delayLeft = MathF.Max(0f, m_StartDelay.Evaluate(0f, Next01()));
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
        if (_playing && _count == 0) Finish();
    }

    // ---------------------------------------------------------------- lifecycle

    internal override void EngineEnable()
    {
        ParticleWorld.Add(this);
        // Every activation plays a system that plays on awake, so pooled effects replay when reused.
        if (m_PlayOnAwake) PlaySelf();
    }

    internal override void EngineDisable() => ParticleWorld.Remove(this);

    internal override void EngineDestroy() => ParticleWorld.Remove(this);

    // ---------------------------------------------------------------- simulation

    /// <summary>One frame: age and move the particles, then emit for the time that passed.</summary>
    internal void Tick()
    {
        if (!_playing || _paused) return;
        var dt = (m_UseUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * m_SimulationSpeed;
        if (dt <= 0f) return;
        Advance(dt);
    }

    private void Advance(float dt)
    {
        AgeAndMove(dt);
        if (_emitting) EmitFor(dt);
        if (_playing && !_emitting && _count == 0) Finish();
    }

    private void AgeAndMove(float dt)
    {
        var gravity = GravityInSimulationSpace();
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= DeathEpsilon) continue;
            var t = p.ageFraction;
            var g = m_GravityModifier.Evaluate(_time / MathF.Max(m_Duration, 1e-6f), Rand(p.randomSeed, 1));
            var v = p.velocity + gravity * (g * dt);
            p.velocity = v;
            var move = v;
            if (m_VelocityOverLifetimeEnabled) move += ExtraVelocity(p, t);
            p.position += move * dt;
            p.rotation += p.angularVelocity * dt;
            _particles[write++] = p;
        }
        _count = write;
    }

    private Vector3 ExtraVelocity(in Particle p, float t)
    {
        var v = new Vector3(m_VelocityX.Evaluate(t, Rand(p.randomSeed, 2)), m_VelocityY.Evaluate(t, Rand(p.randomSeed, 3)),
            m_VelocityZ.Evaluate(t, Rand(p.randomSeed, 4)));
        if (m_VelocitySpace == m_SimulationSpace || !isAttached) return v;
        // The module's own space differs from where the particles live: turn the velocity across.
        var world = m_VelocitySpace == ParticleSystemSimulationSpace.World ? v : transform.TransformDirection(v);
        var space = SimulationTransform();
        return space is null ? world : space.InverseTransformDirection(world);
    }

    private void EmitFor(float dt)
    {
        if (_delayLeft > 0f)
        {
            var used = MathF.Min(_delayLeft, dt);
            _delayLeft -= used;
            dt -= used;
            if (dt <= 0f) return;
        }
        var duration = MathF.Max(m_Duration, 1e-4f);
        while (dt > 0f && _emitting)
        {
            var slice = MathF.Min(dt, duration - _time);
            EmitBetween(_time, _time + slice);
            _time += slice;
            dt -= slice;
            if (_time >= duration - 1e-6f)
            {
                if (m_Looping)
                {
                    _time = 0f;
                }
                else
                {
                    _time = duration;
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>Bursts due in [from, to) of the cycle, and the steady rate over that time.</summary>
    private void EmitBetween(float from, float to)
    {
        if (!m_EmissionEnabled) return;
        var duration = MathF.Max(m_Duration, 1e-4f);
        foreach (var b in m_Bursts)
        {
            var cycles = b.cycleCount <= 0 ? int.MaxValue : b.cycleCount;
            var interval = MathF.Max(b.repeatInterval, 0.0001f);
            for (var c = 0; c < cycles; c++)
            {
                var at = b.time + c * interval;
                if (at >= to || at >= duration) break;
                if (at < from) continue;
                if (b.probability < 1f && Next01() > b.probability) continue;
                var n = (int)MathF.Round(b.count.Evaluate(at / duration, Next01()));
                Emit(n);
            }
        }
        var rate = m_RateOverTime.Evaluate(from / duration, Next01());
        if (rate <= 0f) return;
        _rateCarry += rate * (to - from);
        var whole = (int)_rateCarry;
        _rateCarry -= whole;
        Emit(whole);
    }

    private void EmitOne(EmitParams? given)
    {
        var seed = NextUInt();
        var cycle = _time / MathF.Max(m_Duration, 1e-4f);

        ShapePoint(out var localPos, out var localDir);
        var speed = m_StartSpeed.Evaluate(cycle, Next01());
        var position = ToSimulationSpace(localPos, isPoint: true);
        var velocity = ToSimulationSpace(localDir, isPoint: false).normalized * speed;

        var p = new Particle
        {
            position = position,
            velocity = velocity,
            startSize = m_StartSize.Evaluate(cycle, Next01()),
            rotation = m_StartRotation.Evaluate(cycle, Next01()),
            startColor = m_StartColor.Evaluate(cycle, Next01()),
            startLifetime = MathF.Max(0f, m_StartLifetime.Evaluate(cycle, Next01())),
            randomSeed = seed,
        };
        if (given is { } e)
        {
            if (e.positionSet) p.position = e.applyShapeToPosition ? p.position + e.position : e.position;
            if (e.velocitySet) p.velocity = e.velocity;
            if (e.startSizeSet) p.startSize = e.startSize;
            if (e.startLifetimeSet) p.startLifetime = e.startLifetime;
            if (e.startColorSet) p.startColor = e.startColor;
            if (e.rotationSet) p.rotation = e.rotation;
            if (e.angularVelocitySet) p.angularVelocity = e.angularVelocity;
        }
        p.remainingLifetime = p.startLifetime;
        if (p.remainingLifetime <= DeathEpsilon) return;
        EnsureCapacity(_count + 1);
        _particles[_count++] = p;
        if (!_playing)
        {
            // Particles emitted by hand into a stopped system still live out their lives.
            _playing = true;
            _emitting = false;
            ParticleWorld.Add(this);
        }
    }

    /// <summary>A start point and direction in the system's local space, from the shape.</summary>
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        if (!m_ShapeEnabled)
        {
            position = Vector3.zero;
            direction = Vector3.up;
            return;
        }
        Vector3 p, d;
        switch (m_ShapeType)
        {
            case ParticleSystemShapeType.Circle:
                {
                    var angle = Next01() * MathF.PI * 2f;
                    var inner = 1f - Mathf.Clamp01(m_ShapeRadiusThickness);
                    // Area-even spread between the inner ring and the rim.
                    var r = m_ShapeRadius * MathF.Sqrt(inner * inner + (1f - inner * inner) * Next01());
                    d = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                    p = d * r;
                    break;
                }
            case ParticleSystemShapeType.Box:
                p = new Vector3(Next01() - 0.5f, Next01() - 0.5f, Next01() - 0.5f);
                d = Vector3.up;
                break;
            default:
                p = new Vector3((Next01() * 2f - 1f) * m_ShapeRadius, 0f, 0f);
                d = Vector3.up;
                break;
        }
        if (m_ShapeRandomDirection > 0f)
        {
            var a = Next01() * MathF.PI * 2f;
            d = Vector3.Lerp(d, new Vector3(MathF.Cos(a), MathF.Sin(a), 0f), Mathf.Clamp01(m_ShapeRandomDirection));
            if (d == Vector3.zero) d = Vector3.up;
        }
        var rot = Quaternion.Euler(m_ShapeRotation);
        position = m_ShapePosition + rot * Vector3.Scale(p, m_ShapeScale);
        direction = rot * Vector3.Scale(d, m_ShapeScale);
    }

    /// <summary>The transform whose space the particles live in; null for world space.</summary>
    private Transform? SimulationTransform() => m_SimulationSpace switch
    {
        ParticleSystemSimulationSpace.World => null,
        ParticleSystemSimulationSpace.Custom when m_CustomSimulationSpace.IsAlive() => m_CustomSimulationSpace,
        _ => isAttached ? transform : null,
    };

    private Vector3 ToSimulationSpace(Vector3 local, bool isPoint)
    {
        if (!isAttached || m_SimulationSpace == ParticleSystemSimulationSpace.Local) return local;
        var world = isPoint ? transform.TransformPoint(local) : transform.TransformDirection(local);
        var space = SimulationTransform();
        if (space is null) return world;
        return isPoint ? space.InverseTransformPoint(world) : space.InverseTransformDirection(world);
    }

    private Vector3 GravityInSimulationSpace()
    {
        var g = Engine.Physics.Physics.gravity;
        var space = SimulationTransform();
        return space is null ? g : space.InverseTransformDirection(g);
    }

    private void Finish()
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (!isAttached || isDestroyed) return;
        switch (m_StopAction)
        {
            case ParticleSystemStopAction.Disable:
                sceneObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(sceneObject);
                break;
            case ParticleSystemStopAction.Callback:
                ScriptComponent.ParticleSystemStoppedCallback.InvokeOn(sceneObject);
                break;
        }
    }

    private void EnsureCapacity(int n)
    {
        if (n <= _particles.Length) return;
        Array.Resize(ref _particles, Math.Max(n, Math.Min(_particles.Length * 2, Math.Max(n, m_MaxParticles))));
    }

    // ---------------------------------------------------------------- look

    /// <summary>A particle's size now, after the size-over-lifetime curve.</summary>
    internal float CurrentSize(in Particle p)
    {
        var size = p.startSize;
        if (m_SizeOverLifetimeEnabled) size *= m_SizeOverLifetime.Evaluate(p.ageFraction, Rand(p.randomSeed, 5));
        return size;
    }

    /// <summary>A particle's colour now: its start colour tinted by the colour-over-lifetime gradient.</summary>
    internal Color32 CurrentColor(in Particle p)
    {
        if (!m_ColorOverLifetimeEnabled) return p.startColor;
        return (Color)p.startColor * m_ColorOverLifetime.Evaluate(p.ageFraction, Rand(p.randomSeed, 6));
    }

    /// <summary>
    /// Lays the live particles out as quads facing the camera (which looks along +z): four corners each, in world
    /// space, with colours, texture coordinates (0..1 over each quad) and two triangles per quad. The lists are
    /// cleared first; returns the number of quads.
    /// </summary>
    public int BuildQuads(List<Vector3> vertices, List<Color32> colors, List<Vector2> uv, List<int> triangles)
    {
        vertices.Clear();
        colors.Clear();
        uv.Clear();
        triangles.Clear();
        var quads = new QuadWriter(this);
        for (var i = 0; i < _count; i++)
        {
            quads.Corners(_particles[i], out var a, out var b, out var c, out var d, out var colour);
            var first = vertices.Count;
            vertices.Add(a);
            vertices.Add(b);
            vertices.Add(c);
            vertices.Add(d);
            for (var k = 0; k < 4; k++) colors.Add(colour);
            uv.Add(new Vector2(0f, 0f));
            uv.Add(new Vector2(1f, 0f));
            uv.Add(new Vector2(1f, 1f));
            uv.Add(new Vector2(0f, 1f));
            triangles.Add(first);
            triangles.Add(first + 1);
            triangles.Add(first + 2);
            triangles.Add(first);
            triangles.Add(first + 2);
            triangles.Add(first + 3);
        }
        return _count;
    }

    /// <summary>
    /// Writes the live particles' quad corners (four per particle, in the order of <see cref="BuildQuads"/>) and
    /// colours into arrays the caller keeps, and returns how many particles were written. The arrays must hold
    /// at least four entries per live particle.
    /// </summary>
    internal int WriteQuads(Vector3[] vertices, Color32[] colors)
    {
        var quads = new QuadWriter(this);
        for (var i = 0; i < _count; i++)
        {
            var o = i * 4;
            quads.Corners(_particles[i], out vertices[o], out vertices[o + 1], out vertices[o + 2], out vertices[o + 3], out var colour);
            colors[o] = colors[o + 1] = colors[o + 2] = colors[o + 3] = colour;
        }
        return _count;
    }

    /// <summary>Lays out one particle's quad in world space.</summary>
    private readonly struct QuadWriter
    {
        private readonly ParticleSystem _system;
        private readonly Matrix4x4 _toWorld;
        private readonly float _scale;

        public QuadWriter(ParticleSystem system)
        {
            _system = system;
            var space = system.SimulationTransform();
            _toWorld = space?.localToWorldMatrix ?? Matrix4x4.identity;
            _scale = space is null ? 1f : MathF.Abs(space.lossyScale.x);
        }

        public void Corners(in Particle p, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 d, out Color32 colour)
        {
            var centre = _toWorld.MultiplyPoint3x4(p.position);
            var half = _system.CurrentSize(p) * _scale * 0.5f;
            var radians = -p.rotation * Mathf.Deg2Rad;
            var ax = new Vector3(MathF.Cos(radians) * half, MathF.Sin(radians) * half, 0f);
            var ay = new Vector3(-ax.y, ax.x, 0f);
            a = centre - ax - ay;
            b = centre + ax - ay;
            c = centre + ax + ay;
            d = centre - ax + ay;
            colour = _system.CurrentColor(p);
        }
    }

    // ---------------------------------------------------------------- randomness

    private uint NextUInt()
    {
        // xorshift32: cheap, and each system keeps its own sequence.
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x == 0 ? 0x9E3779B9u : x;
        return _rng;
    }

    private static uint SeedState(uint seed) => seed == 0 ? 0x9E3779B9u : seed;

    private float Next01() => (NextUInt() & 0xFFFFFF) / 16777215f;

    /// <summary>A fixed pick in 0..1 for one particle and one use, so over-lifetime ranges do not flicker.</summary>
    private static float Rand(uint seed, uint channel)
    {
        var h = seed * 0x85EBCA6Bu ^ channel * 0xC2B2AE35u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }
}

/// <summary>Per-particle values for <see cref="ParticleSystem.Emit(EmitParams, int)"/>; only the ones set override the system.</summary>
public struct EmitParams
{
    private Vector3 _position, _velocity;
    private float _startSize, _startLifetime, _rotation, _angularVelocity;
    private Color32 _startColor;

    public Vector3 position { readonly get => _position; set { _position = value; positionSet = true; } }

    public Vector3 velocity { readonly get => _velocity; set { _velocity = value; velocitySet = true; } }

    public float startSize { readonly get => _startSize; set { _startSize = value; startSizeSet = true; } }

    public float startLifetime { readonly get => _startLifetime; set { _startLifetime = value; startLifetimeSet = true; } }

    public Color32 startColor { readonly get => _startColor; set { _startColor = value; startColorSet = true; } }

    public float rotation { readonly get => _rotation; set { _rotation = value; rotationSet = true; } }

    public float angularVelocity { readonly get => _angularVelocity; set { _angularVelocity = value; angularVelocitySet = true; } }

    /// <summary>On: <see cref="position"/> is added to a point picked from the shape instead of replacing it.</summary>
    public bool applyShapeToPosition { get; set; }

    internal bool positionSet { get; private set; }
    internal bool velocitySet { get; private set; }
    internal bool startSizeSet { get; private set; }
    internal bool startLifetimeSet { get; private set; }
    internal bool startColorSet { get; private set; }
    internal bool rotationSet { get; private set; }
    internal bool angularVelocitySet { get; private set; }

    public void ResetPosition() => positionSet = false;
    public void ResetVelocity() => velocitySet = false;
    public void ResetStartSize() => startSizeSet = false;
    public void ResetStartLifetime() => startLifetimeSet = false;
    public void ResetStartColor() => startColorSet = false;
}

/// <summary>Ticks every playing particle system once per frame, after LateUpdate and before the cameras draw.</summary>
internal static class ParticleWorld
{
    private static readonly List<ParticleSystem> Systems = new();
    private static readonly Hook TheHook = new();
    private static bool s_registered;

    public static void Add(ParticleSystem s)
    {
        if (!s_registered)
        {
            s_registered = true;
            EngineRuntime.AddSystem(TheHook);
        }
        if (!Systems.Contains(s)) Systems.Add(s);
    }

    public static void Remove(ParticleSystem s) => Systems.Remove(s);

    public static IReadOnlyList<ParticleSystem> systems => Systems;

    private sealed class Hook : IEngineSystem
    {
        // Before the renderer (order 0) so the quads drawn are this frame's.
        public int Order => -100;

        private ParticleSystem[] _pass = new ParticleSystem[16];

        public void Render()
        {
            // A copy, since a stop action may disable or destroy systems during the pass.
            var n = Systems.Count;
            if (_pass.Length < n) _pass = new ParticleSystem[Math.Max(n, _pass.Length * 2)];
            Systems.CopyTo(_pass);
            for (var i = 0; i < n; i++)
            {
                var s = _pass[i];
                _pass[i] = null!;
                if (s.isDestroyed || !s.isLiveSelf) continue;
                try
                {
                    s.Tick();
                }
                catch (Exception e)
                {
                    Debug.LogException(e, s);
                }
            }
        }

        public void OnReset()
        {
            Systems.Clear();
            s_registered = false;
        }
    }
}
