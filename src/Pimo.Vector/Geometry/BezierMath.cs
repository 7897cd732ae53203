using Engine;
using PimoPolygon;

namespace PimoVectorGraphics;

/// <summary>Static vector-graphics operations: curve maths, shape builders and tessellation helpers.</summary>
public static class BezierMath
{
    /// <summary>The general tolerance of curve maths and tessellation.</summary>
    public static readonly float Epsilon = 1e-6f;

    private const float LargeCoordinate = 10000f;

    // ---- evaluation -------------------------------------------------------------------------------------

    public static Vector2 Eval(BezierSegment segment, float t)
    {
        // The power basis rounds at t = 1; the curve must end exactly on its end point.
        if (t == 1f) return segment.P3;
        Coefficients(segment, out var a, out var b, out var c, out var d);
        float t2 = t * t;
        return a * (t2 * t) + b * t2 + c * t + d;
    }

    /// <summary>
    /// The unit direction of travel at t. At an end whose control point lies on it (where the derivative vanishes),
    /// the direction toward the nearest distinct control point, and failing that along the chord, as strokes take it.
    /// </summary>
    public static Vector2 EvalTangent(BezierSegment segment, float t)
    {
        if (t == 0f) return Direction(segment.P0, segment.P1, segment.P2, segment.P3, fromFirst: true);
        if (t == 1f) return Direction(segment.P3, segment.P2, segment.P1, segment.P0, fromFirst: false);
        Coefficients(segment, out var a, out var b, out var c, out _);
        var d = 3f * a * (t * t) + 2f * b * t + c;
        if (d.sqrMagnitude < Epsilon)
        {
            // A cusp or coinciding control points: take the direction from a short chord inside the curve.
            d = t > 0.5f ? Eval(segment, t) - Eval(segment, t - 0.01f) : Eval(segment, t + 0.01f) - Eval(segment, t);
        }
        return d.normalized;
    }

    /// <summary>
    /// The unit vector between <paramref name="end"/> and the first of the other points that differs from it, pointing
    /// along the curve (away from the end at the start, toward it at the finish); zero when all points coincide.
    /// Worked in double precision, so that art drawn in small units keeps its directions.
    /// </summary>
    private static Vector2 Direction(Vector2 end, Vector2 near, Vector2 far, Vector2 other, bool fromFirst)
    {
        double sign = fromFirst ? 1 : -1;
        if (Toward(end, near, sign, out var d) || Toward(end, far, sign, out d) || Toward(end, other, sign, out d)) return d;
        return Vector2.zero;

        static bool Toward(Vector2 from, Vector2 to, double sign, out Vector2 direction)
        {
            double dx = (double)to.x - from.x, dy = (double)to.y - from.y;
            double length = Math.Sqrt(dx * dx + dy * dy);
            direction = length > 0 ? new Vector2((float)(sign * dx / length), (float)(sign * dy / length)) : Vector2.zero;
            return length > 0;
        }
    }

    public static Vector2 EvalNormal(BezierSegment segment, float t)
    {
        var tangent = EvalTangent(segment, t);
        return new Vector2(-tangent.y, tangent.x);
    }

    public static Vector2 EvalFull(BezierSegment segment, float t, out Vector2 tangent)
    {
        tangent = EvalTangent(segment, t);
        return Eval(segment, t);
    }

    public static Vector2 EvalFull(BezierSegment segment, float t, out Vector2 tangent, out Vector2 normal)
    {
        var point = EvalFull(segment, t, out tangent);
        normal = new Vector2(-tangent.y, tangent.x);
        return point;
    }

    // ---- lengths ----------------------------------------------------------------------------------------

    /// <summary>
    /// The curve's length, measured piecewise by closed-form quadratic lengths; the pieces get shorter as
    /// the curve bends more and as the precision tightens. A precision of zero or below cannot advance the
    /// split, so such a curve is measured as a 100-step polyline instead.
    /// </summary>
    public static float SegmentLength(BezierSegment segment, float precision = 0.001f)
    {
        if (!(precision > 0f)) return SegmentLengthIterative(segment, 100);
        if (HasLargeCoordinates(segment)) return SegmentLengthIterative(segment, Math.Min(100, (int)(1f / precision)));

        float sum = 0f;
        while (true)
        {
            float t = AdaptiveQuadraticApproxSplitPoint(segment, precision);
            if (!(t < 1f)) return sum + PieceLength(segment);
            SplitSegment(segment, t, out var first, out var second);
            sum += PieceLength(first);
            segment = second;
        }
    }

