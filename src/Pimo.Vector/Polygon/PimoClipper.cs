/*
 * Turns lists of integer contours into clipper paths, runs a boolean or offset on them, and copies
 * the answer back into polygon lists or nested trees. Most booleans go through Execute, which
 * fills both operands by the even-odd rule; methods that need two results from the same input hold
 * on to the engine from NewEngine and run it twice. Offsets go through NewOffsetter, which ties
 * arc precision to the distance. ToPaths and FromTree are the crossing points in and out, so
 * callers' polygons are read but not altered. Distances and areas are in grid units unless a
 * method says world.
 */
using Clipper2Lib;

namespace PimoPolygon;

/// <summary>
/// Polygon booleans, offsetting, measures and hole bridging on the fixed-point grid, over the integer clipper.
/// Every call builds and discards its own clipping engine; nothing is kept between calls.
/// </summary>
public static partial class PimoClipper
{
    /// <summary>
    /// The scale is a power of two, so scaling a float in double arithmetic is exact and only the
    /// rounding to a whole unit loses anything: 1.5 becomes 98,304 and comes back as 1.5.
    /// </summary>
    private const double FixedPointScale = 65536.0;
    private const double InverseFixedPointScale = 1.0 / 65536.0;

    /// <summary>Arc tolerance per unit of offset distance, read by every offset and inset.</summary>
    public const double OffsetArcTolerance = 0.05;

    /// <summary>A hole to bridge, with its first rightmost vertex.</summary>
    public class Hole
    {
        /// <summary>
        /// Scans once with a strict comparison, so the first of several equal maxima wins: X values
        /// 3, 7, 7 give MaxX 7 and MaxXIndex 1. An empty polygon leaves MaxX at long.MinValue and
        /// an index of 0 that points at no vertex. The values are not refreshed if the polygon is
        /// changed later.
        /// </summary>
        public Hole(Polygon polygon)
        {
            Polygon = polygon;
            MaxX = long.MinValue;
            MaxXIndex = 0;
            for (int i = 0; i < polygon.Count; i++)
            {
                if (polygon[i].X > MaxX)
                {
                    MaxX = polygon[i].X;
                    MaxXIndex = i;
                }
            }
        }

        public Polygon Polygon { get; }
        public long MaxX { get; }
        /// <summary>
        /// Bridging casts its ray from this vertex and starts copying the hole's contour here, so
        /// it must index the same vertex that gave MaxX.
        /// </summary>
        public int MaxXIndex { get; }
    }

    /// <summary>Where a segment first meets a polygon's edge.</summary>
    public class PolygonLineIntersection
    {
        public Polygon? Polygon { get; set; }
        public PolyPoint SegmentP0 { get; set; }
        public PolyPoint SegmentP1 { get; set; }
        public PolyPoint Intersection { get; set; }
        /// <summary>
        /// PolygonIndex0 and PolygonIndex1 are the ends of the edge that was hit, in contour order.
        /// The closing edge wraps, so in a polygon of four vertices it is 3 and 0.
        /// </summary>
        public int PolygonIndex0 { get; set; }
        public int PolygonIndex1 { get; set; }
    }

    // ---- conversions ------------------------------------------------------------------------------------

    /// <summary>World value to fixed point: × 65,536, rounded to nearest with ties to even.</summary>
    public static long ToFixedPoint(float floatValue) =>
        (long)Math.Round((double)floatValue * FixedPointScale, MidpointRounding.ToEven);

    /// <summary>
    /// The narrowing to float keeps 24 significant bits, so large values do not survive a round
    /// trip: 16,777,217 comes back as 256, which is 16,777,216 on the grid.
    /// </summary>
    public static float FromFixedPoint(long fixedValue) => (float)(fixedValue * InverseFixedPointScale);

    public static PolyPoint Add(PolyPoint a, PolyPoint b) => new(a.X + b.X, a.Y + b.Y);

