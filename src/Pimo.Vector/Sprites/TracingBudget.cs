using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// The work that tracing and stroking a scene will take, counted before any of it is done. Tracing steps along each
/// outline every step distance, in the shape's own units, so the work grows with the coordinates' magnitude, not
/// with what the art shows: a 110-byte rectangle a billion units wide would be walked in millions of steps and cut
/// back to four corners only afterwards. Every traced point becomes a vertex of the image (unless it is cut away
/// with what overlaps it), so art that needs more points than <see cref="MaxTracedPoints"/>, the most vertices one
/// vector image holds, cannot fit and is refused at once. Such art is also what makes clipping and filling slow: a
/// path that retraces itself hundreds of times gives outlines lying over each other in thousands of places.
/// </summary>
internal static class TracingBudget
{
    /// <summary>The most points the outlines, strokes, dashes and round joins of one scene may trace.</summary>
    public const double MaxTracedPoints = 65_536;

    /// <summary>
    /// The largest coordinate a shape may reach, stroke included, in its own units and in the scene's. Beyond it a
    /// 32-bit float no longer follows a curve closely (its steps grow past a tenth of a unit), so walks along
    /// outlines stop advancing and stroke corners land far outside the integer grids of clipping and filling.
    /// </summary>
    public const double MaxCoordinate = 1_000_000;

    /// <exception cref="InvalidOperationException">The scene needs more points than the budget, or has coordinates that are not finite.</exception>
    public static void Check(SceneNode root, TessellationOptions options)
    {
        double step = options.StepDistance;
        if (!(step > 0)) return; // the tessellator refuses these options with its own message
        double points = 0;
        var stack = new Stack<(SceneNode node, Matrix2D world)>();
        stack.Push((root, root.Transform));
        while (stack.Count > 0)
        {
            var (node, world) = stack.Pop();
            if (node.Shapes != null)
            {
                foreach (var shape in node.Shapes)
                {
                    points += ShapePoints(shape, step, options);
                    if (!(points <= MaxTracedPoints)) Refuse(points, step);
                    CheckReach(shape, world);
                }
            }
            // A clip region is drawn in its node's coordinates.
            if (node.Clipper != null) stack.Push((node.Clipper, world * node.Clipper.Transform));
            if (node.Children != null)
                foreach (var child in node.Children) stack.Push((child, world * child.Transform));
        }
    }

