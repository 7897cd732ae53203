/*
 * Scatters props over a tile and drops those that find no clear spot. GenerateTile does the whole
 * run: it clears the old root, seeds a generator, then draws a template, a scale and up to ten
 * positions for each attempt. PlaceRandomly moves the instance, GetBounds measures it where it now
 * stands, and Intersect compares it with the two parallel lists of props already kept. The random
 * values come from one seeded generator in a fixed order, so adding, removing or reordering a draw
 * changes the later props of the same seed.
 */
using Engine;
using Engine.Physics2D;

namespace Quorvik.Terrain;

/// <summary>
/// Dresses a tile with props at random points of a band along its curve, each kept clear of the props placed before
/// it on the tile: a prop that overlaps is moved, up to ten tries, and removed when every try overlaps.
/// </summary>
public class TileCurveAreaSpawner : ScriptComponent, ITripBuilder
{
    public const int Tries = 10;

    [SerializeField] private RandomSpawnSet? m_SpawnSet;
    [SerializeField] private int m_SpawnCountMin;
    [SerializeField] private int m_SpawnCountMax;
    /// <summary>
    /// Fractions along the curve, x where the band starts and y where it ends; GenerateTile also
    /// turns them into the x limits for the footprint.
    /// </summary>
    [SerializeField] private Vector2 m_SpawnRangeX;
    [SerializeField] private Vector2 m_SpawnOffsetRangeY;
    /// <summary>
    /// Not drawn on its own: the depth follows the drawn height offset, low offset to x and high
    /// offset to y, and is added to the parent's world z.
    /// </summary>
    [SerializeField] private Vector2 m_SpawnOffsetRangeZ;
    [SerializeField] private Vector2 m_SpawnScaleRange;
    [SerializeField] private SceneObject? m_SpawnedObjectRoot;
    /// <summary>
    /// After a run this holds the nonzero seed really used, so RegenerateTile repeats the same
    /// draws.
    /// </summary>
    [SerializeField] private int m_RandomSeed;
    private Transform? m_Transform;

    // The props of one generation: their bounds after placement and their colliders, in placement order.
    private readonly List<Bounds> _placedBounds = new();
    private readonly List<Collider2D?> _placedColliders = new();

    /// <summary>The one buffer of the overlap queries of every area spawner (generation runs on the main thread only).</summary>
    public static readonly Collider2D[] ColliderTestResults = new Collider2D[50];

    protected override void Reset()
    {
        m_SpawnCountMin = 10;
        m_SpawnCountMax = 20;
        m_SpawnRangeX = new Vector2(0f, 1f);
        m_SpawnOffsetRangeY = new Vector2(-3f, 0f);
        m_SpawnOffsetRangeZ = new Vector2(-0.2f, -0.01f);
        m_SpawnScaleRange = new Vector2(1f, 1f);
    }

    public virtual RandomSpawnSet? Spawnables { get => m_SpawnSet; set => m_SpawnSet = value; }

    public virtual int SpawnCountMin { get => m_SpawnCountMin; set => m_SpawnCountMin = value; }

    public virtual int SpawnCountMax { get => m_SpawnCountMax; set => m_SpawnCountMax = value; }

    public virtual Vector2 SpawnRangeX { get => m_SpawnRangeX; set => m_SpawnRangeX = value; }

    public virtual Vector2 SpawnOffsetRangeY { get => m_SpawnOffsetRangeY; set => m_SpawnOffsetRangeY = value; }

    public virtual Vector2 SpawnOffsetRangeZ { get => m_SpawnOffsetRangeZ; set => m_SpawnOffsetRangeZ = value; }

    public virtual Vector2 SpawnScaleRange { get => m_SpawnScaleRange; set => m_SpawnScaleRange = value; }

    public virtual SceneObject? SpawnedObjectRoot { get => m_SpawnedObjectRoot; set => m_SpawnedObjectRoot = value; }

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual bool HasGeneratedTile => m_SpawnedObjectRoot != null;

    public virtual int TileRandomSeed { get => m_RandomSeed; set => m_RandomSeed = value; }

    protected override void Start()
    {
        // A tile that already has its root is left alone. Seed 0 asks GetRandom for a fresh seed.
        if (!HasGeneratedTile) GenerateTile(0, GetComponentInParent<TripBuilder>() ?? TripBuilder.Current);
    }

    public virtual void RegenerateTile(TripBuilder? tripBuilder) => GenerateTile(m_RandomSeed, tripBuilder);

