/*
 * Scatters cloud objects over the bounds of a trip and drifts them with a wind. GenerateTile does
 * the building: it clears the previous clouds, makes a root object, seeds a random source and
 * walks a grid row by row, placing at most one cloud per cell. The clouds hang under that root,
 * while those with no parallax layer chosen are handed the lazily made ParallaxLayer, which Update
 * moves as long as a root exists. The layout draws on the seeded source, but the wind comes from
 * the engine's shared one in OnEnable.
 */
using Engine;

namespace Quorvik.Terrain;

/// <summary>
/// Fills the sky over the trip with clouds: a grid of cells over the trip's background, a cloud in a cell by a fixed
/// chance (always in the cells round the camera's view of the machine), on a layer of their own that moves like the
/// sky and drifts with the wind; clouds that leave the trip's width wrap round.
/// </summary>
public class CloudManager : ScriptComponent, ITripBuilder
{
    public const string ParallaxLayerName = "Cloud Parallax Layer";

    [SerializeField] private Vector2 m_WindSpeedRange;
    [SerializeField] private RandomSpawnSet? m_SpawnSet;
    [SerializeField] private Vector2 m_SpawnOffsetRangeZ;
    [SerializeField] private Vector2 m_SpawnScaleRange;
    [SerializeField] private float m_HeightAboveHills;
    [SerializeField] private float m_Density;
    [SerializeField] private Vector2 m_SpawnGridSize;
    [SerializeField] private SceneObject? m_SpawnedObjectRoot;
    [SerializeField] private int m_RandomSeed;
    private ParallaxLayer? m_ParallaxLayer;
    private Transform? m_Transform;

    protected override void Reset()
    {
        m_WindSpeedRange = new Vector2(-0.4f, -0.1f);
        m_SpawnOffsetRangeZ = new Vector2(1f, 3f);
        m_SpawnScaleRange = new Vector2(3f, 5f);
        m_HeightAboveHills = 15f;
        m_Density = 0.325f;
        m_SpawnGridSize = new Vector2(9f, 3f);
    }

    public float WindSpeedMin => m_WindSpeedRange.x;

    public float WindSpeedMax => m_WindSpeedRange.y;

    public RandomSpawnSet? Spawnables { get => m_SpawnSet; set => m_SpawnSet = value; }

    public Vector2 SpawnOffsetRangeZ { get => m_SpawnOffsetRangeZ; set => m_SpawnOffsetRangeZ = value; }

    public Vector2 SpawnScaleRange { get => m_SpawnScaleRange; set => m_SpawnScaleRange = value; }

    public float HeightAboveHills { get => m_HeightAboveHills; set => m_HeightAboveHills = value; }

    public float Density { get => m_Density; set => m_Density = value; }

    public Vector2 SpawnGridSize { get => m_SpawnGridSize; set => m_SpawnGridSize = value; }

    public SceneObject? SpawnedObjectRoot { get => m_SpawnedObjectRoot; set => m_SpawnedObjectRoot = value; }

    /// <summary>The wind's velocity (x only), drawn when the manager is enabled.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The area the clouds fill.</summary>
    public Bounds TripBounds { get; private set; }

    /// <summary>
    /// Judged by the root alone, so it is also true when generation made the root but placed no
    /// cloud.
    /// </summary>
    public virtual bool HasGeneratedTile => m_SpawnedObjectRoot != null;

    public virtual int TileRandomSeed => m_RandomSeed;

    public virtual Transform Transform => m_Transform ??= transform;

    /// <summary>The clouds' own layer, made on first read; it moves like the sky layer when there is one.</summary>
    public virtual ParallaxLayer ParallaxLayer
    {
        get
        {
            if (m_ParallaxLayer != null) return m_ParallaxLayer;
            var o = new SceneObject(ParallaxLayerName);
            o.transform.SetParent(Transform, false);
            o.transform.localPosition = Vector3.zero;
            o.transform.localRotation = Quaternion.identity;
            m_ParallaxLayer = o.AddComponent<ParallaxLayer>();
            // The factor stays 0 when there is no sky layer to copy from.
            m_ParallaxLayer.MoveFactor = 0f;
            if (ParallaxLayer.Get(ParallaxLayerType.Sky) is { } sky) m_ParallaxLayer.MoveFactor = sky.MoveFactor;
            return m_ParallaxLayer;
        }
    }

    public void RegenerateTile(TripBuilder tripBuilder) => GenerateTile(m_RandomSeed, tripBuilder);

    public virtual void DeleteGeneratedTile()
    {
        if (m_SpawnedObjectRoot == null) return;
        // Destroy is deferred to the end of the frame and meant for play; outside play
        // DestroyImmediate is needed. Clearing the field at once lets GenerateTile make a new root
        // in the same frame.
        if (Application.isPlaying) Destroy(m_SpawnedObjectRoot);
        else DestroyImmediate(m_SpawnedObjectRoot);
        m_SpawnedObjectRoot = null;
    }

