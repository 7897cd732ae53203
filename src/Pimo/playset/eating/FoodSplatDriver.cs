#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoCore.Depth;
using PimoPlayset.Effects.Rain;
using PimoPlayset.Rigs.Behaviours;
using EngineColor = Engine.Color;
using Random = Engine.Random;

namespace PimoPlayset.Eating;

/// <summary>
/// The food splat of a bite: a burst of droplets in the food's colours that fans out round the mouth (carrying some
/// of the way the food came), falls, keeps its size for a while and then shrinks away. Droplets are pooled raindrops
/// tinted by their colourers, drawn at the depth of the mouth's splat layer and moved to it again whenever that
/// layer's depth changes. Motion is per frame, without the frame time.
/// </summary>
public class FoodSplatDriver : ScriptComponent
{
    /// <summary>Below this scale a droplet is gone.</summary>
    public const float DecayedScale = 0.01f;

    [SerializeField] private int m_Density = 6;
    [SerializeField] private float m_Directionality = 0.05f;
    [SerializeField] private float m_Impact = 0.5f;
    [SerializeField] private float m_ImpactDeviation = 0.3f;
    [SerializeField] private float m_AngleDeviation = 0.3f;
    [SerializeField] private float m_Gravity = 0.02f;
    [SerializeField] private int m_Hold = 10;
    [SerializeField] private float m_Decay = 0.1f;
    [SerializeField] private RaindropPool? m_Pool;

    private Dictionary<Layer, HashSet<Raindrop>>? m_SplatsByLayer;
    private bool _poolLookedUp;
    private Action<Layer>? _onDepthChange;
    private readonly List<Layer> _layers = new();
    private readonly List<Raindrop> _drops = new();

    /// <summary>Droplets per burst (1 to 10 in the editor).</summary>
    public int Density { get => m_Density; set => m_Density = value; }

    /// <summary>How much of the eating direction (from the food to the mouth) each droplet carries (0 to 1).</summary>
    public float Directionality { get => m_Directionality; set => m_Directionality = value; }

    /// <summary>The launch speed per frame, in the scene's units (0 to 1 in the editor; a scene that counts in pixels needs more).</summary>
    public float Impact { get => m_Impact; set => m_Impact = value; }

    /// <summary>The random spread of the launch speed, as a share of it (0 to 1).</summary>
    public float ImpactDeviation { get => m_ImpactDeviation; set => m_ImpactDeviation = value; }

    /// <summary>The random spread of each direction, as a share of the angle between neighbouring droplets (0 to 1).</summary>
    public float AngleDeviation { get => m_AngleDeviation; set => m_AngleDeviation = value; }

    /// <summary>The downward pull per frame, in the scene's units (0 to 0.1 in the editor).</summary>
    public float GravityStrength { get => m_Gravity; set => m_Gravity = value; }

    public Vector2 Gravity => new(0f, -m_Gravity);

    /// <summary>Frames a droplet keeps its size (0 to 60).</summary>
    public int Hold { get => m_Hold; set => m_Hold = value; }

    /// <summary>The share of its scale a droplet loses per frame after the hold (0 to 1).</summary>
    public float Decay { get => m_Decay; set => m_Decay = value; }

    /// <summary>The droplet pool: the one set, else the first on this object or below it (inactive ones too), looked up once.</summary>
    public RaindropPool? Pool
    {
        get
        {
            if (m_Pool == null && !_poolLookedUp)
            {
                _poolLookedUp = true;
                m_Pool = GetComponentInChildren<RaindropPool>(true);
            }
            return m_Pool;
        }
        set => m_Pool = value;
    }

    /// <summary>The live droplets by the layer they are drawn in.</summary>
    public IReadOnlyDictionary<Layer, HashSet<Raindrop>> SplatsByLayer => SplatMap;

    private Dictionary<Layer, HashSet<Raindrop>> SplatMap => m_SplatsByLayer ??= new Dictionary<Layer, HashSet<Raindrop>>(ReferenceEqualityComparer.Instance);

    private Action<Layer> DepthHandler => _onDepthChange ??= OnLayerDepthDidChange;

    /// <summary>The burst of a bite: as many droplets as the density, from the mouth, in the food's colours.</summary>
    public void CreateBurst(IEater? eater, IEdible? edible)
    {
        for (int i = 0; i < m_Density; i++) CreateSplat(eater, edible, i);
    }

