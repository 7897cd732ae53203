using Engine;
using PimoPolygon;
using static PimoVectorGraphics.BezierMath;

namespace PimoVectorGraphics;

public static partial class Tessellator
{
    internal const string StepDistanceTooSmall = "stepDistance too small";
    internal const string SamplingStepSizeTooSmall = "samplingStepSize too small";

    /// <summary>
    /// Refuses options that cannot drive a walk: a zero step distance, or a zero sampling step (left unset),
    /// with which the distance iterator would never move along a curve.
    /// </summary>
    internal static void CheckWalkOptions(TessellationOptions options)
    {
        if (WalkOptionsProblem(options) is { } problem) throw new ArgumentException(problem);
    }

    /// <summary>Why the options cannot drive a walk, or null when they can.</summary>
    internal static string? WalkOptionsProblem(TessellationOptions options) =>
        options.StepDistance < Epsilon ? StepDistanceTooSmall : options.SamplingStepSize < Epsilon ? SamplingStepSizeTooSmall : null;

    /// <summary>
    /// Traces a contour into a closed outline (the first point not repeated). The contour is always walked
    /// as closed; a dash pattern only adds points where dashes start and end.
    /// </summary>
    public static Vector2[] TraceShape(BezierContour contour, Stroke? stroke, TessellationOptions tessellateOptions)
    {
        CheckWalkOptions(tessellateOptions);
        var segments = contour.Segments;
        if (segments == null || segments.Length < 2) return Array.Empty<Vector2>();

        var lengths = SegmentsLengths(segments, contour.Closed, 0.001f);
        float total = 0f;
        foreach (float l in lengths) total += l;
        int capacity = Math.Max((int)(total / tessellateOptions.StepDistance + 0.5f), 2);
        if (stroke?.Pattern != null) capacity += stroke.Pattern.Length * 2;
        var verts = new List<Vector2>(capacity);

        var patternIt = new PathPatternIterator(stroke?.Pattern, stroke?.PatternOffset ?? 0f);
        var pathIt = new PathDistanceForwardIterator(segments, true, tessellateOptions.MaxCordDeviationSquared,
            tessellateOptions.MaxTanAngleDeviationCosine, tessellateOptions.SamplingStepSize);
        verts.Add(pathIt.EvalCurrent());

        float stepDistance = tessellateOptions.StepDistance;
        while (!pathIt.Ended)
        {
            float distance = patternIt.SegmentLength;
            float startingLength = pathIt.LengthSoFar;
            float unitsRemaining = Math.Min(stepDistance, distance);
            bool endedEntirePath = false;
            while (true)
            {
                var result = pathIt.AdvanceBy(unitsRemaining, out unitsRemaining);
                if (result == PathDistanceForwardIterator.Result.Ended)
                {
                    endedEntirePath = true;
                    break;
                }
                if (result == PathDistanceForwardIterator.Result.NewSegment) verts.Add(pathIt.EvalCurrent());
                if (unitsRemaining <= Epsilon &&
                    !TryGetMoreRemainingUnits(ref unitsRemaining, pathIt, startingLength, distance, stepDistance))
                    break;
                if (result == PathDistanceForwardIterator.Result.Stepped) verts.Add(pathIt.EvalCurrent());
            }
            if (endedEntirePath) break;
            verts.Add(pathIt.EvalCurrent());
            patternIt.Advance();
        }

        if (verts.Count > 1 && (verts[0] - verts[^1]).sqrMagnitude < Epsilon) verts.RemoveAt(verts.Count - 1);
        return verts.ToArray();
    }

    /// <summary>
    /// Whether the range of <paramref name="distance"/> units begun at <paramref name="startingLength"/>
    /// still has length left; if so, how far the next step may go.
    /// </summary>
    internal static bool TryGetMoreRemainingUnits(ref float unitsRemaining, PathDistanceForwardIterator pathIt,
        float startingLength, float distance, float stepDistance)
    {
        float distanceCrossedSoFar = pathIt.LengthSoFar - startingLength;
        float tolerance = Math.Max(Epsilon, Epsilon * distance * 100f);
        if (distance - distanceCrossedSoFar <= tolerance) return false;
        unitsRemaining = distanceCrossedSoFar + stepDistance > distance ? distance - distanceCrossedSoFar : stepDistance;
        return true;
    }

