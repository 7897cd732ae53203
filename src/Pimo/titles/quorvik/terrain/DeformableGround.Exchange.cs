using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.Physics2D;
using PimoUtils;
using Quorvik.Utils;

namespace Quorvik.Terrain;

// Dirt area turned into loose particles and taken back: the pool and particle system, spawning, merging particles
// that come to rest on the ground, the delayed removal of merged particles, and the sliding-dirt sound.
public partial class DeformableGround
{
    public delegate void OnDirtAddedDelegate(DeformableGround ground, float area);

    [SerializeField] private SceneObject? m_DirtTemplate;
    [SerializeField] private float m_DirtForeignExchange = 1f;
    [SerializeField] private int m_DirtPoolSize;
    [SerializeField] private bool m_OnlyUseParticleSystemDirt;
    [SerializeField] private bool m_NeverSpawnRegularDirtLayer;

    // Room for as many merged particles as a busy scoop pours at once, so their waits make no garbage.
    private readonly Queue<ScheduledDirt> _destroyQueue = new(64);
    private IGroundSoundScene? _slideScene;
    private bool _slideSceneFound;

    /// <summary>Raised for every merged particle that came from another ground (or none), with its area after the exchange factor.</summary>
    public event OnDirtAddedDelegate? OnForeignDirtContact;

    public SceneObject? DirtTemplate { get => m_DirtTemplate; internal set => m_DirtTemplate = value; }

    /// <summary>Factor on the area of dirt that comes from another ground.</summary>
    public float DirtForeignExchange { get => m_DirtForeignExchange; set => m_DirtForeignExchange = value; }

    public int DirtPoolSize { get => m_DirtPoolSize; internal set => m_DirtPoolSize = value; }

    public bool OnlyUseParticleSystemDirt { get => m_OnlyUseParticleSystemDirt; internal set => m_OnlyUseParticleSystemDirt = value; }

    public bool NeverSpawnRegularDirtLayer { get => m_NeverSpawnRegularDirtLayer; internal set => m_NeverSpawnRegularDirtLayer = value; }

    public SceneObjectPool? DirtSpawnPool { get; private set; }

    public ParticleSystem? DirtParticleSystem { get; private set; }

    /// <summary>Area owed to the next real particle: dirt that could not become one yet.</summary>
    public float UnspawnedDirtValue { get; private set; }

    /// <summary>Merged particles waiting to be removed, oldest first.</summary>
    public IReadOnlyCollection<ScheduledDirt> DirtDestroyQueue => _destroyQueue;

    public float LandslideAudioAccumulator { get; set; }

    public AudioSource? LandslideAudioSource { get; private set; }

    /// <summary>The sliding-dirt sound plays unless the ground's dirt is particle-system dirt only.</summary>
    public bool DoAudio => !m_OnlyUseParticleSystemDirt;

    private Transform RootTransform => Transform.root;

    /// <summary>
    /// Finds the particle system loose dirt may fall back to (the one on the metaball layer when metaballs are on,
    /// another otherwise) and makes the particle pool.
    /// </summary>
    private void SetUpDirtExchange()
    {
        var metaballs = MetaballUtils.UseMetaballs;
        var layer = MetaballUtils.MetaballLayer;
        foreach (var system in GetComponentsInChildren<ParticleSystem>(true))
        {
            var onMetaballLayer = system.sceneObject.layer == layer;
            if (onMetaballLayer == metaballs) DirtParticleSystem = system;
            else system.sceneObject.SetActive(false);
            system.Emit(1);
            system.Clear();
        }
        if (m_DirtPoolSize < 1) return;
        var n = IsSlowDevice ? m_DirtPoolSize / 2 : m_DirtPoolSize;
        if (m_DirtTemplate == null)
        {
            Debug.LogError(string.Format("{0} has a dirt pool size but no dirt template; loose dirt is made without a pool.", name), this);
            return;
        }
        DirtSpawnPool = SceneObjectPool.Create(m_DirtTemplate, Math.Max(1, n), RootTransform);
        if (DirtSpawnPool is null) return;
        DirtSpawnPool.ApplyRandomScaling = false;
        DirtSpawnPool.ExhaustionBehaviour = DirtParticleSystem != null
            ? SceneObjectPool.ExhaustBehaviour.Ignore
            : SceneObjectPool.ExhaustBehaviour.UseOldest;
    }

