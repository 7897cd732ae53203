/*
 * Places props along a tile's curve in two passes that share one seeded generator and one list of
 * free intervals. GenerateTile resets the list to the whole spawn range, then the fixed props go
 * in at their share of the trip's length, then the random ones fill what is left. With overlap
 * prevention on, both passes cut each prop's width out of the list through ExcludeRange, and
 * GetRandomSpawnX draws only from what remains. The fixed pass must therefore run first, and its
 * draws also shift the random props that follow.
 */
using Engine;
using Engine.Rendering;
using PimoUtils;

namespace Quorvik.Terrain;

/// <summary>
/// Dresses a tile along its curve: fixed props at fractions of the whole trip's length, and a random number of
/// props drawn by weight, spread over a band of the curve with random height, depth, scale and mirror. The same
/// seed always gives the same props.
/// </summary>
public class TileCurveSpawner : ScriptComponent, ITripBuilder
{
    public const string SpawnedObjectRootName = "Spawned Objects";

    [SerializeField] private RandomSpawnSet? m_spawnSet;
    [SerializeField] private int m_spawnCountMin;
    [SerializeField] private int m_spawnCountMax;
    /// <summary>
    /// Fractions along the curve, x the start and y the end; this pair becomes the first free
    /// interval of each run.
    /// </summary>
    [SerializeField] private Vector2 m_spawnRangeX;
    [SerializeField] private bool m_preventOverlapX;
    [SerializeField] private Vector2 m_spawnOffsetRangeY;
    [SerializeField] private Vector2 m_spawnOffsetRangeZ;
    [SerializeField] private Vector2 m_spawnScaleRange;
    [SerializeField] private SceneObject? m_spawnedObjectRoot;
    [SerializeField] private int m_randomSeed;
    [SerializeField] private TripDistanceSpawnSet? m_tripDistanceSpawnSet;

    /// <summary>
    /// The stretches of the curve still open in this run, as (start, end) fractions. They stay in
    /// ascending order without overlapping, which ExcludeRange relies on.
    /// </summary>
    private readonly List<Vector2> _free = new();

    protected override void Reset()
    {
        m_spawnCountMin = 10;
        m_spawnCountMax = 20;
        m_spawnRangeX = new Vector2(0f, 1f);
        // Offsets from the curve's height: by default props stand between 3 units below the curve
        // and the curve itself.
        m_spawnOffsetRangeY = new Vector2(-3f, 0f);
        m_spawnOffsetRangeZ = new Vector2(-0.2f, -0.01f);
        m_spawnScaleRange = new Vector2(1f, 1f);
    }

    public RandomSpawnSet? Spawnables { get => m_spawnSet; set => m_spawnSet = value; }

    public int SpawnCountMin { get => m_spawnCountMin; set => m_spawnCountMin = value; }

    public int SpawnCountMax { get => m_spawnCountMax; set => m_spawnCountMax = value; }

    public Vector2 SpawnRangeX { get => m_spawnRangeX; set => m_spawnRangeX = value; }

    public bool PreventOverlapX { get => m_preventOverlapX; set => m_preventOverlapX = value; }

    public Vector2 SpawnOffsetRangeY { get => m_spawnOffsetRangeY; set => m_spawnOffsetRangeY = value; }

    public Vector2 SpawnOffsetRangeZ { get => m_spawnOffsetRangeZ; set => m_spawnOffsetRangeZ = value; }

    public Vector2 SpawnScaleRange { get => m_spawnScaleRange; set => m_spawnScaleRange = value; }

    public SceneObject? SpawnedObjectRoot { get => m_spawnedObjectRoot; set => m_spawnedObjectRoot = value; }

    public TripDistanceSpawnSet? TripDistanceSpawnSet { get => m_tripDistanceSpawnSet; set => m_tripDistanceSpawnSet = value; }

    public bool HasGeneratedTile => m_spawnedObjectRoot != null;

    public int TileRandomSeed { get => m_randomSeed; set => m_randomSeed = value; }

    protected override void Start()
    {
        // Runs only when nothing has generated the tile yet; seed 0 asks for a fresh seed.
        if (!HasGeneratedTile) GenerateTile(0, GetComponentInParent<TripBuilder>() ?? TripBuilder.Current);
    }

    public void RegenerateTile(TripBuilder? tripBuilder) => GenerateTile(m_randomSeed, tripBuilder);

