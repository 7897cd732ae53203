/*
 * Strokes a set of named contours and checks the triangles against a region put together from
 * plain shapes such as strips, discs and sectors. Build turns a name from Cases into the contour,
 * the stroke settings, a predicate for the expected band and the area to rasterise. The test
 * rasterises the stroker's output, then passes the same arrays to Geometry and rasterises its
 * result, comparing both with the predicate. A new case needs a branch in Build as well as its
 * name in Cases. ContentOptions, Polyline and Circle also serve TracingAndStrokingTests.
 */
using Engine;
using PimoVectorGraphics;

namespace Pimo.Tests.Vector;

/// <summary>
/// Strokes rasterised into coverage bitmaps must match the analytic band of the stroke within a pixel,
/// both as the stroker emits them and after the geometry record has merged and re-triangulated them.
/// </summary>
public class StrokeCoverageTests
{
    private const float Pixel = 0.1f;
    /// <summary>
    /// This is 4/3 · (√2 − 1), the control distance that puts the middle of a quarter curve exactly
    /// on the circle. Elsewhere the curve strays outwards by less than 0.03 % of the radius.
    /// </summary>
    private const float K = 0.5522847f;

    /// <summary>
    /// MaxCordDeviation is a tenth of Pixel, so that flattening a curve costs too little to show up
    /// in the raster.
    /// </summary>
    internal static TessellationOptions ContentOptions()
    {
        var o = new TessellationOptions
        {
            StepDistance = 1f,
            MaxCordDeviation = 0.01f,
            MaxTanAngleDeviation = 0.05f,
            SamplingStepSize = 0.01f,
        };
        return o;
    }

    /// <summary>
    /// Builds straight sides as curves with their controls at the thirds. A closed contour has one
    /// entry per point, the last side running back to the first point. An open one ends with an
    /// entry that gives just the end point, its controls cleared to zero, and so needs at least one
    /// point.
    /// </summary>
    internal static BezierContour Polyline(bool closed, params Vector2[] points)
    {
        var segments = new BezierPathSegment[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var next = i + 1 < points.Length ? points[i + 1] : closed ? points[0] : points[i];
            segments[i] = new BezierPathSegment
            {
                P0 = points[i],
                P1 = Vector2.Lerp(points[i], next, 1f / 3f),
                P2 = Vector2.Lerp(points[i], next, 2f / 3f),
            };
        }
        if (!closed) segments[^1].P1 = segments[^1].P2 = default;
        return new BezierContour { Segments = segments, Closed = closed };
    }

    /// <summary>
    /// Four quarter curves, counter-clockwise from (r, 0). Closed makes the fourth end on the first
    /// P0, so there is no end entry.
    /// </summary>
    internal static BezierContour Circle(float r) => new()
    {
        Closed = true,
        Segments =
        [
            new() { P0 = new(r, 0), P1 = new(r, K * r), P2 = new(K * r, r) },
            new() { P0 = new(0, r), P1 = new(-K * r, r), P2 = new(-r, K * r) },
            new() { P0 = new(-r, 0), P1 = new(-r, -K * r), P2 = new(-K * r, -r) },
            new() { P0 = new(0, -r), P1 = new(K * r, -r), P2 = new(r, -K * r) },
        ],
    };

    /// <summary>
    /// Returns n + 1 points, both ends included, whose joined chords stand in for the curve when a
    /// region is built from capsules.
    /// </summary>
    private static List<Vector2> Sample(BezierSegment curve, int n = 400)
    {
        var points = new List<Vector2>(n + 1);
        for (int i = 0; i <= n; i++) points.Add(BezierMath.Eval(curve, i / (float)n));
        return points;
    }

    /// <summary>
    /// The region tells whether a point belongs to the expected stroke. The area must reach past
    /// the band on all sides, in these cases by 1 or more, so that triangles straying outside are
    /// seen as well.
    /// </summary>
    private sealed record Case(BezierContour contour, PathProperties props, Func<Vector2, bool> region, Rect area);

    private static PathProperties Props(float h, PathEnding ends, PathCorner corner, float limit = 0f, float[]? pattern = null,
        float offset = 0f) => new()
        {
            Stroke = new Stroke { HalfThickness = h, Pattern = pattern, PatternOffset = offset, TippedCornerLimit = limit },
            Head = ends,
            Tail = ends,
            Corners = corner,
        };