    /// <summary>The closed form, or a short polyline where the closed form breaks down numerically.</summary>
    private static float PieceLength(BezierSegment piece)
    {
        float length = MidPointQuadraticApproxLength(piece);
        return float.IsFinite(length) ? length : SegmentLengthIterative(piece, 10);
    }

    public static float SegmentLengthIterative(BezierSegment segment, int steps = 10)
    {
        if (steps < 3) return (segment.P3 - segment.P0).magnitude;
        float sum = 0f;
        var previous = segment.P0;
        for (int i = 1; i <= steps; i++)
        {
            var point = Eval(segment, i / (float)steps);
            sum += (point - previous).magnitude;
            previous = point;
        }
        return sum;
    }

    public static float MidPointQuadraticApproxLength(BezierSegment segment)
    {
        var p0 = segment.P0;
        var p3 = segment.P3;
        var q = (3f * segment.P2 - p3 + 3f * segment.P1 - p0) / 4f;
        if (p0 == p3) return q == p0 ? 0f : (p0 - q).magnitude;
        if (q == p0 || q == p3) return (p0 - p3).magnitude;

        var av = p0 - 2f * q + p3;
        var bv = q - p0;
        if (av == Vector2.zero) return 2f * bv.magnitude;

        double a = 4.0 * ((double)av.x * av.x + (double)av.y * av.y);
        double b = 8.0 * ((double)av.x * bv.x + (double)av.y * bv.y);
        double c = 4.0 * ((double)bv.x * bv.x + (double)bv.y * bv.y);
        double k = 4.0 * a * c - b * b;
        // The closed form cancels catastrophically when the speed is nearly uniform (a tiny against c): its
        // two terms each grow like 1/a^1.5. Dropping the logarithmic term for a small 4ac − b² is only right
        // when its factor k / a^1.5 is small too. In both cases the speed is integrated numerically instead.
        if (a < 1e-3 * c || Math.Abs(k) <= Epsilon) return (float)IntegrateSpeed(a, b, c);
        double s = Math.Sqrt(a + b + c);
        double length = 0.25 / a * ((2.0 * a + b) * s - Math.Sqrt(c) * b);
        return (float)(length + k / (8.0 * Math.Pow(a, 1.5)) *
            (Math.Log(2.0 * a + b + 2.0 * Math.Sqrt((a + b + c) * a)) - Math.Log(b + 2.0 * Math.Sqrt(a * c))));
    }

    private static readonly double[] GaussNodes =
        { -0.9061798459386640, -0.5384693101056831, 0.0, 0.5384693101056831, 0.9061798459386640 };

    private static readonly double[] GaussWeights =
        { 0.2369268850561891, 0.4786286704993665, 0.5688888888888889, 0.4786286704993665, 0.2369268850561891 };

    /// <summary>∫₀¹ √(a·t² + b·t + c) dt by composite five-point Gauss–Legendre over eight intervals.</summary>
    private static double IntegrateSpeed(double a, double b, double c)
    {
        const int Intervals = 8;
        const double H = 1.0 / Intervals;
        double sum = 0;
        for (int i = 0; i < Intervals; i++)
        {
            double mid = (i + 0.5) * H;
            for (int j = 0; j < GaussNodes.Length; j++)
            {
                double t = mid + 0.5 * H * GaussNodes[j];
                sum += GaussWeights[j] * Math.Sqrt(Math.Max(0.0, (a * t + b) * t + c));
            }
        }
        return sum * 0.5 * H;
    }

    public static float AdaptiveQuadraticApproxSplitPoint(BezierSegment segment, float precision)
    {
        var d = segment.P3 - 3f * segment.P2 + 3f * segment.P1 - segment.P0;
        return MathF.Pow(precision * 10.392305f / (d.magnitude * 0.5f), 0.33333334f);
    }