    public void DeleteGeneratedTile()
    {
        if (m_spawnedObjectRoot == null) return;
        if (Application.isPlaying) Destroy(m_spawnedObjectRoot);
        else DestroyImmediate(m_spawnedObjectRoot);
        m_spawnedObjectRoot = null;
    }

    void ITripBuilder.GenerateTile(int seed, TripBuilder tripBuilder) => GenerateTile(seed, tripBuilder);

    /// <summary>Places the props for the seed under a fresh root, replacing the earlier ones.</summary>
    public void GenerateTile(int seed, TripBuilder? tripBuilder)
    {
        if (HasGeneratedTile) DeleteGeneratedTile();
        var curve = GetComponentInParent<TileCurve>();
        // Leaves the tile without a root, so it still counts as not generated.
        if (curve == null) return;
        _free.Clear();
        _free.Add(m_spawnRangeX);
        var root = new SceneObject(SpawnedObjectRootName);
        root.transform.SetParent(transform, false);
        root.transform.localPosition = Vector3.zero;
        root.transform.localRotation = Quaternion.identity;
        m_spawnedObjectRoot = root;
        var random = TripBuilder.GetRandom(ref seed);
        // GetRandom has replaced a seed of 0 by now, so the stored value lets RegenerateTile
        // repeat this run.
        m_randomSeed = seed;
        // Distances are measured on the generated trip, so without one the fixed props are left
        // out and only the random ones are placed.
        if (m_tripDistanceSpawnSet != null && tripBuilder != null && tripBuilder.HasGeneratedTrip) PlaceFixedProps(random, curve, tripBuilder);
        if (m_spawnSet != null) PlaceRandomProps(random, curve, m_spawnSet);
    }

    private void PlaceFixedProps(TripRandom random, TileCurve curve, TripBuilder tripBuilder)
    {
        var tileIndex = tripBuilder.GetTileId(GetComponentInParent<Tile>());
        // The index is -1 when this object is under no tile or the tile is not a direct child of
        // the trip root.
        if (tileIndex < 0) return;
        var tripLength = tripBuilder.GetDistances(tileIndex, out var start, out var end);
        // Written as a negated comparison so that NaN is turned away as well as zero; the length
        // is a divisor below.
        if (!(tripLength > 0f)) return;
        var length = end - start;
        if (!(length > 0f)) return;
        // Past the trip's end (the destination) nothing stands at the tile's start; the last counted stretch takes its end.
        var from = start + length * m_spawnRangeX.x;
        var to = start + length * m_spawnRangeX.y;
        // With a trip of 300, a tile from 200 to 300 and the full range, both flags are true. A
        // middle tile from 100 to 200 passes true and false, and the destination, starting at 300,
        // passes false twice.
        var entries = m_tripDistanceSpawnSet!.GetTripDistanceToSpawn(from, to, tripLength, from < tripLength, to >= tripLength && from < tripLength);
        var root = m_spawnedObjectRoot!.transform;
        foreach (var entry in entries)
        {
            if (entry.Template == null) continue;
            // Turns a share of the trip into a fraction of this tile: in a trip of 400, a tile
            // from 100 to 200 spans 0.25 to 0.5, so an entry at 0.3 lands at 0.2.
            var t = Mathf.InverseLerp(start / tripLength, end / tripLength, entry.DistancePercentage);
            if (m_preventOverlapX && entry.Width > 0f)
            {
                // A width of 4 on a tile of length 100 gives 0.02 to each side. The space is cut
                // without asking whether it was free, so a fixed prop is never skipped for lack of
                // room.
                var half = entry.Width / length * 0.5f;
                ExcludeRange(_free, t - half, t + half);
            }
            var instance = Instantiate(entry.Template, Vector3.zero, Quaternion.identity);
            // The invariant culture keeps the object's name the same whatever the machine's number
            // format.
            instance.name = string.Format("{0} - {1}", entry.Template.name, entry.DistancePercentage.ToString("G7", System.Globalization.CultureInfo.InvariantCulture));
            instance.transform.SetParent(root, true);
            var p = curve.PointAt(t);
            var v = TripBuilder.RandomRange(random, m_spawnOffsetRangeY.x, m_spawnOffsetRangeY.y);
            var world = curve.Transform.TransformPoint(new Vector3(p.x, p.y + v, 0f));
            instance.transform.position = new Vector3(world.x, world.y, Depth(v) + root.position.z);
            instance.transform.localRotation = Quaternion.identity;
        }
    }

