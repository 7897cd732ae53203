#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoAudio;
using PimoTouch;
using PimoUtils;
using Quorvik.Terrain;

namespace Quorvik.Machines.Explosions;

/// <summary>
/// The explosions: every finger that lands on the active machine away from its hoses and its waiting bombs places a
/// bomb under it. A held bomb ticks and grows until it blasts the road tile's dirt, throwing loose dirt toward the
/// truck's bed; let go early, it winds down and vanishes. Bombs, their smoke and the thrown dirt come from pools made
/// when the scene starts. The machine counts as held while one of its dirt hoses is dragged.
/// </summary>
public class ExplosionController : MachineController
{
    public const int DirtPoolSize = 60;
    public const float DirtArea = 0.035f;
    public const float BombDepth = -2f;
    public const float SmokeSeconds = 4f;

    [SerializeField] private SceneObject? m_DirtTemplate;
    [SerializeField] private SceneObject? m_BombTemplate;
    [SerializeField] private TileCurve? m_MinCurve;

    private AudioSet? m_Audio;
    private readonly List<ExplosionTimer> _idleBombs = [];
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _idleSmoke = [];
    private readonly List<(SceneObject Smoke, SceneObject Template, float Until)> _smoke = [];

    public SceneObject? DirtTemplate { get => m_DirtTemplate; set => m_DirtTemplate = value; }

    public SceneObject? BombTemplate { get => m_BombTemplate; set => m_BombTemplate = value; }

    public TileCurve? MinCurve { get => m_MinCurve; set => m_MinCurve = value; }

    /// <summary>The machine's sound set, the first among its children; bombs and hoses play through it.</summary>
    public AudioSet? Audio => m_Audio != null ? m_Audio : m_Audio = GetComponentInChildren<AudioSet>(true);

    /// <summary>Every ground under the machine's road tile, or none when it stands on no tile with ground.</summary>
    public List<DeformableGround>? DeformableGrounds { get; private set; }

    /// <summary>The bomb that each touch the machine held made.</summary>
    public Dictionary<Touch, ExplosionTimer> ActiveTimersByTouch { get; private set; } = new(ReferenceEqualityComparer.Instance);

    public SceneObjectPool? DirtPool { get; private set; }

    public List<DirtHose> Hoses { get; private set; } = [];

    /// <summary>The bombs out on the machine now (held, ticking or winding down).</summary>
    public int LiveBombCount { get; private set; }

    public override bool IsGrabbed
    {
        get
        {
            if (base.IsGrabbed) return true;
            foreach (var hose in Hoses)
                if (hose != null && hose.IsDragging) return true;
            return false;
        }
    }

    /// <summary>Where thrown dirt is aimed: the truck bed's eject marker, or none without a bed or marker.</summary>
    public Vector2? TargetPosition
    {
        get
        {
            if (Bed?.EjectDirtTransform is not { } eject || eject == null) return null;
            var p = eject.position;
            return new Vector2(p.x, p.y);
        }
    }

    protected override void Awake() => ActiveTimersByTouch = new Dictionary<Touch, ExplosionTimer>(ReferenceEqualityComparer.Instance);

    protected override void Start()
    {
        base.Start();
        var tile = GetComponentInParent<Tile>();
        if (tile != null)
        {
            var grounds = tile.GetComponentsInChildren<DeformableGround>(true);
            if (grounds.Length > 0) DeformableGrounds = [.. grounds];
        }
        Hoses = [.. GetComponentsInChildren<DirtHose>(true)];
        if (m_DirtTemplate != null)
        {
            DirtPool = SceneObjectPool.Create(m_DirtTemplate, DirtPoolSize, Transform);
            if (DirtPool != null) DirtPool.ExhaustionBehaviour = SceneObjectPool.ExhaustBehaviour.Ignore;
        }
    }

    protected override void Update()
    {
        for (var i = _smoke.Count - 1; i >= 0; i--)
        {
            if (Time.time < _smoke[i].Until) continue;
            var (smoke, template, _) = _smoke[i];
            _smoke.RemoveAt(i);
            if (smoke == null) continue;
            smoke.SetActive(false);
            if (_idleSmoke.TryGetValue(template, out var idle)) idle.Push(smoke);
        }
    }

    public override bool OnTouchBegan(Touch touch)
    {
        var claimed = base.OnTouchBegan(touch);
        if (State != MachineControllerState.Active) return claimed;
        var at = TouchWorldPosition(touch);
        var timer = TakeBomb();
        if (timer == null) return claimed;
        timer.Init(this);
        timer.transform.localPosition = Vector3.zero;
        timer.transform.position = new Vector3(at.x, at.y, BombDepth);
        ActiveTimersByTouch[touch] = timer;
        timer.Begin(touch);
        return true;
    }