    /// <summary>A burst of one colour from a centre in a layer, carrying the given direction.</summary>
    public void CreateBurst(Layer layer, Vector2 centre, Vector2 direction, EngineColor color)
    {
        for (int i = 0; i < m_Density; i++) CreateSplat(layer, new Vector3(centre.x, centre.y, 0f), direction, color, i);
    }

    /// <summary>One droplet of a bite; nothing without an eater, an edible or the eater's splat layer. Food without colours splats white.</summary>
    public void CreateSplat(IEater? eater, IEdible? edible, int index)
    {
        if (eater == null || edible == null || eater.SplatLayer is not { } layer) return;
        Vector2 centre = eater.Position;
        Vector2 food = edible.Moveable is { } body ? body.Position : centre;
        var colors = edible.EdibleColors;
        var color = colors is { Count: > 0 } ? colors[index % colors.Count] : EngineColor.white;
        CreateSplat(layer, new Vector3(centre.x, centre.y, 0f), centre - food, color, index);
    }

    /// <summary>
    /// One droplet: its direction is its share of the full circle (index × 360° / density), jittered by up to the
    /// angle deviation of that spacing; its speed the impact, spread by the impact deviation; plus the directional share.
    /// </summary>
    public void CreateSplat(Layer layer, Vector3 centre, Vector2 direction, EngineColor color, int index)
    {
        float r1 = Random.value;
        float s1 = Random.value < 0.5f ? -1f : 1f;
        float r2 = Random.value;
        float s2 = Random.value < 0.5f ? -1f : 1f;
        float degrees = (index + m_AngleDeviation * r1 * s1) * 360f / Math.Max(1, m_Density);
        float radians = degrees * (MathF.PI / 180f);
        var unit = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        if (layer == null || Pool?.Depool() is not { } drop) return;
        var t = drop.Moveable != null ? drop.Moveable.transform : drop.transform;
        t.position = new Vector3(centre.x, centre.y, layer.transform.position.z + centre.z);
        float speed = m_Impact * (1f + m_ImpactDeviation * r2 * s2);
        if (drop.Moveable is { } body) body.Velocity = m_Directionality * direction + speed * unit;
        if (!SplatMap.TryGetValue(layer, out var drops))
        {
            drops = new HashSet<Raindrop>(ReferenceEqualityComparer.Instance);
            SplatMap[layer] = drops;
            layer.OnDepthDidChange -= DepthHandler;
            layer.OnDepthDidChange += DepthHandler;
        }
        drops.Add(drop);
        if (drop.Colorer is { } colorer) colorer.Color = color;
        drop.UpdateRaindrop(Gravity);
    }

    protected override void Update() => UpdateSplats();

    /// <summary>One frame of every droplet: a step under gravity, the decay after the hold, and back to the pool once it is gone.</summary>
    public void UpdateSplats()
    {
        if (m_SplatsByLayer is not { Count: > 0 } map) return;
        var gravity = Gravity;
        _layers.Clear();
        _layers.AddRange(map.Keys);
        foreach (var layer in _layers)
        {
            if (!map.TryGetValue(layer, out var drops)) continue;
            _drops.Clear();
            _drops.AddRange(drops);
            foreach (var drop in _drops)
            {
                drop.UpdateRaindrop(gravity);
                if (m_Hold < drop.FrameCount) drop.Scale *= 1f - m_Decay;
                if (!DetectDecay(drop)) continue;
                drops.Remove(drop);
                if (drops.Count == 0)
                {
                    map.Remove(layer);
                    layer.OnDepthDidChange -= DepthHandler;
                }
                drop.Repool();
            }
        }
        _drops.Clear();
        _layers.Clear();
    }

    /// <summary>Whether the droplet has shrunk away (its scale below 0.01).</summary>
    public static bool DetectDecay(Raindrop drop) => drop.Scale < DecayedScale;

    private void OnLayerDepthDidChange(Layer layer)
    {
        if (m_SplatsByLayer == null || !m_SplatsByLayer.TryGetValue(layer, out var drops)) return;
        float z = layer.transform.position.z;
        foreach (var drop in drops)
        {
            var t = drop.Moveable != null ? drop.Moveable.transform : drop.transform;
            var p = t.position;
            t.position = new Vector3(p.x, p.y, z);
        }
    }

    protected override void OnDestroy()
    {
        if (m_SplatsByLayer == null) return;
        foreach (var layer in m_SplatsByLayer.Keys) layer.OnDepthDidChange -= DepthHandler;
    }
}
