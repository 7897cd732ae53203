using System.Collections;
using Engine;
using PimoUtils;

namespace PimoCrew.Creator.Views;

/// <summary>
/// A glitter effect: particles from a pool (twice the particle count, made once) pop up one after another at
/// random spots (the direct children of the position parent, in a shuffled order that never repeats across a
/// reshuffle), each after a delay drawn anew, and return to the pool when their life ends.
/// </summary>
public sealed class ShimmerParticleController : ScriptComponent
{
    [SerializeField] private Transform? m_ParticleParent;
    [SerializeField] private Transform? m_PositionParent;
    [SerializeField] private List<ShimmerParticle> m_ParticleTemplates = [];
    [SerializeField] private int m_NumberOfParticles;
    [SerializeField] private Vector2 m_DelayBetweenParticles;
    [SerializeField] private bool m_PlayOnAwake = true;

    private readonly Queue<ShimmerParticle> _pool = new();
    private readonly List<ShimmerParticle> _all = [];
    private readonly List<Transform> _spots = [];
    private RandomArrayIndex? m_StoredPositionIndices;
    private float m_CurrentDelay;
    private float m_Tracker;
    private bool m_IsInitialized;
    private bool _poolBuilt;
    private Coroutine? _burst;
    private Action<ShimmerParticle>? _onHidden;

    public Transform? ParticleParent { get => m_ParticleParent; set => m_ParticleParent = value; }

    public Transform? PositionParent { get => m_PositionParent; set => m_PositionParent = value; }

    public List<ShimmerParticle> ParticleTemplates { get => m_ParticleTemplates; set => m_ParticleTemplates = value ?? []; }

    public int NumberOfParticles { get => m_NumberOfParticles; set => m_NumberOfParticles = value; }

    public Vector2 DelayBetweenParticles { get => m_DelayBetweenParticles; set => m_DelayBetweenParticles = value; }

    public bool PlayOnAwake { get => m_PlayOnAwake; set => m_PlayOnAwake = value; }

    public bool IsPlaying { get; private set; }

    public bool IsInitialized => m_IsInitialized;

    public bool IsBursting => _burst != null;

    public float CurrentDelay => m_CurrentDelay;

    /// <summary>The hidden particles, first out first.</summary>
    public IReadOnlyCollection<ShimmerParticle> Pool => _pool;

    /// <summary>Every particle of the pool, in the order made.</summary>
    public IReadOnlyList<ShimmerParticle> Particles => _all;

    public IReadOnlyList<Transform> Spots => _spots;

    public void StartParticles() => IsPlaying = true;

    /// <summary>Stops new particles; those shown finish their life.</summary>
    public void StopParticles() => IsPlaying = false;

    public void SetDelay() => m_CurrentDelay = Engine.Random.Range(MathF.Min(m_DelayBetweenParticles.x, m_DelayBetweenParticles.y), MathF.Max(m_DelayBetweenParticles.x, m_DelayBetweenParticles.y));

    /// <summary>Builds the pool (the first time), stores new spots with a new shuffled order, and draws a delay.</summary>
    public void Init()
    {
        if (m_IsInitialized) return;
        _onHidden ??= OnParticleHidden;
        if (!_poolBuilt) BuildPool();
        else
            foreach (var particle in _pool)
            {
                particle.OnParticleHidden -= _onHidden;
                particle.OnParticleHidden += _onHidden;
            }
        if (m_PositionParent != null)
            for (int i = 0; i < m_PositionParent.childCount; i++)
            {
                var spot = m_PositionParent.GetChild(i);
                if (!_spots.Contains(spot)) _spots.Add(spot);
            }
        m_StoredPositionIndices = new RandomArrayIndex(_spots.Count);
        SetDelay();
        m_IsInitialized = true;
    }

    /// <summary>Shows up to <paramref name="burstSize"/> particles (no more than there are spots), the first at once.</summary>
    public void Burst(int burstSize, float timeBetweenParticles)
    {
        if (_burst != null) return;
        _burst = StartCoroutine(BurstRoutine(Math.Min(burstSize, _spots.Count), timeBetweenParticles));
    }

    /// <summary>As when disabled: not initialised, no burst, not playing; pooled particles are no longer listened to.</summary>
    public void Cleanup()
    {
        m_IsInitialized = false;
        if (_burst != null) StopCoroutine(_burst);
        _burst = null;
        IsPlaying = false;
        if (_onHidden != null)
            foreach (var particle in _pool) particle.OnParticleHidden -= _onHidden;
    }

    /// <summary>Shows the particle at the front of the pool at the next spot; nothing when the pool is empty or there are no spots.</summary>
    public void SpawnParticle()
    {
        if (_pool.Count == 0 || _spots.Count == 0 || m_StoredPositionIndices == null) return;
        var spot = _spots[m_StoredPositionIndices.Advance()];
        var particle = _pool.Dequeue();
        if (particle != null && spot != null) particle.ShowParticle(spot);
    }

    protected override void OnEnable()
    {
        if (!m_PlayOnAwake) return;
        Init();
        IsPlaying = true;
    }

    protected override void OnDisable() => Cleanup();

    protected override void Update()
    {
        if (!m_IsInitialized || !IsPlaying) return;
        m_Tracker += Time.deltaTime;
        if (m_Tracker <= m_CurrentDelay) return;
        SetDelay();
        SpawnParticle();
        m_Tracker = 0f;
    }

    private void BuildPool()
    {
        _poolBuilt = true;
        if (m_ParticleTemplates.Count == 0) return;
        for (int i = 0; i < 2 * m_NumberOfParticles; i++)
        {
            var template = m_ParticleTemplates[i % m_ParticleTemplates.Count];
            if (template == null) continue;
            var copy = Instantiate(template.sceneObject, Vector3.zero, Quaternion.identity, m_ParticleParent);
            copy.name = template.name + (i < 10 ? "_0" : "_") + i;
            var particle = copy.GetComponent<ShimmerParticle>()!;
            particle.Init();
            particle.HideParticle();
            _pool.Enqueue(particle);
            _all.Add(particle);
            particle.OnParticleHidden += _onHidden;
        }
    }

    private void OnParticleHidden(ShimmerParticle particle)
    {
        if (!_pool.Contains(particle)) _pool.Enqueue(particle);
    }

    private IEnumerator BurstRoutine(int count, float timeBetweenParticles)
    {
        for (int i = 0; i < count; i++)
        {
            if (i > 0) yield return new WaitForSeconds(timeBetweenParticles);
            SpawnParticle();
        }
        _burst = null;
    }
}