    public Dirt? SpawnDirt(Vector3 position, float area, float initialScale, bool simple) =>
        SpawnDirt(position, Vector3.zero, area, area, initialScale, simple, false);

    public Dirt? SpawnDirt(Vector3 position, Vector3 velocity, float area, float initialScale, bool simple) =>
        SpawnDirt(position, velocity, area, area, initialScale, simple, false);

    /// <summary>
    /// Turns <paramref name="actualArea"/> of dirt into a loose particle at a world position, drawn the size of
    /// <paramref name="visualArea"/>. Area that cannot become a particle now is owed to the next one, so none is lost.
    /// </summary>
    public Dirt? SpawnDirt(Vector3 position, Vector3 velocity, float visualArea, float actualArea, float initialScale,
        bool simple, bool allowParticleFallback)
    {
        var system = DirtParticleSystem;
        if (m_OnlyUseParticleSystemDirt && system != null)
        {
            UnspawnedDirtValue += visualArea;
            if (Engine.Random.value <= 0.5f) return null;
            Emit(system, position, velocity, 2f * MathF.Sqrt(UnspawnedDirtValue * OneOverPI));
            UnspawnedDirtValue = 0f;
            return null;
        }
        SceneObject? o;
        float carried;
        var pool = DirtSpawnPool;
        if (pool == null)
        {
            if (m_DirtTemplate == null)
            {
                UnspawnedDirtValue += actualArea;
                return null;
            }
            o = Instantiate(m_DirtTemplate, position, Quaternion.identity, RootTransform);
            o.SetActive(true);
            carried = actualArea;
        }
        else
        {
            // A pool that ran out hands out its oldest particle again: the dirt that one still carries comes along.
            var recycled = 0f;
            if (pool.InactivePool is { childCount: 0 } && pool.ExhaustionBehaviour == SceneObjectPool.ExhaustBehaviour.UseOldest
                && pool.ActivePool?.First?.Value is { } oldest && oldest.GetComponent<Dirt>() is { IsInPlay: true } live)
                recycled = live.DirtValue;
            o = pool.Spawn(position, Vector3.zero);
            if (o is null)
            {
                if (allowParticleFallback && system != null)
                    Emit(system, position, velocity, 2f * MathF.Sqrt(visualArea * OneOverPI));
                UnspawnedDirtValue += actualArea;
                return null;
            }
            o.SetActive(true);
            carried = UnspawnedDirtValue + actualArea + recycled;
            UnspawnedDirtValue = 0f;
        }
        var dirt = o.GetComponent<Dirt>();
        if (dirt is null)
        {
            Debug.LogError(string.Format("The dirt template of {0} carries no Dirt.", name), this);
            UnspawnedDirtValue += carried;
            return null;
        }
        dirt.Initialize(visualArea, carried, initialScale, this);
        dirt.Body.velocity = new Vector2(velocity.x, velocity.y);
        o.layer = !simple && !m_NeverSpawnRegularDirtLayer ? DirtLayer : SimpleDirtLayer;
        LandslideAudioAccumulator += visualArea;
        return dirt;
    }

    private static void Emit(ParticleSystem system, Vector3 position, Vector3 velocity, float size)
    {
        var p = new EmitParams
        {
            position = position,
            velocity = velocity,
            startSize = size,
            startLifetime = 3f,
            startColor = system.main.startColor.color,
        };
        system.Emit(p, 1);
    }