    private static readonly Vector2 O = new(0, 0), E = new(10, 0), NE = new(10, 10), N = new(0, 10);

    private static Case Build(string name)
    {
        var line = Polyline(false, O, E);
        var corner = Polyline(false, O, E, NE);
        var square = Polyline(true, O, E, NE, N);
        var lineArea = new Rect(-2, -2, 14, 4);
        var squareArea = new Rect(-2, -2, 14, 14);
        var circleArea = new Rect(-6, -6, 12, 12);
        // The two strips stop square at E, which leaves the outer corner between (10, -1) and (11,
        // 0) bare. Each corner style is described by what fills it: a triangle for a bevel, a disc
        // for a round corner, longer strips for a tip.
        var butts = Region.Union(Region.Butt(O, E, 1), Region.Butt(E, NE, 1));
        var squareSides = Region.Union(Region.Butt(O, E, 1), Region.Butt(E, NE, 1), Region.Butt(NE, N, 1), Region.Butt(N, O, 1));
        switch (name)
        {
            case "straight, chop":
                return new(line, Props(1, PathEnding.Chop, PathCorner.Tipped), Region.Butt(O, E, 1), lineArea);
            // A square cap lengthens the line by the half thickness at both ends, so 0 to 10
            // becomes -1 to 11.
            case "straight, square":
                return new(line, Props(1, PathEnding.Square, PathCorner.Tipped), Region.Butt(new(-1, 0), new(11, 0), 1), lineArea);
            case "straight, round":
                return new(line, Props(1, PathEnding.Round, PathCorner.Tipped), Region.Capsules([O, E], 1), lineArea);
            case "corner, tipped":
                return new(corner, Props(1, PathEnding.Chop, PathCorner.Tipped),
                    Region.Union(Region.Butt(O, new(11, 0), 1), Region.Butt(new(10, -1), NE, 1)), squareArea);
            case "corner, beveled":
                return new(corner, Props(1, PathEnding.Chop, PathCorner.Beveled),
                    Region.Union(butts, Region.Triangle(E, new(10, -1), new(11, 0))), squareArea);
            case "corner, round":
                return new(corner, Props(1, PathEnding.Chop, PathCorner.Round), Region.Union(butts, Region.Disc(E, 1)), squareArea);
            // Turning right puts the outer corner on the left of travel, at (11, 1), so the joint
            // is built on the other side than in the cases above.
            case "corner turning right, tipped":
                return new(Polyline(false, O, E, new(10, -10)), Props(1, PathEnding.Chop, PathCorner.Tipped),
                    Region.Union(Region.Butt(O, new(11, 0), 1), Region.Butt(new(10, 1), new(10, -10), 1)), new Rect(-2, -12, 14, 14));
            case "corner turning right, beveled":
                return new(Polyline(false, O, E, new(10, -10)), Props(1, PathEnding.Chop, PathCorner.Beveled),
                    Region.Union(Region.Butt(O, E, 1), Region.Butt(E, new(10, -10), 1), Region.Triangle(E, new(10, 1), new(11, 0))),
                    new Rect(-2, -12, 14, 14));
            case "corner turning right, round":
                return new(Polyline(false, O, E, new(10, -10)), Props(1, PathEnding.Chop, PathCorner.Round),
                    Region.Union(Region.Butt(O, E, 1), Region.Butt(E, new(10, -10), 1), Region.Disc(E, 1)), new Rect(-2, -12, 14, 14));
            // Round endings are set but have no part in the region. A cap disc at O would reach
            // 0.29 past the bevel, about three pixels, so this also shows that a closed contour
            // gets no caps.
            case "closed square clockwise, beveled":
                return new(Polyline(true, O, N, NE, E), Props(1, PathEnding.Round, PathCorner.Beveled), Region.Union(squareSides,
                    Region.Triangle(O, new(0, -1), new(-1, 0)), Region.Triangle(E, new(10, -1), new(11, 0)),
                    Region.Triangle(NE, new(10, 11), new(11, 10)), Region.Triangle(N, new(0, 11), new(-1, 10))), squareArea);
            case "closed square clockwise, tipped":
                return new(Polyline(true, O, N, NE, E), Props(1, PathEnding.Round, PathCorner.Tipped),
                    Region.Minus(Region.Box(-1, -1, 11, 11), Region.Box(1, 1, 9, 9)), squareArea);
            // The sides meet at about 16.7 degrees, so their strips overlap for some 4 units
            // before the corner.
            case "acute corner, round":
                return new(Polyline(false, O, E, new(0, 3)), Props(0.6f, PathEnding.Chop, PathCorner.Round),
                    Region.Union(Region.Butt(O, E, 0.6f), Region.Butt(E, new(0, 3), 0.6f), Region.Disc(E, 0.6f)), new Rect(-2, -2, 14, 7));
            // The tip of a right angle lies √2 ≈ 1.41 half thicknesses from the corner. That is
            // over the limit of 1.2, so the bevel's shape is expected although the style is
            // Tipped.
            case "corner over the limit, beveled":
                return new(corner, Props(1, PathEnding.Chop, PathCorner.Tipped, limit: 1.2f),
                    Region.Union(butts, Region.Triangle(E, new(10, -1), new(11, 0))), squareArea);
            case "closed square, tipped":
                return new(square, Props(1, PathEnding.Round, PathCorner.Tipped),
                    Region.Minus(Region.Box(-1, -1, 11, 11), Region.Box(1, 1, 9, 9)), squareArea);
            case "closed square, beveled":
                return new(square, Props(1, PathEnding.Round, PathCorner.Beveled), Region.Union(squareSides,
                    Region.Triangle(O, new(0, -1), new(-1, 0)), Region.Triangle(E, new(10, -1), new(11, 0)),
                    Region.Triangle(NE, new(10, 11), new(11, 10)), Region.Triangle(N, new(0, 11), new(-1, 10))), squareArea);
            case "closed square, round":
                return new(square, Props(1, PathEnding.Chop, PathCorner.Round), Region.Capsules([O, E, NE, N, O], 1), squareArea);
            case "quarter arc, chop":
                return new(new BezierContour
                {
                    Segments = [new() { P0 = new(5, 0), P1 = new(5, K * 5), P2 = new(K * 5, 5) }, new() { P0 = new(0, 5) }],
                }, Props(1, PathEnding.Chop, PathCorner.Tipped),
                    Region.Sector(Vector2.zero, 4, 6, 0, MathF.PI / 2), new Rect(-2, -2, 9, 9));
            case "quarter arc, round":
                return new(new BezierContour
                {
                    Segments = [new() { P0 = new(5, 0), P1 = new(5, K * 5), P2 = new(K * 5, 5) }, new() { P0 = new(0, 5) }],
                }, Props(1, PathEnding.Round, PathCorner.Tipped),
                    Region.Union(Region.Sector(Vector2.zero, 4, 6, 0, MathF.PI / 2), Region.Disc(new(5, 0), 1), Region.Disc(new(0, 5), 1)),
                    new Rect(-2, -2, 9, 9));
            // A sweep of 7 is more than a full turn (6.28), which leaves no seam in the ring.
            case "circle":
                return new(Circle(4), Props(1, PathEnding.Round, PathCorner.Tipped), Region.Sector(Vector2.zero, 3, 5, 0, 7), circleArea);
            case "tight turn wider than its bend":
                {
                    // The bend is tightest at its middle, (4.5, 1), with a radius of 0.25 against
                    // a half thickness of 0.8. The inner offset folds over itself there, so the
                    // expected band is simply the points within 0.8 of the curve.
                    var curve = new BezierSegment { P0 = new(0, 0), P1 = new(6, 0), P2 = new(6, 2), P3 = new(0, 2) };
                    return new(new BezierContour { Segments = [new() { P0 = curve.P0, P1 = curve.P1, P2 = curve.P2 }, new() { P0 = curve.P3 }] },
                        Props(0.8f, PathEnding.Round, PathCorner.Round), Region.Capsules(Sample(curve), 0.8f), new Rect(-2, -2, 9, 6));
                }
            case "self-crossing":
                return new(Polyline(false, O, NE, E, N), Props(1, PathEnding.Round, PathCorner.Round),
                    Region.Capsules([O, NE, E, N], 1), squareArea);
            case "dashed, chop":
                return new(line, Props(1, PathEnding.Chop, PathCorner.Tipped, pattern: [2, 2]),
                    Region.Union(Region.Butt(O, new(2, 0), 1), Region.Butt(new(4, 0), new(6, 0), 1), Region.Butt(new(8, 0), E, 1)), lineArea);
            // Dashes run from 0 to 2 and from 5 to 7, each lengthened by 1 at both ends. The next
            // would start at 10, the very end of the line, and must leave nothing, not even a cap.
            case "dashed, square":
                return new(line, Props(1, PathEnding.Square, PathCorner.Tipped, pattern: [2, 3]),
                    Region.Union(Region.Butt(new(-1, 0), new(3, 0), 1), Region.Butt(new(4, 0), new(8, 0), 1)), lineArea);
            // Gaps of 0.5 are narrower than two caps of radius 1, so neighbouring dashes run into
            // each other.
            case "dashed, round caps overlapping":
                return new(line, Props(1, PathEnding.Round, PathCorner.Tipped, pattern: [2, 0.5f]),
                    Region.Union(Region.Capsules([O, new(2, 0)], 1), Region.Capsules([new(2.5f, 0), new(4.5f, 0)], 1),
                        Region.Capsules([new(5, 0), new(7, 0)], 1), Region.Capsules([new(7.5f, 0), new(9.5f, 0)], 1)), lineArea);
            // Distance along the path carries on round the corner: 12 is (10, 2) and 16 is (10,
            // 6).
            case "dashed corner, round":
                // The corner at (10, 0) lies inside the dash [8, 12].
                return new(corner, Props(1, PathEnding.Chop, PathCorner.Round, pattern: [4, 4]),
                    Region.Union(Region.Butt(O, new(4, 0), 1), Region.Butt(new(8, 0), E, 1), Region.Butt(E, new(10, 2), 1),
                        Region.Disc(E, 1), Region.Butt(new(10, 6), NE, 1)), squareArea);
            case "dashed circle beginning in a gap":
                {
                    var circle = Circle(4);
                    float length = BezierMath.SegmentsLengths(circle.Segments, true).Sum();
                    // Pattern positions run from 2.9: a gap up to 0.6 along the path, and a dash across the path's end.
                    var dashes = new List<Func<Vector2, bool>>();
                    // Offset 2.9 lies in the gap from 2 to 3.5, of which 0.6 is left. Dashes then
                    // start 3.5 apart and are cut at the path's end: with a length of about 25.13,
                    // the eighth starts at 25.1 and is a mere sliver.
                    for (float start = 0.6f; start < length; start += 3.5f)
                    {
                        float end = Math.Min(start + 2f, length);
                        // Distance over total length gives the share of the turn, since a circle's
                        // length grows evenly with the angle.
                        dashes.Add(Region.Sector(Vector2.zero, 3, 5, start / length * 2 * MathF.PI, (end - start) / length * 2 * MathF.PI));
                    }
                    return new(circle, Props(1, PathEnding.Chop, PathCorner.Tipped, pattern: [2, 1.5f], offset: 2.9f),
                        Region.Union(dashes.ToArray()), circleArea);
                }
            default:
                throw new ArgumentException(name);
        }
    }