    /// <summary>Whether some point lies further than the large-coordinate bound from the origin on either axis, on
    /// either side of it.</summary>
    public static bool HasLargeCoordinates(BezierSegment segment) =>
        Large(segment.P0) || Large(segment.P1) || Large(segment.P2) || Large(segment.P3);

    private static bool Large(Vector2 p) => !(Math.Abs(p.x) <= LargeCoordinate && Math.Abs(p.y) <= LargeCoordinate);

    /// <summary>The open curves' lengths plus, when closed, the straight closing distance.</summary>
    public static float SegmentsLength(IList<BezierPathSegment> segments, bool closed, float precision = 0.001f)
    {
        if (segments.Count < 2) return 0f;
        float sum = 0f;
        foreach (var segment in SegmentsInPath(segments, false)) sum += SegmentLength(segment, precision);
        if (closed) sum += (segments[^1].P0 - segments[0].P0).magnitude;
        return sum;
    }

    /// <summary>Each curve's length, the closing curve included when closed.</summary>
    public static float[] SegmentsLengths(IList<BezierPathSegment> segments, bool closed, float precision = 0.001f)
    {
        var lengths = new float[closed ? segments.Count : Math.Max(0, segments.Count - 1)];
        int i = 0;
        foreach (var segment in SegmentsInPath(segments, closed)) lengths[i++] = SegmentLength(segment, precision);
        return lengths;
    }

    // ---- conversion and transformation ------------------------------------------------------------------

    public static IEnumerable<BezierSegment> SegmentsInPath(IEnumerable<BezierPathSegment> segments, bool closed = false)
    {
        using var e = segments.GetEnumerator();
        if (!e.MoveNext()) yield break;
        var first = e.Current;
        var previous = first;
        bool any = false;
        while (e.MoveNext())
        {
            any = true;
            var current = e.Current;
            yield return new BezierSegment { P0 = previous.P0, P1 = previous.P1, P2 = previous.P2, P3 = current.P0 };
            previous = current;
        }
        if (closed && any)
            yield return new BezierSegment { P0 = previous.P0, P1 = previous.P1, P2 = previous.P2, P3 = first.P0 };
    }

    public static BezierSegment PathSegmentAtIndex(IList<BezierPathSegment> path, int index)
    {
        if (index < 0 || index >= path.Count - 1)
            throw new IndexOutOfRangeException("Invalid index passed to PathSegmentAtIndex");
        var entry = path[index];
        return new BezierSegment { P0 = entry.P0, P1 = entry.P1, P2 = entry.P2, P3 = path[index + 1].P0 };
    }

    public static bool PathEndsPerfectlyMatch(IList<BezierPathSegment> path)
    {
        if (path.Count < 2) return false;
        return !((path[0].P0 - path[^1].P0).sqrMagnitude > Epsilon);
    }

    /// <summary>De Casteljau's split at <paramref name="t"/>.</summary>
    public static void SplitSegment(BezierSegment segment, float t, out BezierSegment first, out BezierSegment second)
    {
        var l01 = Vector2.LerpUnclamped(segment.P0, segment.P1, t);
        var l12 = Vector2.LerpUnclamped(segment.P1, segment.P2, t);
        var l23 = Vector2.LerpUnclamped(segment.P2, segment.P3, t);
        var m = Eval(segment, t);
        first = new BezierSegment { P0 = segment.P0, P1 = l01, P2 = Vector2.LerpUnclamped(l01, l12, t), P3 = m };
        second = new BezierSegment { P0 = m, P1 = Vector2.LerpUnclamped(l12, l23, t), P2 = l23, P3 = segment.P3 };
    }

    public static BezierSegment FlipSegment(BezierSegment segment) =>
        new() { P0 = segment.P3, P1 = segment.P2, P2 = segment.P1, P3 = segment.P0 };

    public static bool IsEmptySegment(BezierSegment segment) =>
        (segment.P1 - segment.P0).sqrMagnitude < Epsilon &&
        (segment.P2 - segment.P0).sqrMagnitude < Epsilon &&
        (segment.P3 - segment.P0).sqrMagnitude < Epsilon;