    /// <summary>Whether a particle may merge into this ground now.</summary>
    public virtual bool IsDirtAcceptable(Dirt dirt)
    {
        var ignored = dirt.IgnoreDeformableGround;
        var until = dirt.IgnoreDeformableGroundUntil;
        if (ignored == null) return until == 0f || Time.time > until;
        if (ignored != this) return true;
        return until > 0f && Time.time > until;
    }

    /// <summary>Merges a particle into the surface where it lies; its area leaves the particle.</summary>
    public virtual void ProcessDirtContact(Dirt dirt)
    {
        var area = dirt.DirtValue;
        if (dirt.SourceDeformableGround != this)
        {
            area *= m_DirtForeignExchange;
            OnForeignDirtContact?.Invoke(this, area);
        }
        if (area <= 0f) return;
        LandslideAudioAccumulator -= area;
        var r = MathF.Sqrt(area * OneOverPI);
        var p = dirt.Transform.position;
        var a = -MathUtil.WrappedAngle(Transform.eulerAngles.z) * Mathf.Deg2Rad;
        PileDirt(area, new Vector3(p.x + r * MathF.Sin(a), p.y, p.z), 4f * r);
        if (MetaballSurface != null)
        {
            dirt.DirtValue = 0f;
            dirt.CircleCollider.enabled = false;
            ScheduleForDestruction(dirt, 0.25f);
            dirt.PinAndScale(this, 0.25f);
        }
        else dirt.Destroy();
    }

    /// <summary>
    /// Piles exactly <paramref name="area"/> of dirt (as <see cref="CalculateTargetTotalArea"/> measures it) in the
    /// parabola of <see cref="AddSurfaceDirt"/>: the heights are scaled so the columns under it gain that area, also
    /// where the parabola is cut off by the ground's end.
    /// </summary>
    internal void PileDirt(float area, Vector3 position, float width)
    {
        var meshes = GroundMeshes!;
        var half = Math.Max(width, meshes[0].Spacing) / 2f;
        var weight = 0f;
        var nearest = meshes[0];
        var nearestColumn = 0;
        var nearestDistance = float.PositiveInfinity;
        foreach (var strip in meshes)
        {
            var x0 = strip.Transform.InverseTransformPoint(position).x;
            PileRange(strip, x0, half, out var k0, out var k1);
            for (var k = k0; k <= k1; k++)
                weight += ParabolaWeight(strip, k, x0, half) * ColumnShare(strip, k);
            for (var k = 0; k < strip.ColumnCount; k++)
            {
                var d = Math.Abs(strip.Vertices[2 * k].x - x0);
                if (d >= nearestDistance || ColumnShare(strip, k) <= 0f) continue;
                nearestDistance = d;
                nearest = strip;
                nearestColumn = k;
            }
        }
        if (weight <= 0f)
        {
            // Beside the ground: all of it goes onto the nearest column.
            var share = ColumnShare(nearest, nearestColumn);
            if (share > 0f) RaiseTarget(nearest, nearestColumn, area / share);
            return;
        }
        var scale = area / weight;
        foreach (var strip in meshes)
        {
            var x0 = strip.Transform.InverseTransformPoint(position).x;
            PileRange(strip, x0, half, out var k0, out var k1);
            for (var k = k0; k <= k1; k++) RaiseTarget(strip, k, ParabolaWeight(strip, k, x0, half) * scale);
        }
    }

    private static float ParabolaWeight(DeformableGroundMesh strip, int k, float x0, float half)
    {
        var d = Mathf.Clamp(strip.Vertices[2 * k].x - x0, -half, half);
        return 1f - d * d / (half * half);
    }

    /// <summary>The area one unit of height on a column adds to the trapezoid measure: a spacing inside a strip, half at its ends.</summary>
    private static float ColumnShare(DeformableGroundMesh strip, int k)
    {
        if (strip.ColumnCount < 2) return 0f;
        return k == 0 || k == strip.ColumnCount - 1 ? strip.Spacing * 0.5f : strip.Spacing;
    }