    public static PolyPoint Subtract(PolyPoint a, PolyPoint b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>Every contour of the tree, depth first, each contour before those nested in it.</summary>
    public static PolygonList ToPolygonList(PolygonTree polyTree)
    {
        var list = new PolygonList();
        // The walk starts at the root's children, so the root itself adds no contour. Nesting and
        // hole flags are lost in the flat list, but filling it by the even-odd rule recovers the
        // holes.
        AddDepthFirst(polyTree, list);
        return list;
    }

    private static void AddDepthFirst(PolygonTreeNode node, PolygonList list)
    {
        foreach (var child in node.Children)
        {
            list.Add(child.Contour);
            AddDepthFirst(child, list);
        }
    }

    /// <summary>The even-odd union of the list, nested.</summary>
    public static PolygonTree ToPolyTree(PolygonList polygons) => Union(polygons, new Polygon());

    // ---- booleans ---------------------------------------------------------------------------------------

    public static PolygonTree Union(PolygonList polys, Polygon polyToAdd) =>
        Execute(ClipType.Union, polys, One(polyToAdd));

    public static PolygonTree Union(PolygonList polys, PolygonList polysToAdd) =>
        Execute(ClipType.Union, polys, polysToAdd);

    /// <summary>
    /// The union of the two when they overlap (true); false with an empty tree when they share no area.
    /// </summary>
    public static bool UnionIfConnected(PolygonList polys, Polygon polyToAdd, out PolygonTree newPolyTree)
    {
        // One engine serves both runs below, because its subject and clip paths stay loaded after
        // Execute.
        var engine = NewEngine(polys, One(polyToAdd));
        // Assigned before the overlap test so that the early return hands back an empty tree
        // rather than null.
        newPolyTree = new PolygonTree();
        var overlap = new Paths64();
        engine.Execute(ClipType.Intersection, Clipper2Lib.FillRule.EvenOdd, overlap);
        if (overlap.Count == 0) return false;
        var tree = new PolyTree64();
        engine.Execute(ClipType.Union, Clipper2Lib.FillRule.EvenOdd, tree);
        newPolyTree = FromTree(tree);
        return true;
    }

    public static void Intersect(PolygonList polys, PolygonList polysToAdd, out PolygonTree newPolyTree) =>
        newPolyTree = Execute(ClipType.Intersection, polys, polysToAdd);

    public static void Intersect(PolygonList polys, Polygon polyToAdd, out PolygonTree newPolyTree) =>
        newPolyTree = Execute(ClipType.Intersection, polys, One(polyToAdd));

    /// <summary>
    /// Operand order matters here, unlike in a union: the first list is the subject that keeps its
    /// area, the second is what is cut away.
    /// </summary>
    public static PolygonTree Remove(PolygonList polys, Polygon polyToRemove) =>
        Execute(ClipType.Difference, polys, One(polyToRemove));

    public static PolygonTree Remove(PolygonList polys, PolygonList polysToRemove) =>
        Execute(ClipType.Difference, polys, polysToRemove);

    /// <summary>
    /// Removes <paramref name="polyToRemove"/> from <paramref name="polys"/>, putting the removed part into
    /// <paramref name="removedIntersection"/>; null (and an empty list) when nothing would be removed.
    /// </summary>
    public static PolygonTree? Remove(PolygonList polys, Polygon polyToRemove, PolygonList removedIntersection)
    {
        var engine = NewEngine(polys, One(polyToRemove));
        var overlap = new Paths64();
        engine.Execute(ClipType.Intersection, Clipper2Lib.FillRule.EvenOdd, overlap);
        // Cleared only after the engine has its own copy of the input, and cleared even when
        // nothing overlaps, so no contours from an earlier call remain.
        removedIntersection.Clear();
        foreach (var path in overlap) removedIntersection.Add(FromPath(path));
        // No overlap means the difference would leave the same area, so the second run is skipped
        // and null tells the caller that nothing was cut.
        if (removedIntersection.Count == 0) return null;
        var tree = new PolyTree64();
        engine.Execute(ClipType.Difference, Clipper2Lib.FillRule.EvenOdd, tree);
        return FromTree(tree);
    }

    /// <summary>
    /// The polygon resolved into simple contours under the fill rule. The clipper applies one rule to both
    /// operands; the clip side is empty here, so the subject's rule is the one that decides.
    /// </summary>
    public static PolygonList Simplify(Polygon polygon, FillRule subjFillType = FillRule.Positive,
        FillRule clipFillType = FillRule.Positive)
    {
        _ = clipFillType;
        // Under the default Positive rule only areas wound counter-clockwise survive: a clockwise
        // square gives an empty list, and a figure of eight keeps one lobe. NonZero would keep
        // both.
        var engine = NewEngine(One(polygon), One(new Polygon()));
        var paths = new Paths64();
        engine.Execute(ClipType.Union, Map(subjFillType), paths);
        return FromPaths(paths);
    }

    public static bool IsTouching(PolygonList polys, Polygon polyToAdd)
    {
        // The test is for shared area: polygons that meet only along an edge or at a corner
        // produce no intersection contour, so the answer is false.
        Intersect(polys, polyToAdd, out var tree);
        return tree != null && tree.Children.Count > 0;
    }

    // ---- measures ---------------------------------------------------------------------------------------

    /// <summary>Signed area in square fixed-point units, positive for counter-clockwise with Y up.</summary>
    public static double Area(Polygon polygon) => Clipper.Area(ToPath(polygon));

    /// <summary>Signed area in square world units.</summary>
    public static double WorldArea(Polygon polygon)
    {
        // One world unit is 65,536, so f * f is 4,294,967,296, which needs the long. A polygon of
        // that many square grid units measures 1.
        long f = ToFixedPoint(1.0f);
        return Area(polygon) * (1.0 / (double)(f * f));
    }

    /// <summary>Inside (or on the boundary of) the polygon and not inside or on any hole.</summary>
    public static bool IsInside(PolyPoint point, Polygon polygon, PolygonList? holes = null)
    {
        var p = new Point64(point.X, point.Y);
        if (Clipper.PointInPolygon(p, ToPath(polygon)) == PointInPolygonResult.IsOutside) return false;
        if (holes == null) return true;
        foreach (var hole in holes)
        {
            // Comparing with IsOutside makes a hole's own boundary count as part of the hole, just
            // as the outline's boundary counts as part of the polygon above.
            if (Clipper.PointInPolygon(p, ToPath(hole)) != PointInPolygonResult.IsOutside) return false;
        }
        return true;
    }

    // ---- offsetting -------------------------------------------------------------------------------------

    internal static double CalcArcTolerance(long d) =>
        d > 0 ? OffsetArcTolerance * d : OffsetArcTolerance * d * -2.0;

    public static PolygonTree Offset(Polygon polygon, long offsetDistance, JoinStyle joinType = JoinStyle.Round,
        EndStyle endType = EndStyle.OpenRound) =>
        Offset(One(polygon), offsetDistance, joinType, endType);

    /// <summary>
    /// With the default OpenRound each contour is treated as an open line and becomes a
    /// round-capped band around it. To grow or shrink the filled shape, pass ClosedPolygon; a
    /// positive distance then grows it and a negative one shrinks it.
    /// </summary>
    public static PolygonTree Offset(PolygonList polygons, long offsetDistance, JoinStyle joinType = JoinStyle.Round,
        EndStyle endType = EndStyle.OpenRound)
    {
        var offsetter = NewOffsetter(polygons, offsetDistance, joinType, endType);
        var tree = new PolyTree64();
        offsetter.Execute(offsetDistance, tree);
        return FromTree(tree);
    }

    public static void Offset(Polygon polygon, long offsetDistance, ref PolygonList result,
        JoinStyle joinType = JoinStyle.Round, EndStyle endType = EndStyle.OpenRound) =>
        Offset(One(polygon), offsetDistance, ref result, joinType, endType);

    public static void Offset(PolygonList polygons, long offsetDistance, ref PolygonList result,
        JoinStyle joinType = JoinStyle.Round, EndStyle endType = EndStyle.OpenRound)
    {
        var offsetter = NewOffsetter(polygons, offsetDistance, joinType, endType);
        var paths = new Paths64();
        offsetter.Execute(offsetDistance, paths);
        // The input was converted to paths before this point, so the result may be the same list
        // as the input. A null list is created, an existing one is reused, and holes arrive as
        // separate contours without nesting.
        result ??= new PolygonList();
        result.Clear();
        foreach (var path in paths) result.Add(FromPath(path));
    }

    /// <summary>The band of width |insetDistance| along the inside of the outline.</summary>
    public static PolygonTree Inset(PolygonList polygons, long insetDistance, JoinStyle joinType = JoinStyle.Round,
        EndStyle endType = EndStyle.ClosedPolygon)
    {
        // Forces a shrinking distance whichever sign the caller passes.
        long d = -Math.Abs(insetDistance);
        var offsetter = NewOffsetter(polygons, d, joinType, endType);
        var shrunk = new PolyTree64();
        offsetter.Execute(d, shrunk);
        // Subtracting the shrunken shape leaves the band: a square of side 10 inset by 2 loses its
        // inner square of side 6. If the inset is so large that nothing remains of the shrunken
        // shape, the whole area is returned.
        return Execute(ClipType.Difference, polygons, ToPolygonList(FromTree(shrunk)));
    }

    private static ClipperOffset NewOffsetter(PolygonList polygons, long distance, JoinStyle join, EndStyle end)
    {
        // The 2.0 is the miter limit, in multiples of the distance. Arc tolerance grows with the
        // distance so that round joins get a similar number of steps at any size: 65,536 gives
        // 3,276.8, while −65,536 gives 6,553.6, twice as coarse.
        var offsetter = new ClipperOffset(2.0) { ArcTolerance = CalcArcTolerance(distance) };
        offsetter.AddPaths(ToPaths(polygons), Map(join), Map(end));
        return offsetter;
    }

    // ---- the clipper's vocabulary -----------------------------------------------------------------------

    private static PolygonList One(Polygon polygon) => new(1) { polygon };

    private static Clipper64 NewEngine(PolygonList subject, PolygonList clip)
    {
        var engine = new Clipper64();
        engine.AddSubject(ToPaths(subject));
        engine.AddClip(ToPaths(clip));
        return engine;
    }

    /// <summary>
    /// Even-odd is applied to each operand separately. Two identical squares within one list cancel
    /// out, whereas one square in each list unites into a single square.
    /// </summary>
    private static PolygonTree Execute(ClipType op, PolygonList subject, PolygonList clip)
    {
        var tree = new PolyTree64();
        NewEngine(subject, clip).Execute(op, Clipper2Lib.FillRule.EvenOdd, tree);
        return FromTree(tree);
    }

    /// <summary>
    /// Keeps vertex order, and with it the winding that signed area and the Positive and Negative
    /// rules depend on. The last vertex joins the first implicitly, so none is repeated.
    /// </summary>
    internal static Path64 ToPath(Polygon polygon)
    {
        var path = new Path64(polygon.Count);
        foreach (var p in polygon) path.Add(new Point64(p.X, p.Y));
        return path;
    }

    internal static Paths64 ToPaths(PolygonList polygons)
    {
        var paths = new Paths64(polygons.Count);
        foreach (var polygon in polygons) paths.Add(ToPath(polygon));
        return paths;
    }

    internal static Polygon FromPath(Path64 path)
    {
        var polygon = new Polygon(path.Count);
        foreach (var p in path) polygon.Add(new PolyPoint(p.X, p.Y));
        return polygon;
    }

    private static PolygonList FromPaths(Paths64 paths)
    {
        var list = new PolygonList(paths.Count);
        foreach (var path in paths) list.Add(FromPath(path));
        return list;
    }

    internal static PolygonTree FromTree(PolyTree64 tree)
    {
        var result = new PolygonTree();
        CopyChildren(tree, result);
        return result;
    }

    /// <summary>
    /// Recurses once per nesting level and keeps the clipper's child order. Hole flags are copied
    /// from the clipper, not worked out from winding, and a node without a polygon gets an empty
    /// contour.
    /// </summary>
    private static void CopyChildren(PolyPath64 from, PolygonTreeNode to)
    {
        for (int i = 0; i < from.Count; i++)
        {
            var child = from.Child(i);
            var node = new PolygonTreeNode(FromPath(child.Polygon ?? new Path64()), child.IsHole);
            to.Children.Add(node);
            CopyChildren(child, node);
        }
    }

    /// <summary>
    /// An undefined enum value throws here instead of falling back to some rule; the two overloads
    /// below do the same.
    /// </summary>
    internal static Clipper2Lib.FillRule Map(FillRule rule) => rule switch
    {
        FillRule.EvenOdd => Clipper2Lib.FillRule.EvenOdd,
        FillRule.NonZero => Clipper2Lib.FillRule.NonZero,
        FillRule.Positive => Clipper2Lib.FillRule.Positive,
        FillRule.Negative => Clipper2Lib.FillRule.Negative,
        _ => throw new ArgumentOutOfRangeException(nameof(rule), rule, null),
    };

    private static JoinType Map(JoinStyle join) => join switch
    {
        JoinStyle.Square => JoinType.Square,
        JoinStyle.Round => JoinType.Round,
        JoinStyle.Miter => JoinType.Miter,
        _ => throw new ArgumentOutOfRangeException(nameof(join), join, null),
    };

    /// <summary>
    /// ClosedPolygon offsets the filled shape, ClosedLine offsets both sides of a line joined end
    /// to start, and the three open styles differ only in how the line's ends are capped.
    /// </summary>
    private static EndType Map(EndStyle end) => end switch
    {
        EndStyle.ClosedPolygon => EndType.Polygon,
        EndStyle.ClosedLine => EndType.Joined,
        EndStyle.OpenButt => EndType.Butt,
        EndStyle.OpenSquare => EndType.Square,
        EndStyle.OpenRound => EndType.Round,
        _ => throw new ArgumentOutOfRangeException(nameof(end), end, null),
    };
}