    public virtual void DeleteGeneratedTile()
    {
        if (m_SpawnedObjectRoot == null) return;
        if (Application.isPlaying) Destroy(m_SpawnedObjectRoot);
        else DestroyImmediate(m_SpawnedObjectRoot);
        // Clearing the reference makes HasGeneratedTile false at once, and a second delete then
        // does nothing.
        m_SpawnedObjectRoot = null;
    }

    void ITripBuilder.GenerateTile(int seed, TripBuilder tripBuilder) => GenerateTile(seed, tripBuilder);

    /// <summary>Places the props for the seed under a fresh root, replacing the earlier ones.</summary>
    public virtual void GenerateTile(int seed, TripBuilder? tripBuilder)
    {
        if (HasGeneratedTile) DeleteGeneratedTile();
        var curve = GetComponentInParent<TileCurve>();
        // Without a curve no root is made, so HasGeneratedTile stays false and the tile still
        // counts as not generated.
        if (curve == null) return;
        var root = new SceneObject(TileCurveSpawner.SpawnedObjectRootName);
        root.transform.SetParent(Transform, false);
        root.transform.localPosition = Vector3.zero;
        root.transform.localRotation = Quaternion.identity;
        // Stored before the spawn set is checked, so a tile without a set or without weight keeps
        // an empty root and counts as generated.
        m_SpawnedObjectRoot = root;
        var random = TripBuilder.GetRandom(ref seed);
        m_RandomSeed = seed;
        var set = m_SpawnSet;
        if (set == null) return;
        set.OnNewTile();
        if (set.TotalWeight < 1) return;
        var xmin = curve.PointAt(m_SpawnRangeX.x).x;
        var xmax = curve.PointAt(m_SpawnRangeX.y).x;
        // The upper bound is exclusive, so the + 1 lets the maximum itself come up: 10 and 20 give
        // 10 to 20 attempts.
        var attempts = TripBuilder.RandomRange(random, m_SpawnCountMin, m_SpawnCountMax + 1);
        if (attempts < 1) return;
        _placedBounds.Clear();
        _placedColliders.Clear();
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var entry = set.GetRandomTemplateToSpawn(random);
            // An empty draw still uses up its attempt, so a tile can end with fewer props than
            // attempts.
            if (entry?.Template == null) continue;
            var s = entry.AllowScaling ? TripBuilder.RandomRange(random, m_SpawnScaleRange.x, m_SpawnScaleRange.y) : 1f;
            var instance = InstantiateTemplate(entry.Template);
            instance.transform.SetParent(root.transform, true);
            var collider = instance.GetComponentInChildren<Collider2D>(true);
            // Measured once, before the scale is applied and while the instance stands at the
            // origin; each try receives this same box.
            var footprint = collider != null ? collider.bounds : GetBounds(instance);
            var placed = false;
            for (var attemptTry = 0; attemptTry < Tries && !placed; attemptTry++)
            {
                PlaceRandomly(random, curve, xmin, xmax, entry, instance, footprint, s);
                // Measured anew on each try, since it must include the position, tilt and scale
                // just given. It comes from the renderers even when the footprint came from a
                // collider.
                var box = GetBounds(instance);
                var overlaps = false;
                for (var k = 0; k < _placedBounds.Count && !overlaps; k++)
                    overlaps = Intersect(collider, box, _placedColliders[k], _placedBounds[k]);
                if (overlaps) continue;
                _placedBounds.Add(box);
                // A null collider is stored too, so that index k means the same prop in both
                // lists.
                _placedColliders.Add(collider);
                // Reported only for a prop that stays; one that fails all its tries is never
                // counted.
                entry.OnSpawn();
                placed = true;
            }
            if (!placed) DestroyInstantiateTemplate(instance);
        }
        _placedBounds.Clear();
        _placedColliders.Clear();
    }

    /// <summary>One try: a random point of the band, the footprint kept inside it in x, with height, depth, mirror, tilt and scale.</summary>
    public void PlaceRandomly(TripRandom random, TileCurve curve, float xmin, float xmax, SpawnableConfig entry, SceneObject instance, Bounds footprint, float scale)
    {
        var t = TripBuilder.RandomRange(random, m_SpawnRangeX.x, m_SpawnRangeX.y);
        var p = curve.PointAt(t);
        var v = TripBuilder.RandomRange(random, m_SpawnOffsetRangeY.x, m_SpawnOffsetRangeY.y);
        // With limits 0 and 10 and a half width of 1, a point at 0.4 moves to 1 and one at 9.8
        // moves to 9. If the band is narrower than the footprint, the right limit wins.
        var x = Mathf.Min(Mathf.Max(p.x, xmin + footprint.extents.x), xmax - footprint.extents.x);
        var f = footprint;
        if ((entry.AdjustForBottomCorners || entry.EnforceMaxTopHeightOffset) && entry.AllowScaling) f.size *= scale;
        var y = p.y + v;
        var width = Mathf.Abs(curve.AnchorB.x - curve.AnchorA.x);
        if (entry.AdjustForBottomCorners && width > 0f)
        {
            var h = f.extents.x / width;
            var yl = curve.PointAt(Mathf.Clamp01(t - h)).y;
            var yr = curve.PointAt(Mathf.Clamp01(t + h)).y;
            var d = f.center.y - y - f.extents.y;
            y = Mathf.Min(y, Mathf.Min(m_SpawnOffsetRangeY.y + yl - d, m_SpawnOffsetRangeY.y + yr - d));
        }
        if (entry.EnforceMaxTopHeightOffset) y = Mathf.Min(y, p.y + m_SpawnOffsetRangeY.y + entry.MaxTopHeightOffset - (f.center.y - y + f.extents.y));
        var world = curve.Transform.TransformPoint(new Vector3(x, y, 0f));
        // With offsets -3 to 0 and depths -0.2 to -0.01, an offset of -1.5 gives fraction 0.5 and
        // depth -0.105. Equal offsets have no fraction, so the first depth is used.
        var fraction = m_SpawnOffsetRangeY.y == m_SpawnOffsetRangeY.x ? 0f : Mathf.InverseLerp(m_SpawnOffsetRangeY.x, m_SpawnOffsetRangeY.y, v);
        var parentZ = instance.transform.parent != null ? instance.transform.parent.position.z : 0f;
        var z = Mathf.Lerp(m_SpawnOffsetRangeZ.x, m_SpawnOffsetRangeZ.y, fraction) + parentZ;
        var tr = instance.transform;
        tr.position = new Vector3(world.x, world.y, z);
        // Undoes the mirror and tilt of the previous try, which would otherwise add up.
        tr.localRotation = Quaternion.identity;
        // The draw is 0 or 1, so half the props are turned; no number is drawn when the entry
        // forbids it.
        if (entry.AllowRandomFlipX && TripBuilder.RandomRange(random, 0, 2) == 1) tr.right = Vector3.left;
        if (entry.AlignToCurve)
        {
            var n = curve.NormalAt(t);
            // A normal pointing straight up is at 90 degrees and gives no tilt; one at 120 degrees
            // tilts the prop by 30.
            tr.Rotate(0f, 0f, Mathf.Atan2(n.y, n.x) * 57.29578f - 90f, Space.Self);
        }
        if (entry.AllowScaling) tr.localScale = new Vector3(scale, scale, scale);
    }

    /// <summary>Whether a placed prop overlaps an earlier one: by collider when either has one, else by box in x and y.</summary>
    public static bool Intersect(Collider2D? a, Bounds boxA, Collider2D? b, Bounds boxB)
    {
        // The new prop's collider is looked for inside the earlier prop's box; the earlier
        // collider is used only when the new prop has none.
        if (a != null) return Reports(boxB, a);
        if (b != null) return Reports(boxA, b);
        return Intersect2D(boxA, boxB);
    }

    private static bool Reports(Bounds area, Collider2D wanted)
    {
        // Writes at most as many colliders as the shared buffer holds, 50, and returns how many it
        // wrote.
        var count = Physics2D.OverlapAreaNonAlloc(new Vector2(area.min.x, area.min.y), new Vector2(area.max.x, area.max.y), ColliderTestResults);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            if (ColliderTestResults[i] == wanted) found = true;
            // Each used slot is emptied so the static buffer keeps no collider alive, which is why
            // the loop runs on after a match.
            ColliderTestResults[i] = null!;
        }
        return found;
    }

    /// <summary>The two boxes overlap in x and y (touching counts).</summary>
    public static bool Intersect2D(Bounds a, Bounds b)
    {
        // Moving b to a's depth leaves only x and y to decide. Bounds is a struct, so the caller's
        // box is unchanged.
        b.center = new Vector3(b.center.x, b.center.y, a.center.z);
        return a.Intersects(b);
    }

    public static Bounds GetBounds(SceneObject o) => TileCurveSpawner.GetBounds(o);

    public static SceneObject InstantiateTemplate(SceneObject template) => Instantiate(template, Vector3.zero, Quaternion.identity);

    public static void DestroyInstantiateTemplate(SceneObject o) => Destroy(o);
}