    /// <summary>Queues a merged particle to be removed after <paramref name="delay"/> seconds of fixed time.</summary>
    public void ScheduleForDestruction(Dirt dirt, float delay) =>
        _destroyQueue.Enqueue(new ScheduledDirt(dirt, Time.fixedTime + delay, dirt.Life));

    /// <summary>Removes the queued particles whose time has come; one that has since begun a new life is left alone.</summary>
    private void UpdateDestroyQueue()
    {
        var now = Time.time;
        while (_destroyQueue.Count > 0 && _destroyQueue.Peek().Time < now)
        {
            var entry = _destroyQueue.Dequeue();
            var dirt = entry.Dirt;
            if (dirt != null && dirt.Life == entry.Life) dirt.Destroy();
        }
    }

    /// <summary>Quiets the sliding-dirt sound of this ground (the truck bed does so for its own load).</summary>
    public void SupressDirtSlideAudio()
    {
        LandslideAudioAccumulator *= LandslideAudioAccumulator > 0.02f ? 0.8f : 0.5f;
    }

    private void UpdateLandslideAudio()
    {
        if (!DoAudio) return;
        if (LandslideAudioSource == null)
        {
            // The loop is the driving scene's; a ground outside one stays silent. The scene is looked for once.
            if (!_slideSceneFound)
            {
                _slideSceneFound = true;
                _slideScene = GetComponentInParent<IGroundSoundScene>();
            }
            if (_slideScene is null || (_slideScene is EngineObject o && !o.IsAlive())) return;
            var clip = _slideScene.AudioSet?.ElementByName("DirtSlidingLoop")?.PlaybackClip;
            if (clip is null) return;
            var source = sceneObject.AddComponent<AudioSource>();
            source.clip = clip;
            source.volume = 0f;
            source.loop = true;
            source.Play();
            LandslideAudioSource = source;
        }
        var dt = Time.deltaTime;
        LandslideAudioAccumulator = Math.Max(0f, LandslideAudioAccumulator - 0.05f * dt);
        LandslideAudioSource.volume = Mathf.Lerp(LandslideAudioSource.volume, Mathf.Clamp01(LandslideAudioAccumulator * 50f), 0.5f * dt);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => OnContact(collision);

    protected override void OnCollisionStay2D(Collision2D collision) => OnContact(collision);

    protected override void OnTriggerEnter2D(Collider2D other) => OnTrigger(other);

    protected override void OnTriggerStay2D(Collider2D other) => OnTrigger(other);

    private void OnContact(Collision2D collision)
    {
        var dirt = AcceptableDirt(collision.collider);
        if (dirt is null) return;
        var v = dirt.Body.velocity;
        var resting = v.sqrMagnitude < 0.005f;
        var onTop = collision.contactCount > 0 && -collision.GetContact(0).normal.y > 0.707f;
        if (resting || onTop) ProcessDirtContact(dirt);
    }

    private void OnTrigger(Collider2D other)
    {
        var dirt = AcceptableDirt(other);
        if (dirt is not null) ProcessDirtContact(dirt);
    }

    private Dirt? AcceptableDirt(Collider2D other)
    {
        if (other == null || GroundMeshes is null) return null;
        if ((m_ShovelLayerMask.value & (1 << other.sceneObject.layer)) != 0) return null;
        var dirt = other.GetComponent<Dirt>();
        // A particle already merged (shrinking into a surface) or handed back is not dirt any more.
        if (dirt is null || !dirt.IsInPlay || dirt.PinToDeformableGround != null || !IsDirtAcceptable(dirt)) return null;
        return dirt;
    }

    /// <summary>A merged particle and the fixed time after which it is removed, for the life it had when merged.</summary>
    public readonly record struct ScheduledDirt(Dirt Dirt, float Time, int Life);
}