    public static TheoryData<string> Cases => new()
    {
        "straight, chop", "straight, square", "straight, round",
        "corner, tipped", "corner, beveled", "corner, round", "corner over the limit, beveled",
        "corner turning right, tipped", "corner turning right, beveled", "corner turning right, round",
        "closed square clockwise, tipped", "closed square clockwise, beveled", "acute corner, round",
        "closed square, tipped", "closed square, beveled", "closed square, round",
        "quarter arc, chop", "quarter arc, round", "circle", "tight turn wider than its bend", "self-crossing",
        "dashed, chop", "dashed, square", "dashed, round caps overlapping", "dashed corner, round",
        "dashed circle beginning in a gap",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stroke_covers_its_band_within_a_pixel(string name)
    {
        var c = Build(name);
        Stroker.TessellatePath(c.contour, c.props, ContentOptions(), out var vertices, out var indices);
        // Works on the index array in place, before either raster or Geometry gets it.
        VectorMesh.AdjustWinding(vertices, indices, VectorMesh.WindingDir.CCW);

        var raw = new CoverageRaster(c.area, Pixel);
        raw.Fill(vertices, indices);
        // Compare gives null when the raster matches. This check comes first, so a failure of the
        // geometry check alone points to the merging and not to the stroker.
        Assert.True(raw.Compare(c.region) is not { } rawError, $"stroker output: {raw.Compare(c.region)}");

        var geometry = new Geometry(vertices, indices);
        var merged = new CoverageRaster(c.area, Pixel);
        merged.Fill(geometry.Vertices!, geometry.Indices!);
        Assert.True(merged.Compare(c.region) is null, $"geometry: {merged.Compare(c.region)}");
    }
}