    public static BezierSegment TransformSegment(BezierSegment segment, Vector2 translation, float rotation,
        Vector2 scaling)
    {
        var m = Matrix2D.RotateLH(rotation);
        return new BezierSegment
        {
            P0 = m.MultiplyVector(Vector2.Scale(segment.P0, scaling)) + translation,
            P1 = m.MultiplyVector(Vector2.Scale(segment.P1, scaling)) + translation,
            P2 = m.MultiplyVector(Vector2.Scale(segment.P2, scaling)) + translation,
            P3 = m.MultiplyVector(Vector2.Scale(segment.P3, scaling)) + translation,
        };
    }

    public static BezierSegment TransformSegment(BezierSegment segment, Matrix2D matrix) => new()
    {
        P0 = matrix.MultiplyPoint(segment.P0),
        P1 = matrix.MultiplyPoint(segment.P1),
        P2 = matrix.MultiplyPoint(segment.P2),
        P3 = matrix.MultiplyPoint(segment.P3),
    };

    public static BezierPathSegment[] TransformBezierPath(BezierPathSegment[] path, Vector2 translation,
        float rotation, Vector2 scaling)
    {
        var m = Matrix2D.RotateLH(rotation);
        var result = new BezierPathSegment[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            result[i] = new BezierPathSegment
            {
                P0 = m.MultiplyVector(Vector2.Scale(path[i].P0, scaling)) + translation,
                P1 = m.MultiplyVector(Vector2.Scale(path[i].P1, scaling)) + translation,
                P2 = m.MultiplyVector(Vector2.Scale(path[i].P2, scaling)) + translation,
            };
        }
        return result;
    }

    public static BezierPathSegment[] TransformBezierPath(BezierPathSegment[] path, Matrix2D matrix)
    {
        var result = new BezierPathSegment[path.Length];
        for (int i = 0; i < path.Length; i++)
        {
            result[i] = new BezierPathSegment
            {
                P0 = matrix.MultiplyPoint(path[i].P0),
                P1 = matrix.MultiplyPoint(path[i].P1),
                P2 = matrix.MultiplyPoint(path[i].P2),
            };
        }
        return result;
    }

    public static BezierSegment QuadraticToCubic(Vector2 p0, Vector2 p1, Vector2 p2)
    {
        const float TwoThirds = 0.6666667f;
        return new BezierSegment { P0 = p0, P1 = p0 + (p1 - p0) * TwoThirds, P2 = p2 + (p1 - p2) * TwoThirds, P3 = p2 };
    }

    // ---- bounds and roots -------------------------------------------------------------------------------