    /// <summary>Makes the clouds for the seed over the whole trip.</summary>
    public virtual void GenerateTile(int seed, TripBuilder tripBuilder)
    {
        if (HasGeneratedTile) DeleteGeneratedTile();
        var set = m_SpawnSet;
        // The old clouds are already gone here, so an empty spawn set leaves none and keeps the
        // stored seed.
        if (set == null || set.TotalWeight <= 0) return;
        var root = new SceneObject(TileCurveSpawner.SpawnedObjectRootName);
        root.transform.SetParent(Transform, false);
        root.transform.localPosition = Vector3.zero;
        root.transform.localRotation = Quaternion.identity;
        m_SpawnedObjectRoot = root;
        var random = TripBuilder.GetRandom(ref seed);
        // GetRandom takes the seed by reference and may change it, so it is stored only
        // afterwards, for RegenerateTile to use.
        m_RandomSeed = seed;
        set.OnNewTrip();
        var area = tripBuilder.GetTripCurveBoundsSecondary();
        // Only the top is raised, since the added point is central in x and z: a top at 10 with a
        // height of 15 becomes 25.
        area.Encapsulate(new Vector3(area.center.x, area.max.y + m_HeightAboveHills, area.center.z));
        TripBounds = area;
        var cell = m_SpawnGridSize;
        Span<Vector2> specials = stackalloc Vector2[3];
        var forced = 0;
        if (tripBuilder.GetComponentInChildren<ITripMachine>() is { CameraPlacement: { } placement })
        {
            // A camera outside the area is pulled to its edge. With 9 by 3 cells the other two
            // points lie 9 right and 6 up, and 9 left and 3 down.
            var c = area.ClosestPoint(placement.position);
            specials[0] = new Vector2(c.x, c.y);
            specials[1] = new Vector2(c.x + cell.x, c.y + 2f * cell.y);
            specials[2] = new Vector2(c.x - cell.x, c.y - cell.y);
            forced = 3;
        }
        var bottom = area.min.y;
        var top = area.max.y;
        // A cell size of zero would keep the loops below from ending. The negated comparisons also
        // turn away NaN.
        if (!(bottom < top) || !(cell.x > 0f) || !(cell.y > 0f)) return;
        var shifted = true;
        for (var y = bottom; y < top; y += cell.y, shifted = !shifted)
        {
            for (var x = area.min.x; x < area.max.x; x += cell.x)
            {
                bool fill;
                // At most three cells are forced, counted in walking order from the bottom left. A
                // forced cell skips the density draw, so it also shifts the random numbers that
                // later cells get.
                if (forced > 0 && CheckSpecials(x, y, specials))
                {
                    forced--;
                    fill = true;
                }
                else
                {
                    fill = TripBuilder.RandomRange(random, 0f, 1f) < m_Density;
                }
                if (!fill) continue;
                var entry = set.GetRandomTemplateToSpawn(random);
                if (entry?.Template == null) continue;
                entry.OnSpawn();
                var cloud = Instantiate(entry.Template, Vector3.zero, Quaternion.identity);
                // Only a cloud with neither a preset nor a custom layer is given the drifting one,
                // and only in play.
                if (Application.isPlaying && cloud.GetComponent<ParallaxItem>() is { PresetParallaxLayer: ParallaxLayerType.Unknown, CustomParallaxLayer: null } item)
                    item.CustomParallaxLayer = ParallaxLayer;
                cloud.transform.SetParent(root.transform, true);
                var s = entry.AllowScaling ? TripBuilder.RandomRange(random, m_SpawnScaleRange.x, m_SpawnScaleRange.y) : 1f;
                var w = s * entry.Width * 0.5f;
                // Half the cloud's width is kept clear at both sides: for a cell from 0 to 9 and a
                // cloud 4 wide, px falls between 2 and 7. Every other row, starting with the
                // lowest, then moves half a cell right, to 6.5 to 11.5, which breaks up the
                // columns.
                var px = TripBuilder.RandomRange(random, x + w, x + cell.x - w);
                var py = TripBuilder.RandomRange(random, y + w, y + cell.y - w);
                if (shifted) px += cell.x * 0.5f;
                // Depth follows height: with a z range of 1 to 3, a cloud halfway up lies 2 beyond
                // the root's z.
                var pz = Mathf.Lerp(m_SpawnOffsetRangeZ.x, m_SpawnOffsetRangeZ.y, Mathf.InverseLerp(bottom, top, py)) + root.transform.position.z;
                var t = cloud.transform;
                t.position = new Vector3(px, py, pz);
                t.localRotation = Quaternion.identity;
                if (entry.AllowRandomFlipX && TripBuilder.RandomRange(random, 0, 2) == 1) t.right = Vector3.left;
                if (entry.AllowScaling) t.localScale = new Vector3(s, s, s);
            }
        }
    }

    /// <summary>Whether a special point lies in the cell-sized rectangle centred on (x, y).</summary>
    public bool CheckSpecials(float x, float y, ReadOnlySpan<Vector2> specials)
    {
        // Edges count as inside, so a point midway between two cell positions matches both and can
        // use up two forced cells. With 9 by 3 cells, (18, 6) covers x 13.5 to 22.5 and y 4.5 to
        // 7.5.
        var hx = m_SpawnGridSize.x * 0.5f;
        var hy = m_SpawnGridSize.y * 0.5f;
        foreach (var p in specials)
            if (Mathf.Abs(p.x - x) <= hx && Mathf.Abs(p.y - y) <= hy) return true;
        return false;
    }

    protected override void OnEnable()
    {
        // Each enabling draws a new speed, whatever the seed. The default range is wholly
        // negative, so the wind blows toward negative x.
        Velocity = new Vector3(Engine.Random.Range(m_WindSpeedRange.x, m_WindSpeedRange.y), 0f, 0f);
    }

    protected override void Update()
    {
        if (!HasGeneratedTile) return;
        var dt = Time.deltaTime;
        ParallaxLayer.Translate(new Vector2(Velocity.x * dt, Velocity.y * dt));
    }
}
