using Engine;
using static PimoVectorGraphics.BezierMath;

namespace PimoVectorGraphics;

public static class ShapeBuilder
{
    /// <summary>The control distance of a unit quarter circle as one cubic.</summary>
    private const float CircleK = 0.55191505f;

    private const float TwoPi = 6.2831855f;
    private const float HalfPi = 1.5707964f;
    private const float Pi = 3.1415927f;
    private const float ThreeHalfPi = 4.712389f;
    private const float Deg2Rad = 0.017453292f;

    /// <summary>Squared distance below which two end points count as joined.</summary>
    private const float JoinToleranceSqr = 9.9999994e-11f;

    public static BezierSegment MakeLine(Vector2 from, Vector2 to) =>
        new() { P0 = from, P1 = from + (to - from) / 3f, P2 = from + (to - from) * 2f / 3f, P3 = to };

    public static BezierPathSegment[] MakePathLine(Vector2 from, Vector2 to)
    {
        var line = MakeLine(from, to);
        return new[]
        {
            new BezierPathSegment { P0 = line.P0, P1 = line.P1, P2 = line.P2 },
            new BezierPathSegment { P0 = to },
        };
    }

    public static BezierPathSegment[] BezierSegmentToPath(BezierSegment segment) => new[]
    {
        new BezierPathSegment { P0 = segment.P0, P1 = segment.P1, P2 = segment.P2 },
        new BezierPathSegment { P0 = segment.P3 },
    };

    /// <summary>Joins the curves into one entry list, bridging gaps between them with straight curves.</summary>
    public static BezierPathSegment[] BezierSegmentsToPath(BezierSegment[] segments)
    {
        if (segments.Length == 0) return Array.Empty<BezierPathSegment>();
        var path = new List<BezierPathSegment>(segments.Length * 2 + 1);
        for (int i = 0; i < segments.Length; i++)
        {
            var s = segments[i];
            path.Add(new BezierPathSegment { P0 = s.P0, P1 = s.P1, P2 = s.P2 });
            if (i == segments.Length - 1)
            {
                path.Add(new BezierPathSegment { P0 = s.P3 });
            }
            else if ((s.P3 - segments[i + 1].P0).sqrMagnitude >= JoinToleranceSqr)
            {
                var bridge = MakeLine(s.P3, segments[i + 1].P0);
                path.Add(new BezierPathSegment { P0 = bridge.P0, P1 = bridge.P1, P2 = bridge.P2 });
            }
        }
        return path.ToArray();
    }

    public static int QuadrantAtAngle(float angle)
    {
        float a = angle % TwoPi;
        if (a < 0f) a += TwoPi;
        if (a <= HalfPi) return 0;
        if (a <= Pi) return 1;
        if (a <= ThreeHalfPi) return 2;
        return 3;
    }

    /// <summary>The unit quarter circle from angle q·π/2 to (q + 1)·π/2.</summary>
    public static BezierSegment ArcSegmentForQuadrant(int quadrant) => quadrant switch
    {
        0 => MakeArcQuarter(Vector2.zero, 0f, HalfPi),
        1 => MakeArcQuarter(Vector2.zero, -HalfPi, HalfPi),
        2 => MakeArcQuarter(Vector2.zero, -Pi, HalfPi),
        3 => MakeArcQuarter(Vector2.zero, -ThreeHalfPi, HalfPi),
        _ => default,
    };

    public static BezierSegment MakeArcQuarter(Vector2 center, float startAngleRads, float sweepAngleRads)
    {
        float s = MathF.Sin(sweepAngleRads), c = MathF.Cos(sweepAngleRads);
        var m = Matrix2D.RotateLH(startAngleRads);
        m.m02 = center.x;
        m.m12 = center.y;
        return new BezierSegment
        {
            P0 = m.MultiplyPoint(new Vector2(1f, 0f)),
            P1 = m.MultiplyPoint(new Vector2(1f, CircleK)),
            P2 = m.MultiplyPoint(new Vector2(c + CircleK * s, s)),
            P3 = m.MultiplyPoint(new Vector2(c, s)),
        };
    }