    /// <summary>The exact bounding box: the end points and every axis extremum inside the curve.</summary>
    public static void Bounds(BezierSegment segment, out Vector2 min, out Vector2 max)
    {
        min = Vector2.Min(segment.P0, segment.P3);
        max = Vector2.Max(segment.P0, segment.P3);
        var a = 3f * segment.P3 - 9f * segment.P2 + 9f * segment.P1 - 3f * segment.P0;
        var b = 6f * segment.P2 - 12f * segment.P1 + 6f * segment.P0;
        var c = 3f * segment.P1 - 3f * segment.P0;
        Span<float> roots = stackalloc float[4];
        DerivativeRoots(a.x, b.x, c.x, out roots[0], out roots[1]);
        DerivativeRoots(a.y, b.y, c.y, out roots[2], out roots[3]);
        foreach (float root in roots)
        {
            if (float.IsNaN(root) || root < 0f || root > 1f) continue;
            var p = Eval(segment, root);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    /// <summary>
    /// Where one axis of the derivative vanishes. A derivative without its square term (a symmetric arch,
    /// for one) still has its linear root, which the quadratic formula would lose to a division by zero.
    /// </summary>
    private static void DerivativeRoots(float a, float b, float c, out float r1, out float r2)
    {
        if (a == 0f)
        {
            r1 = b != 0f ? -c / b : float.NaN;
            r2 = float.NaN;
            return;
        }
        SolveQuadratic(a, b, c, out r1, out r2);
    }

    /// <summary>The exact bounds of the open path; the zero rectangle when it has no curve.</summary>
    public static Rect Bounds(BezierPathSegment[] path)
    {
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        foreach (var segment in SegmentsInPath(path, false))
        {
            Bounds(segment, out var segMin, out var segMax);
            min = Vector2.Min(min, segMin);
            max = Vector2.Max(max, segMax);
        }
        if (min.x == float.MaxValue) return Rect.zero;
        return new Rect(min.x, min.y, max.x - min.x, max.y - min.y);
    }

    public static RectLong Bounds(Polygon polygon)
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = -long.MaxValue, maxY = -long.MaxValue;
        foreach (var p in polygon)
        {
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }
        return minX == long.MaxValue ? RectLong.zero : RectLong.MinMaxRect(minX, minY, maxX, maxY);
    }

    public static RectLong Bounds(PolygonList polygons)
    {
        var result = RectLong.zero;
        foreach (var polygon in polygons)
        {
            var b = Bounds(polygon);
            if (result == RectLong.zero) result = b;
            else result.Encapsulate(b);
        }
        return result;
    }

    /// <summary>The real roots of a·x² + b·x + c, NaN where there is none.</summary>
    public static void SolveQuadratic(float a, float b, float c, out float s1, out float s2)
    {
        float det = b * b - 4f * a * c;
        if (det < 0f)
        {
            s1 = float.NaN;
            s2 = float.NaN;
            return;
        }
        float root = MathF.Sqrt(det);
        s1 = (-b + root) / (2f * a);
        s2 = Math.Abs(a) > float.Epsilon ? (-b - root) / (2f * a) : float.NaN;
    }

    public static Vector2[] BezierCoefficients(BezierSegment segment)
    {
        Coefficients(segment, out var a, out var b, out var c, out var d);
        return new[] { a, b, c, d };
    }

    private static void Coefficients(BezierSegment s, out Vector2 a, out Vector2 b, out Vector2 c, out Vector2 d)
    {
        a = -s.P0 + 3f * s.P1 - 3f * s.P2 + s.P3;
        b = 3f * s.P0 - 6f * s.P1 + 3f * s.P2;
        c = 3f * s.P1 - 3f * s.P0;
        d = s.P0;
    }

    /// <summary>The real roots in [0, 1] of a·t³ + b·t² + c·t + d, in the order the closed form gives them.</summary>
    public static float[] CubicRoots(double a, double b, double c, double d)
    {
        double pa = b / a, pb = c / a, pc = d / a;
        double q = (3.0 * pb - pa * pa) / 9.0;
        double r = (9.0 * pa * pb - 27.0 * pc - 2.0 * pa * pa * pa) / 54.0;
        double disc = q * q * q + r * r;
        Span<double> t = stackalloc double[] { -1, -1, -1 };
        if (disc >= 0)
        {
            double sq = Math.Sqrt(disc);
            double s = Math.Sign(r + sq) * Math.Pow(Math.Abs(r + sq), 1.0 / 3.0);
            double u = Math.Sign(r - sq) * Math.Pow(Math.Abs(r - sq), 1.0 / 3.0);
            t[0] = -pa / 3.0 + (s + u);
            t[1] = -pa / 3.0 - (s + u) / 2.0;
            t[2] = t[1];
            if (Math.Abs(Math.Sqrt(3.0) * (s - u) / 2.0) > Epsilon)
            {
                t[1] = -1;
                t[2] = -1;
            }
        }
        else if (disc < 0)
        {
            double theta = Math.Acos(r / Math.Sqrt(-q * q * q));
            for (int k = 0; k < 3; k++)
                t[k] = 2.0 * Math.Sqrt(-q) * Math.Cos((theta + 2.0 * Math.PI * k) / 3.0) - pa / 3.0;
        }
        else
        {
            // A NaN discriminant (a = 0): every value is NaN and passes the filters below unchanged.
            t[0] = t[1] = t[2] = double.NaN;
        }

        var result = new List<float>(3);
        foreach (double value in t)
        {
            double v = value < 0 || value > 1 ? -1 : value;
            if (Math.Abs(v + 1) < Epsilon) continue;
            result.Add((float)v);
        }
        return result.ToArray();
    }

    /// <summary>Curve parameters where the curve crosses the segment p0–p1.</summary>
    public static float[] FindBezierLineIntersections(BezierSegment segment, Vector2 p0, Vector2 p1)
    {
        float la = p1.y - p0.y;
        float lb = p0.x - p1.x;
        float lc = -(la * p0.x + lb * p0.y);
        Coefficients(segment, out var k0, out var k1, out var k2, out var k3);
        var roots = CubicRoots(la * k0.x + lb * k0.y, la * k1.x + lb * k1.y, la * k2.x + lb * k2.y,
            la * k3.x + lb * k3.y + lc);
        var result = new List<float>(roots.Length);
        foreach (float t in roots)
        {
            var x = k0 * (t * t * t) + k1 * (t * t) + k2 * t + k3;
            float s = Math.Abs(p1.x - p0.x) > Epsilon ? (x.x - p0.x) / (p1.x - p0.x) : (x.y - p0.y) / (p1.y - p0.y);
            if (t >= 0f && t <= 1f && s >= 0f && s <= 1f) result.Add(t);
        }
        return result.ToArray();
    }

    // ---- straight lines ---------------------------------------------------------------------------------

    /// <summary>Where the two infinite lines meet; (+∞, +∞) for parallel lines.</summary>
    public static Vector2 IntersectLines(Vector2 line1Point1, Vector2 line1Point2, Vector2 line2Point1,
        Vector2 line2Point2)
    {
        float a1 = line1Point2.y - line1Point1.y, b1 = line1Point1.x - line1Point2.x;
        float c1 = a1 * line1Point1.x + b1 * line1Point1.y;
        float a2 = line2Point2.y - line2Point1.y, b2 = line2Point1.x - line2Point2.x;
        float c2 = a2 * line2Point1.x + b2 * line2Point1.y;
        float det = a1 * b2 - a2 * b1;
        if (Math.Abs(det) <= Epsilon) return new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        return new Vector2((b2 * c1 - b1 * c2) / det, (a1 * c2 - a2 * c1) / det);
    }

    /// <summary>Where the two segments meet (touching ends count); (+∞, +∞) when they do not.</summary>
    public static Vector2 IntersectLineSegments(Vector2 line1Point1, Vector2 line1Point2, Vector2 line2Point1,
        Vector2 line2Point2)
    {
        var none = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        float a1 = SignedArea(line1Point1, line1Point2, line2Point1);
        float a2 = SignedArea(line1Point1, line1Point2, line2Point2);
        if (!(a1 * a2 <= 0f)) return none;
        float a3 = SignedArea(line2Point1, line2Point2, line1Point1);
        float a4 = a3 + a1 - a2;
        if (a3 * a4 > 0f) return none;
        float t = a3 / (a3 - a4);
        return line1Point1 + t * (line1Point2 - line1Point1);
    }

    private static float SignedArea(Vector2 p, Vector2 q, Vector2 r) =>
        (p.x - r.x) * (q.y - r.y) - (p.y - r.y) * (q.x - r.x);

    public static bool PointOnTheLeftOfLine(Vector2 lineFrom, Vector2 lineTo, Vector2 point) =>
        (lineFrom.x - lineTo.x) * (point.y - lineTo.y) - (lineFrom.y - lineTo.y) * (point.x - lineTo.x) > 0f;

    /// <summary>For a point known to lie on the line: whether it lies between the two ends.</summary>
    public static bool PointOnLineIsWithinSegment(Vector2 lineFrom, Vector2 lineTo, Vector2 point)
    {
        var dir = (lineTo - lineFrom).normalized;
        if (Vector2.Dot(point - lineFrom, dir) < -Epsilon) return false;
        if (Vector2.Dot(point - lineTo, dir) > Epsilon) return false;
        return true;
    }

    /// <summary>The smallest rectangle holding every point; the zero rectangle for none.</summary>
    public static Rect Bounds(IEnumerable<Vector2> vertices)
    {
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        if (min.x == float.MaxValue) return default;
        return new Rect(min, max - min);
    }
}