    /// <summary>A triangle fan around the mean of the entry points: right only for a convex outline.</summary>
    internal static void TessellateConvexContour(Shape shape, Stroke? stroke, Color color, List<Geometry> geoms,
        TessellationOptions tessellationOptions, GeometryUsageFlags usageFlags)
    {
        if (shape.Contours == null || shape.Contours.Length != 1) return;
        var contour = shape.Contours[0];
        if (contour.Segments == null || contour.Segments.Length == 0) return;

        var centre = Vector2.zero;
        foreach (var s in contour.Segments) centre += s.P0;
        centre /= contour.Segments.Length;

        var points = TraceShape(contour, stroke, tessellationOptions);
        int n = points.Length;
        var vertices = new Vector2[n + 1];
        vertices[0] = centre;
        Array.Copy(points, 0, vertices, 1, n);
        var indices = new int[n * 3];
        for (int i = 0; i < n; i++)
        {
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = i + 2 == n + 1 ? 1 : i + 2;
        }
        AddFillGeometry(shape, color, geoms, usageFlags, vertices, indices);
    }

    /// <summary>Fills any shape (holes and winding rule included) through the polygon tessellator.</summary>
    internal static void TessellateShapeGeneral(Shape shape, Color color, List<Geometry> geoms,
        TessellationOptions tessellationOptions, GeometryUsageFlags usageFlags, Rect? clipBounds = null)
    {
        var rotation = Matrix2D.RotateLH(0.7853982f);
        var back = Matrix2D.RotateLH(-0.7853982f);
        var contours = new List<IReadOnlyList<Vector2>>();
        // What lies well outside the clip regions never shows; a fill reaching far past them (outlines that wander
        // a hundred pictures away and back) is cut to a margin around them first, so resolving its crossings costs
        // what can show. The exact clip comes afterwards, as for every other shape.
        Rect? cut = null;
        if (clipBounds is { } b)
        {
            float margin = 1f + 0.01f * Math.Max(b.width, b.height);
            cut = Rect.MinMaxRect(b.xMin - margin, b.yMin - margin, b.xMax + margin, b.yMax + margin);
        }
        foreach (var contour in shape.Contours!)
        {
            var traced = TraceShape(contour, shape.PathProps.Stroke, tessellationOptions);
            if (cut is { } window && !Inside(traced, window)) traced = ClipToRect(traced, window);
            if (traced.Length < 3) continue;
            var points = new List<Vector2>(Math.Max(100, traced.Length));
            foreach (var p in traced) points.Add(rotation.MultiplyPoint(p));
            contours.Add(points);
        }

        var rule = shape.Fill?.Mode == FillMode.OddEven ? PimoPolygon.FillRule.EvenOdd : PimoPolygon.FillRule.NonZero;
        TessellatedContours result;
        List<Vector2[]> outlines;
        try
        {
            // A fill that alone needs more vertices than one image holds is refused at that point: filling outlines
            // that cross themselves thousands of times takes long, and the image could never hold the result.
            result = PolygonTessellator.Tessellate(contours, rule, out outlines, VectorImageUtils.MaxVertices);
        }
        catch (TessellationTooLargeException)
        {
            throw new VectorImageTooLargeException(
                $"A vector image holds at most {VectorImageUtils.MaxVertices:N0} vertices; one filled shape of this art needs more " +
                "(outlines that cross themselves far more often than the picture shows).");
        }
        catch (Exception)
        {
            Debug.LogWarning("Shape tessellation failed, skipping...");
            return;
        }
        if (result.Indices.Length == 0) return;

        var vertices = new Vector2[result.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = back.MultiplyPoint(result.Vertices[i]);
        // The outlines the tessellator resolved are the triangles' cover already; working it out again from the
        // triangles would union every one of them.
        var cover = new PimoPolygon.PolygonList(outlines.Count);
        foreach (var outline in outlines)
        {
            var polygon = new PimoPolygon.Polygon(outline.Length);
            foreach (var p in outline) polygon.Add(VectorClip.ToIntPoint(back.MultiplyPoint(p)));
            cover.Add(polygon);
        }
        AddFillGeometry(shape, color, geoms, usageFlags, vertices, result.Indices, cover);
    }

    private static bool Inside(Vector2[] points, Rect window)
    {
        foreach (var p in points)
            if (!(p.x >= window.xMin && p.x <= window.xMax && p.y >= window.yMin && p.y <= window.yMax)) return false;
        return true;
    }

    /// <summary>
    /// The closed outline cut to the rectangle edge by edge. Inside the rectangle every point keeps the winding
    /// number the outline gave it (what leaves runs along the rectangle's edge instead), so either fill rule fills
    /// the same there.
    /// </summary>
    internal static Vector2[] ClipToRect(Vector2[] outline, Rect window)
    {
        var current = new List<Vector2>(outline);
        var next = new List<Vector2>(outline.Length);
        for (int side = 0; side < 4 && current.Count > 0; side++)
        {
            next.Clear();
            for (int i = 0; i < current.Count; i++)
            {
                var a = current[i];
                var c = current[(i + 1) % current.Count];
                double da = Distance(a, side, window), dc = Distance(c, side, window);
                if (da >= 0) next.Add(a);
                if ((da >= 0) != (dc >= 0))
                {
                    double t = da / (da - dc);
                    next.Add(new Vector2((float)(a.x + (c.x - (double)a.x) * t), (float)(a.y + (c.y - (double)a.y) * t)));
                }
            }
            (current, next) = (next, current);
        }
        return current.ToArray();

        // How far inside the side's edge the point lies (negative outside).
        static double Distance(Vector2 p, int side, Rect r) => side switch
        {
            0 => p.x - (double)r.xMin,
            1 => r.xMax - (double)p.x,
            2 => p.y - (double)r.yMin,
            _ => r.yMax - (double)p.y,
        };
    }

    private static void AddFillGeometry(Shape shape, Color color, List<Geometry> geoms, GeometryUsageFlags usageFlags,
        Vector2[] vertices, int[] indices, PimoPolygon.PolygonList? cover = null)
    {
        var geom = new Geometry(vertices, indices, cover)
        {
            Color = color,
            Fill = shape.Fill,
            FillTransform = shape.FillTransform,
            FillBounds = ContourBounds(shape),
            UsageFlags = usageFlags,
        };
        if (geom.IsValid) geoms.Add(geom);
    }

    /// <summary>Two triangles covering the rectangle.</summary>
    public static void TessellateRect(Rect rect, out Vector2[] vertices, out int[] indices)
    {
        vertices =
        [
            new Vector2(rect.xMin, rect.yMin), new Vector2(rect.xMax, rect.yMin),
            new Vector2(rect.xMax, rect.yMax), new Vector2(rect.xMin, rect.yMax),
        ];
        indices = [1, 0, 2, 2, 0, 3];
    }

    /// <summary>A band of half-width <paramref name="halfThickness"/> centred on the rectangle's edge, mitred at the corners.</summary>
    public static void TessellateRectBorder(Rect rect, float halfThickness, out Vector2[] vertices, out int[] indices)
    {
        float x = rect.x, y = rect.y, w = rect.width, h = rect.height, t = halfThickness;
        vertices =
        [
            new(x - t, y + h + t), new(x - t, y - t), new(x + t, y + t), new(x + t, y + h - t),
            new(x - t, y - t), new(x + w + t, y - t), new(x + w - t, y + t), new(x + t, y + t),
            new(x + w + t, y - t), new(x + w + t, y + h + t), new(x + w - t, y + h - t), new(x + w - t, y + t),
            new(x + w + t, y + h + t), new(x - t, y + h + t), new(x + t, y + h - t), new(x + w - t, y + h - t),
        ];
        indices = new int[24];
        for (int quad = 0; quad < 4; quad++)
        {
            int q = quad * 4, i = quad * 6;
            indices[i] = q;
            indices[i + 1] = q + 3;
            indices[i + 2] = q + 2;
            indices[i + 3] = q + 2;
            indices[i + 4] = q + 1;
            indices[i + 5] = q;
        }
    }
}