    /// <summary>
    /// A circular arc from the start angle through the sweep (a negative sweep runs backwards), at most one
    /// turn: the unit quarters that the sweep covers, the last one cut at the sweep's end.
    /// </summary>
    public static BezierPathSegment[] MakeArc(Vector2 center, float startAngleRads, float sweepAngleRads, float radius)
    {
        float w = Math.Min(Math.Abs(sweepAngleRads), TwoPi);
        // A full turn is all four quarters uncut: its end ray lies on the start ray, and cutting there would
        // leave nothing of the first quarter (and the angle 2π counts as the first quadrant again).
        bool fullTurn = Math.Abs(sweepAngleRads) >= TwoPi;
        int last = fullTurn ? 3 : QuadrantAtAngle(w);
        var end = new Vector2(2f * MathF.Cos(w), 2f * MathF.Sin(w));
        var curves = new List<BezierSegment>(4);
        for (int q = 0; q <= last; q++)
        {
            var curve = ArcSegmentForQuadrant(q);
            if (q != 3)
            {
                var hits = FindBezierLineIntersections(curve, Vector2.zero, new Vector2(2f, 0f));
                if (hits.Length > 0)
                {
                    SplitSegment(curve, hits[0], out _, out var after);
                    curve = after;
                }
            }
            var cuts = fullTurn ? Array.Empty<float>() : FindBezierLineIntersections(curve, Vector2.zero, end);
            if (cuts.Length > 0)
            {
                SplitSegment(curve, cuts[0], out var before, out _);
                curve = before;
            }
            if (!IsEmptySegment(curve)) curves.Add(curve);
        }

        float alpha = sweepAngleRads >= 0f ? startAngleRads : startAngleRads + sweepAngleRads;
        var scaling = new Vector2(radius, radius);
        for (int i = 0; i < curves.Count; i++) curves[i] = TransformSegment(curves[i], center, -alpha, scaling);
        if (sweepAngleRads < 0f)
        {
            curves.Reverse();
            for (int i = 0; i < curves.Count; i++) curves[i] = FlipSegment(curves[i]);
        }
        return BezierSegmentsToPath(curves.ToArray());
    }

    /// <summary>The centre form of an SVG elliptic arc given by its end points, radii and flags.</summary>
    public static void ComputeEllipseParameters(Vector2 p0, Vector2 p1, float phi, float rx, float ry,
        bool largeArc, bool sweep, out Vector2 center, out float theta1, out float sweepTheta,
        out float adjustedRx, out float adjustedRy)
    {
        float c = MathF.Cos(phi), s = MathF.Sin(phi);
        var d = (p0 - p1) * 0.5f;
        float x1 = c * d.x - s * d.y;
        float y1 = s * d.x + c * d.y;

        float lambda = x1 * x1 / (rx * rx) + y1 * y1 / (ry * ry);
        rx = Math.Abs(rx);
        ry = Math.Abs(ry);
        if (lambda > 1f)
        {
            float scale = MathF.Sqrt(lambda);
            rx *= scale;
            ry *= scale;
        }
        adjustedRx = rx;
        adjustedRy = ry;

        float rx2 = rx * rx, ry2 = ry * ry, x12 = x1 * x1, y12 = y1 * y1;
        float f = MathF.Sqrt(Math.Abs((rx2 * ry2 - rx2 * y12 - ry2 * x12) / (rx2 * y12 + ry2 * x12)));
        if (largeArc == sweep) f = -f;
        var cp = new Vector2(f * rx * y1 / ry, -f * ry * x1 / rx);
        center = new Vector2(c * cp.x + s * cp.y, -s * cp.x + c * cp.y) + (p0 + p1) * 0.5f;

        var u = new Vector2((x1 - cp.x) / rx, (y1 - cp.y) / ry);
        var v = new Vector2((-x1 - cp.x) / rx, (-y1 - cp.y) / ry);
        float start = SignedAngleDegrees(new Vector2(1f, 0f), u) % 360f;
        float delta = SignedAngleDegrees(u, v);
        if (sweep && delta < 0f) delta += 360f;
        else if (!sweep && delta > 0f) delta -= 360f;
        theta1 = start * Deg2Rad;
        sweepTheta = delta * Deg2Rad;
    }

    /// <summary>The unsigned angle, negated only for a clockwise turn: opposite vectors give +180.</summary>
    private static float SignedAngleDegrees(Vector2 from, Vector2 to)
    {
        float angle = Vector2.Angle(from, to);
        return from.x * to.y - from.y * to.x < 0f ? -angle : angle;
    }

    /// <summary>
    /// The elliptic arc from p0 to p1 as SVG path data gives it. A zero radius draws the straight line from
    /// p0 to p1, as SVG renders it, rather than the non-finite ellipse the centre form would give.
    /// </summary>
    public static BezierPathSegment[] BuildEllipsePath(Vector2 p0, Vector2 p1, float rotation, float rx, float ry,
        bool largeArc, bool sweep)
    {
        if ((p1 - p0).magnitude < Epsilon) return Array.Empty<BezierPathSegment>();
        if (rx * rx == 0f || ry * ry == 0f) return BezierSegmentToPath(MakeLine(p0, p1));

        ComputeEllipseParameters(p0, p1, rotation, rx, ry, largeArc, sweep, out var center, out float theta1,
            out float sweepTheta, out float adjustedRx, out float adjustedRy);
        if (Math.Abs(sweepTheta) <= Mathf.Epsilon) return BezierSegmentToPath(MakeLine(p0, p1));

        var arc = MakeArc(Vector2.zero, theta1, sweepTheta, 1f);
        var path = TransformBezierPath(arc, center, rotation, new Vector2(adjustedRx, adjustedRy));
        // Rounding in the unit arc is multiplied by the radii; on a long, thin ellipse that opens a visible
        // gap to the rest of the path, so the ends are pinned to the given points.
        if (path.Length > 0)
        {
            path[0].P0 = p0;
            path[^1].P0 = p1;
        }
        return path;
    }