    /// <summary>Refuses a shape whose bounds, widened by its stroke, reach past <see cref="MaxCoordinate"/>.</summary>
    private static void CheckReach(Shape shape, Matrix2D world)
    {
        if (shape.Contours == null) return;
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var contour in shape.Contours)
        {
            if (contour.Segments == null) continue;
            foreach (var s in contour.Segments)
            {
                foreach (var p in new[] { s.P0, s.P1, s.P2 })
                {
                    minX = Math.Min(minX, p.x);
                    minY = Math.Min(minY, p.y);
                    maxX = Math.Max(maxX, p.x);
                    maxY = Math.Max(maxY, p.y);
                }
            }
        }
        if (minX > maxX) return;
        var stroke = shape.PathProps.Stroke;
        // A mitred corner reaches out at most its limit times the half width; caps and round joins less.
        double reach = stroke != null ? Math.Abs((double)stroke.HalfThickness) * Math.Max(1.0, stroke.TippedCornerLimit) : 0;
        minX -= reach;
        minY -= reach;
        maxX += reach;
        maxY += reach;
        bool inside = Within(minX) && Within(minY) && Within(maxX) && Within(maxY);
        foreach (var (x, y) in new[] { (minX, minY), (maxX, minY), (maxX, maxY), (minX, maxY) })
        {
            double wx = world.m00 * x + world.m01 * y + world.m02;
            double wy = world.m10 * x + world.m11 * y + world.m12;
            inside &= Within(wx) && Within(wy);
        }
        if (!inside)
            throw new VectorImageTooLargeException(
                $"The art reaches coordinates beyond {MaxCoordinate:N0} (shapes, strokes or transforms far larger than the picture); " +
                "it cannot be traced accurately.");
    }

    private static bool Within(double v) => Math.Abs(v) <= MaxCoordinate;

    private static void Refuse(double points, double step)
    {
        if (double.IsNaN(points) || double.IsInfinity(points))
            throw new VectorArtRefusedException("The art has coordinates or stroke sizes that are not finite numbers.");
        throw new VectorImageTooLargeException(
            $"The art's outlines would take more than {MaxTracedPoints:N0} points to trace at a step distance of {step} " +
            "(shapes, strokes or dashes far larger than the picture); one vector image cannot hold them.");
    }

    private static double ShapePoints(Shape shape, double step, TessellationOptions options)
    {
        if (shape.Contours == null) return 0;
        var stroke = shape.PathProps.Stroke;
        bool stroked = stroke != null && stroke.HalfThickness > BezierMath.Epsilon;
        double half = stroked ? stroke!.HalfThickness : 0;
        double period = 0;
        if (stroked && stroke!.Pattern != null)
            foreach (float dash in stroke.Pattern) period += dash;
        bool roundJoins = stroked && shape.PathProps.Corners == PathCorner.Round;
        bool roundCaps = stroked && (shape.PathProps.Head == PathEnding.Round || shape.PathProps.Tail == PathEnding.Round);
        // A round cap or join is cut into pieces no longer than the step distance and no further from the circle than
        // the chord deviation allows: for wide strokes that is about the square root of the width, not the width over
        // the step (a cap of a stroke 65,536 wide takes some 800 points).
        double capPoints = roundCaps ? Stroker.CalculateArcSteps((float)half, 0f, MathF.PI, options) + 1 : 0;

        double points = 0;
        foreach (var contour in shape.Contours)
        {
            var segments = contour.Segments;
            if (segments == null) continue;
            double length = 0;
            for (int i = 0; i < segments.Length; i++)
            {
                var s = segments[i];
                var end = segments[(i + 1) % segments.Length].P0;
                length += Distance(s.P0, s.P1) + Distance(s.P1, s.P2) + Distance(s.P2, end);
            }
            // Each segment gives at least its end point; long ones one point every step.
            double outline = length / step + segments.Length;
            // A fill (or a clip) traces the outline once, a stroke walks both sides of it.
            points += outline;
            if (!stroked) continue;
            points += 2 * outline;
            double dashes = period > BezierMath.Epsilon ? length / period * stroke!.Pattern!.Length : 0;
            points += 4 * dashes;
            points += (2 + 2 * dashes) * capPoints;
            // A round join is an arc as wide as the turn it rounds; where the outline goes straight on or turns right
            // back, the stroker makes none.
            if (roundJoins)
                for (int i = 0; i < segments.Length; i++)
                {
                    double turn = Turn(segments, i);
                    if (turn > 1e-3 && turn < Math.PI - 1e-3) points += Stroker.CalculateArcSteps((float)half, 0f, (float)turn, options) + 2;
                }
        }
        return points;
    }

    /// <summary>How far the outline turns, in radians, where segment <paramref name="i"/> meets the next.</summary>
    private static double Turn(BezierPathSegment[] segments, int i)
    {
        int n = segments.Length;
        var s = segments[i];
        var next = segments[(i + 1) % n];
        var end = next.P0;
        var after = segments[(i + 2) % n].P0;
        // The directions at the joint, from the nearest control point that is not at the joint itself.
        var (ax, ay) = Direction(s.P2, end);
        if (ax == 0 && ay == 0) (ax, ay) = Direction(s.P1, end);
        if (ax == 0 && ay == 0) (ax, ay) = Direction(s.P0, end);
        var (bx, by) = Direction(end, next.P1);
        if (bx == 0 && by == 0) (bx, by) = Direction(end, next.P2);
        if (bx == 0 && by == 0) (bx, by) = Direction(end, after);
        return Math.Abs(Math.Atan2(ax * by - ay * bx, ax * bx + ay * by));
    }

    private static (double, double) Direction(Vector2 from, Vector2 to) => ((double)to.x - from.x, (double)to.y - from.y);

    private static double Distance(Vector2 a, Vector2 b)
    {
        double dx = (double)b.x - a.x, dy = (double)b.y - a.y;
        return Math.Sqrt(dx * dx + dy * dy);
    }
}
