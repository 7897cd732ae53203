#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using Engine.Physics2D;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Quorvik.Machines.Spinner2;

/// <summary>
/// Pours loose dirt into the second spinner's wheel from a pool made when its scene starts: a particle at most every
/// <c>rate</c> seconds, waiting while much of the pool is out and dirt lies just below it. A particle that destroys
/// itself comes back to the pool, and so does one that has lain still for <see cref="StrandedAfter"/> seconds further
/// down than <see cref="PileProbeDistance"/> below the spawner (on the road or in a corner of the trough that no bucket
/// sweeps): it shrinks away over <see cref="ShrinkTime"/> first, so the spout never runs dry while the child turns and
/// no dirt the child sees just vanishes.
/// </summary>
public class Dirtspawner : ScriptComponent
{
    /// <summary>The layer of the dirt the spawner looks for below itself (physics layer 12).</summary>
    public const int DirtLayer = 4096;

    /// <summary>The dirt of one particle, as every other machine's loose dirt carries.</summary>
    public const float DirtArea = 0.022035f;

    public const float PileShare = 0.65f;
    public const float PileProbeRadius = 1f;
    public const float PileProbeDistance = 3f;

    /// <summary>Seconds a particle lies still below the wheel before it goes back to the pool.</summary>
    public const float StrandedAfter = 3f;

    /// <summary>Seconds a stranded particle takes to shrink away before it goes back to the pool.</summary>
    public const float ShrinkTime = 0.3f;

    /// <summary>The speed under which a particle counts as lying still.</summary>
    public const float StillSpeed = 0.3f;

    [SerializeField] private SceneObject? m_DirtTemplate;
    [SerializeField] public float rate = 0.01f;
    [SerializeField] private int m_PoolSize;
    [SerializeField] private List<SceneObject> m_DirtObjects = [];

    private Transform? _transform;
    private float[] _stillFor = [];

    /// <summary>Each pooled object's particle, found once when the pool is made (none for an object without one).</summary>
    private Dirt?[] _dirts = [];

    public SceneObject? DirtTemplate { get => m_DirtTemplate; set => m_DirtTemplate = value; }

    /// <summary>The pool's size: as set, or 15 on a slow device and 40 elsewhere (decided on first use and kept).</summary>
    public int PoolSize
    {
        get
        {
            if (m_PoolSize == 0) m_PoolSize = DeviceUtil.IsSlowDevice ? 15 : 40;
            return m_PoolSize;
        }
        set => m_PoolSize = value;
    }

    public IReadOnlyList<SceneObject> DirtObjects => m_DirtObjects;

    /// <summary>Seconds since the last spawn.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Particles out of the pool.</summary>
    public int ActiveDirt { get; private set; }

    /// <summary>Particles poured over the spawner's life (for the tests and the play).</summary>
    public int Spawned { get; private set; }

    public Transform Transform => _transform ??= transform;

    protected override void Start()
    {
        if (m_DirtTemplate != null)
        {
            for (var i = 0; i < PoolSize; i++)
            {
                var copy = Instantiate(m_DirtTemplate, Transform, false);
                if (copy.GetComponent<Dirt>() is { } dirt) dirt.DestroyDelegate = RepoolDirt;
                copy.SetActive(false);
                m_DirtObjects.Add(copy);
            }
            m_DirtTemplate.SetActive(false);
        }
        _stillFor = new float[m_DirtObjects.Count];
        _dirts = new Dirt?[m_DirtObjects.Count];
        for (var i = 0; i < _dirts.Length; i++) _dirts[i] = m_DirtObjects[i] != null ? m_DirtObjects[i].GetComponent<Dirt>() : null;
        DeltaTime = rate;
    }

    /// <summary>A particle that destroyed itself: ready for reuse, inactive, back in the pool.</summary>
    public void RepoolDirt(Dirt dirt)
    {
        dirt.Initialize(DirtArea, 1f);
        dirt.sceneObject.SetActive(false);
        ActiveDirt = Math.Max(0, ActiveDirt - 1);
    }

    /// <summary>Takes back a particle that has lain still below the wheel for long enough.</summary>
    private void RepoolStranded()
    {
        var below = Transform.position.y - PileProbeDistance;
        for (var i = 0; i < _stillFor.Length && i < m_DirtObjects.Count; i++)
        {
            var o = m_DirtObjects[i];
            if (o == null || !o.activeSelf || _dirts[i] is not { } dirt)
            {
                _stillFor[i] = 0f;
                continue;
            }
            // Once it has begun to shrink away, a particle goes on shrinking even when it is nudged.
            if (_stillFor[i] < StrandedAfter && (o.transform.position.y > below || dirt.Body.velocity.magnitude >= StillSpeed))
            {
                _stillFor[i] = 0f;
                continue;
            }
            var before = _stillFor[i];
            _stillFor[i] += Time.deltaTime;
            if (_stillFor[i] < StrandedAfter) continue;
            // The particle's own shrinking eases to a speck: about a twentieth of its size by the end of ShrinkTime.
            if (before < StrandedAfter) dirt.ScaleDown(ShrinkTime / 3f);
            if (_stillFor[i] < StrandedAfter + ShrinkTime) continue;
            _stillFor[i] = 0f;
            dirt.Destroy();
        }
    }

    protected override void Update()
    {
        RepoolStranded();
        DeltaTime += Time.deltaTime;
        if (DeltaTime < rate) return;
        if (ActiveDirt >= PileShare * PoolSize)
        {
            var p = Transform.position;
            if (Physics2D.CircleCast(new Vector2(p.x, p.y), PileProbeRadius, Vector2.down, PileProbeDistance, DirtLayer).collider != null)
            {
                DeltaTime = 0f;
                return;
            }
        }
        SceneObject? free = null;
        foreach (var o in m_DirtObjects)
            if (o != null && !o.activeSelf)
            {
                free = o;
                break;
            }
        if (free == null || free.GetComponent<Dirt>() is not { } dirt) return;
        var s = Engine.Random.Range(0.7f, 1.4f);
        free.SetActive(true);
        free.transform.localScale = new Vector3(s, s, s);
        var jitter = Engine.Random.insideUnitCircle * 0.05f;
        var at = Transform.position;
        free.transform.position = new Vector3(at.x + jitter.x, at.y + jitter.y, at.z);
        dirt.CircleCollider.enabled = true;
        dirt.Initialize(DirtArea, DirtArea, s, null);
        dirt.Body.velocity = Vector2.zero;
        DeltaTime = 0f;
        ActiveDirt++;
        Spawned++;
    }
}