    public static void EnsureRadiiAreLargeEnough(Vector2 p, ref float rx, ref float ry)
    {
        float lambda = p.x * p.x / (rx * rx) + p.y * p.y / (ry * ry);
        if (lambda > 1f)
        {
            float scale = MathF.Sqrt(lambda);
            rx *= scale;
            ry *= scale;
        }
    }

    /// <summary>
    /// A closed rectangle outline (y from the top edge down) whose corners are elliptic quarter arcs of the
    /// given radii, each clamped to half the sides; it starts on the left edge and runs up it.
    /// </summary>
    public static BezierContour BuildRectangleContour(Rect rect, Vector2 radiusTL, Vector2 radiusTR,
        Vector2 radiusBR, Vector2 radiusBL)
    {
        float width = rect.width, height = rect.height;
        var half = new Vector2(width / 2f, height / 2f);
        var rTL = Vector2.Max(Vector2.Min(radiusTL, half), Vector2.zero);
        var rTR = Vector2.Max(Vector2.Min(radiusTR, half), Vector2.zero);
        var rBR = Vector2.Max(Vector2.Min(radiusBR, half), Vector2.zero);
        var rBL = Vector2.Max(Vector2.Min(radiusBL, half), Vector2.zero);

        float leftLen = height - (rBL.y + rTL.y);
        float topLen = width - (rTL.x + rTR.x);
        float rightLen = height - (rBR.y + rTR.y);
        float bottomLen = width - (rBL.x + rBR.x);

        var entries = new List<BezierPathSegment>(8);
        if (leftLen > Epsilon)
            entries.Add(MakePathLine(new Vector2(0f, rTL.y + leftLen), new Vector2(0f, rTL.y))[0]);
        if (rTL.magnitude > Epsilon)
            entries.Add(TransformBezierPath(MakeArc(Vector2.zero, -Pi, HalfPi, 1f), rTL, 0f, rTL)[0]);
        if (topLen > Epsilon)
            entries.Add(MakePathLine(new Vector2(rTL.x, 0f), new Vector2(rTL.x + topLen, 0f))[0]);
        if (rTR.magnitude > Epsilon)
            entries.Add(TransformBezierPath(MakeArc(Vector2.zero, -HalfPi, HalfPi, 1f),
                new Vector2(width - rTR.x, rTR.y), 0f, rTR)[0]);
        if (rightLen > Epsilon)
            entries.Add(MakePathLine(new Vector2(width, rTR.y), new Vector2(width, rTR.y + rightLen))[0]);
        if (rBR.magnitude > Epsilon)
            entries.Add(TransformBezierPath(MakeArc(Vector2.zero, 0f, HalfPi, 1f),
                new Vector2(width - rBR.x, height - rBR.y), 0f, rBR)[0]);
        if (bottomLen > Epsilon)
            entries.Add(MakePathLine(new Vector2(width - rBR.x, height),
                new Vector2(width - (bottomLen + rBR.x), height))[0]);
        if (rBL.magnitude > Epsilon)
            entries.Add(TransformBezierPath(MakeArc(Vector2.zero, HalfPi, HalfPi, 1f),
                new Vector2(rBL.x, height - rBL.y), 0f, rBL)[0]);

        var offset = rect.position;
        var segments = entries.ToArray();
        for (int i = 0; i < segments.Length; i++)
        {
            segments[i].P0 += offset;
            segments[i].P1 += offset;
            segments[i].P2 += offset;
        }
        return new BezierContour { Segments = segments, Closed = true };
    }

    public static void MakeRectangleShape(Shape shape, Rect rect) =>
        MakeRectangleShape(shape, rect, Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero);

    public static void MakeRectangleShape(Shape shape, Rect rect, Vector2 radiusTL, Vector2 radiusTR,
        Vector2 radiusBR, Vector2 radiusBL)
    {
        var contour = BuildRectangleContour(rect, radiusTL, radiusTR, radiusBR, radiusBL);
        var contours = shape.Contours is { Length: 1 } ? shape.Contours : new BezierContour[1];
        contours[0] = contour;
        shape.Contours = contours;
        shape.IsConvex = true;
    }

    public static void MakeEllipseShape(Shape shape, Vector2 center, float radiusX, float radiusY)
    {
        var r = new Vector2(radiusX, radiusY);
        MakeRectangleShape(shape, new Rect(center.x - radiusX, center.y - radiusY, radiusX * 2f, radiusY * 2f),
            r, r, r, r);
    }

    public static void MakeCircleShape(Shape shape, Vector2 center, float radius) =>
        MakeEllipseShape(shape, center, radius, radius);
}