    public override void OnTouchMoved(Touch touch)
    {
        base.OnTouchMoved(touch);
        if (ActiveTimersByTouch.TryGetValue(touch, out var timer) && timer != null && timer.IsLive) timer.OnTouchMoved(touch);
    }

    public override void OnTouchEnded(Touch touch)
    {
        base.OnTouchEnded(touch);
        if (!ActiveTimersByTouch.Remove(touch, out var timer)) return;
        if (timer != null && timer.IsLive) timer.OnTouchEnded(touch);
    }

    public override void OnTouchCancelled(Touch touch) => OnTouchEnded(touch);

    /// <summary>A loose dirt particle from the pool at a world position, sized at random, or none when all are out.</summary>
    public Dirt? SpawnDirt(Vector3 position)
    {
        if (DirtPool == null || DirtPool.Spawn(position) is not { } o) return null;
        o.SetActive(true);
        if (o.GetComponent<Dirt>() is not { } dirt) return null;
        var s = Engine.Random.value + 0.5f;
        dirt.Initialize(DirtArea * s, s);
        return dirt;
    }

    /// <summary>An idle bomb from the pool, or a new one when none is idle.</summary>
    private ExplosionTimer? TakeBomb()
    {
        ExplosionTimer? timer = null;
        while (_idleBombs.Count > 0 && timer == null)
        {
            timer = _idleBombs[^1];
            _idleBombs.RemoveAt(_idleBombs.Count - 1);
        }
        if (timer == null)
        {
            if (m_BombTemplate == null) return null;
            var copy = Instantiate(m_BombTemplate, Transform, false);
            timer = copy.GetComponent<ExplosionTimer>() ?? copy.GetComponentInChildren<ExplosionTimer>(true);
            if (timer == null)
            {
                Debug.LogError("[ExplosionController] The bomb template carries no ExplosionTimer.");
                Destroy(copy);
                return null;
            }
        }
        timer.transform.SetParent(Transform, false);
        timer.sceneObject.SetActive(true);
        LiveBombCount++;
        return timer;
    }

    /// <summary>Takes a bomb that blew up or wound down back into the pool.</summary>
    internal void ReturnBomb(ExplosionTimer timer)
    {
        LiveBombCount = Math.Max(0, LiveBombCount - 1);
        timer.sceneObject.SetActive(false);
        if (!_idleBombs.Contains(timer)) _idleBombs.Add(timer);
    }

    /// <summary>Shows a puff of smoke at a point for four seconds, from the pool of puffs of its template.</summary>
    internal void Smoke(SceneObject template, Vector3 at)
    {
        if (!_idleSmoke.TryGetValue(template, out var idle)) _idleSmoke[template] = idle = new Stack<SceneObject>();
        SceneObject? smoke = null;
        while (smoke == null && idle.Count > 0) smoke = idle.Pop();
        if (smoke == null) smoke = Instantiate(template, Transform, false);
        smoke.transform.position = at;
        smoke.transform.rotation = Quaternion.identity;
        smoke.SetActive(true);
        _smoke.Add((smoke, template, Time.time + SmokeSeconds));
    }

    /// <summary>The puffs of smoke showing now.</summary>
    public int SmokeShowing => _smoke.Count;

    /// <summary>Shakes the camera the machine is seen through, when it can shake.</summary>
    public void ShakeCamera(float scale)
    {
        if (ViewCamera is { } view && view.GetComponent<ICameraShake>() is { } shake) shake.Shake(scale);
    }

    public bool IsAboveMinCurve(float x, float y) => MinimumCurve.IsAbove(m_MinCurve, new Vector3(x, y, 0f));

    public Vector3 ClampAboveMinCurve(Vector3 point) => MinimumCurve.ClampAbove(m_MinCurve, point);

    /// <summary>Whether a point lies at or below the dirt surface of any ground under the machine.</summary>
    public bool IsBelowDirtSurface(float x, float y)
    {
        if (DeformableGrounds is null) return false;
        foreach (var ground in DeformableGrounds)
            if (ground != null && y <= ground.GetSurfaceLevel(x)) return true;
        return false;
    }

    /// <summary>The point lowered to the lowest dirt surface under it (unchanged without grounds).</summary>
    public Vector3 ClampBelowDirtSurface(Vector3 point)
    {
        if (DeformableGrounds is null) return point;
        foreach (var ground in DeformableGrounds)
            if (ground != null) point.y = Math.Min(point.y, ground.GetSurfaceLevel(point.x));
        return point;
    }
}