    private void PlaceRandomProps(TripRandom random, TileCurve curve, RandomSpawnSet set)
    {
        // Called before TotalWeight is read and before the first draw of the tile.
        set.OnNewTile();
        if (set.TotalWeight < 1) return;
        var root = m_spawnedObjectRoot!.transform;
        var width = Mathf.Abs(curve.AnchorB.x - curve.AnchorA.x);
        var attempts = TripBuilder.RandomRange(random, m_spawnCountMin, m_spawnCountMax + 1);
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var entry = set.GetRandomTemplateToSpawn(random);
            if (entry?.Template == null) continue;
            var s = entry.AllowScaling ? TripBuilder.RandomRange(random, m_spawnScaleRange.x, m_spawnScaleRange.y) : 1f;
            float x;
            if (m_preventOverlapX && entry.Width > 0f)
            {
                // The prop's scaled width as a fraction of the curve, the unit of the free list:
                // scale 2 and width 3 on a curve 60 wide give 0.1.
                var w = width > 0f ? s * entry.Width / width : 0f;
                x = GetRandomSpawnX(random, _free, w);
                // Only this prop is too wide; a narrower one drawn later may still fit, so the
                // loop goes on.
                if (x < 0f) continue;
                ExcludeRange(_free, x - w / 2f, x + w / 2f);
            }
            else
            {
                x = GetRandomSpawnX(random, _free, 0f);
                // Any interval satisfies a width of 0, so a failure means the list is empty.
                // Nothing is ever put back, so later attempts would fail too.
                if (x < 0f) return;
            }
            // Reported only once a place is found, so skipped draws are not counted.
            entry.OnSpawn();
            var instance = Instantiate(entry.Template, Vector3.zero, Quaternion.identity);
            instance.transform.SetParent(root, true);
            var p = curve.PointAt(x);
            var v = TripBuilder.RandomRange(random, m_spawnOffsetRangeY.x, m_spawnOffsetRangeY.y);
            var y = p.y + v;
            if (entry.AdjustForBottomCorners || entry.EnforceMaxTopHeightOffset)
            {
                var b = GetBounds(instance);
                // The instance gets its scale only at the end of the loop, so the measured box is
                // enlarged here by hand.
                if (entry.AllowScaling) b.size *= s;
                var originY = instance.transform.position.y;
                // Both edges are relative to the prop's origin, so adding y gives the height at
                // which they will stand.
                var bottom = b.center.y - originY - b.extents.y;
                var top = b.center.y - originY + b.extents.y;
                if (entry.AdjustForBottomCorners && width > 0f)
                {
                    var h = b.extents.x / width;
                    var yl = curve.PointAt(Mathf.Clamp01(x - h)).y;
                    var yr = curve.PointAt(Mathf.Clamp01(x + h)).y;
                    // Lowers the prop until its bottom is no higher than the curve under either
                    // corner plus the top offset. With corner heights 2 and 1, top offset 0 and
                    // bottom -0.5, y is at most 1.5, which puts the bottom at 1.
                    y = Mathf.Min(y, Mathf.Min(m_spawnOffsetRangeY.y + yl - bottom, m_spawnOffsetRangeY.y + yr - bottom));
                }
                // Caps the top edge: with the curve at 2, top offset 0, allowance 1 and top 4, y
                // is at most -1 and the top stands at 3.
                if (entry.EnforceMaxTopHeightOffset) y = Mathf.Min(y, p.y + m_spawnOffsetRangeY.y + entry.MaxTopHeightOffset - top);
            }
            var world = curve.Transform.TransformPoint(new Vector3(p.x, y, 0f));
            var t = instance.transform;
            // Depth follows the drawn offset v, not the lowered y, so the corner and top limits do
            // not change the layering.
            t.position = new Vector3(world.x, world.y, Depth(v) + root.position.z);
            t.localRotation = Quaternion.identity;
            var mirrored = false;
            if (entry.AllowRandomFlipX && TripBuilder.RandomRange(random, 0, 2) == 1)
            {
                t.right = Vector3.left;
                mirrored = true;
            }
            if (entry.AlignToCurve)
            {
                var n = curve.NormalAt(x);
                var angle = Mathf.Atan2(n.y, n.x) * 57.29578f - 90f;
                // The turned prop's own z axis points the other way, so the angle is negated to
                // give the same tilt in the world.
                t.Rotate(0f, 0f, mirrored ? -angle : angle, Space.Self);
            }
            if (entry.AllowScaling) t.localScale = new Vector3(s, s, s);
        }
    }

    /// <summary>The depth at a vertical offset: the low offset gets the first value, the high offset the second.</summary>
    private float Depth(float v)
    {
        // Equal ends would leave no range to divide by; the first depth is then used.
        var f = m_spawnOffsetRangeY.y == m_spawnOffsetRangeY.x ? 0f : Mathf.InverseLerp(m_spawnOffsetRangeY.x, m_spawnOffsetRangeY.y, v);
        return Mathf.Lerp(m_spawnOffsetRangeZ.x, m_spawnOffsetRangeZ.y, f);
    }

    /// <summary>Takes the interval (start, end) out of the free list, cutting the intervals it meets at their edges.</summary>
    public static void ExcludeRange(List<Vector2> free, float start, float end)
    {
        var a = Mathf.Clamp01(start);
        var b = Mathf.Clamp01(end);
        // A reversed range is accepted and swapped; one that is empty after clamping to 0 to 1
        // changes nothing.
        if (b < a) (a, b) = (b, a);
        if (a == b) return;
        for (var i = 0; i < free.Count; i++)
        {
            var f = free[i];
            // The range matches a whole interval to within 0.00001, so rounding leaves no sliver
            // behind.
            if ((new Vector2(a, b) - f).sqrMagnitude < 1e-10f)
            {
                free.RemoveAt(i);
                return;
            }
            if (a == f.x && b < f.y)
            {
                free[i] = new Vector2(b, f.y);
                return;
            }
            if (b == f.y && a > f.x)
            {
                free[i] = new Vector2(f.x, a);
                return;
            }
            if (f.x < a && b < f.y)
            {
                free[i] = new Vector2(f.x, a);
                // The right part goes directly after the left one, which keeps the list in
                // ascending order.
                free.Insert(i + 1, new Vector2(b, f.y));
                return;
            }
        }
        // Reached when the range crosses an interval's edge or touches none. Taking 0.2 to 0.6 out
        // of (0, 0.3) and (0.5, 1) first cuts 0.2 to 0.3, then handles 0.3 to 0.6 in a second
        // call, leaving (0, 0.2) and (0.6, 1).
        for (var i = 0; i < free.Count; i++)
        {
            var f = free[i];
            if (!(a < f.y)) continue;
            var cutStart = Mathf.Max(f.x, a);
            var cutEnd = Mathf.Min(f.y, b);
            // A part lying wholly in a gap changes nothing; the rest is cut piece by piece.
            if (cutStart < cutEnd) ExcludeRange(free, cutStart, cutEnd);
            // The rest starts beyond a, so each call gets a shorter range and the recursion ends.
            if (cutEnd < b) ExcludeRange(free, cutEnd, b);
            return;
        }
    }

    /// <summary>A random point of the free intervals at least <paramref name="requiredWidth"/> long, kept half that width inside; -1 when none is.</summary>
    public static float GetRandomSpawnX(TripRandom random, List<Vector2> free, float requiredWidth)
    {
        var total = 0f;
        foreach (var f in free)
            if (f.y - f.x >= requiredWidth) total += f.y - f.x;
        // Drawing over the summed length favours longer intervals in proportion. A number is drawn
        // even when nothing fits.
        var r = TripBuilder.RandomRange(random, 0f, total);
        var s = 0f;
        foreach (var f in free)
        {
            var length = f.y - f.x;
            // Must skip the same intervals as the sum above, or r would point into the wrong one.
            if (length < requiredWidth) continue;
            if (r <= s + length)
            {
                // With (0, 0.2) and (0.6, 1) free and width 0.1, r = 0.21 passes the first
                // interval and gives 0.61, which is then pushed to 0.65 so the left half fits.
                var x = Mathf.Lerp(f.x, f.y, length > 0f ? Mathf.Clamp01((r - s) / length) : 0f);
                var h = requiredWidth / 2f;
                if (f.x > x - h) x = f.x + h;
                else if (f.y < x + h) x = f.y - h;
                return x;
            }
            s += length;
        }
        return -1f;
    }

    /// <summary>The world box of every renderer on the object and its children; an empty box at its position without any.</summary>
    public static Bounds GetBounds(SceneObject o)
    {
        var any = false;
        var bounds = new Bounds(o.transform.position, Vector3.zero);
        foreach (var renderer in o.GetComponentsInChildren<Renderer>(true))
        {
            var b = renderer.GetBounds();
            // The first renderer replaces the starting box, so the object's own position does not
            // stretch the result.
            if (!any) bounds = b;
            else bounds.Encapsulate(b);
            any = true;
        }
        return bounds;
    }
}
