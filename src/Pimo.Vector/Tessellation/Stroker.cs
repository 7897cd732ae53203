/*
 * Turns a contour and its stroke settings into triangles by walking the path and the dash pattern
 * side by side. TessellatePath alternates between TessellateRange, which draws a dash, and
 * SkipRange, which only moves on through a gap. The ribbon grows by stations, pairs of vertices on
 * the positive and negative side; each new piece attaches to the last two vertices in the list, so
 * every piece that can be continued must end with such a pair. Two corner slots travel with the
 * walk: slot 0 is the corner at the start of the current curve, slot 1 the one at its end.
 * HandleNewSegmentJoining must run once for each curve entered to keep them in step.
 */
using Engine;
using static PimoVectorGraphics.BezierMath;
using static PimoVectorGraphics.Tessellator;

namespace PimoVectorGraphics;

public static class Stroker
{
    /// <summary>One corner between the curve that ends at it ("end") and the curve that starts from it ("start").</summary>
    internal class JoiningInfo
    {
        /// <summary>
        /// Positive means along the normal, which is the tangent (x, y) turned to (-y, x); negative
        /// is the opposite side.
        /// </summary>
        public Vector2 JoinPos;
        public Vector2 TanAtEnd;
        public Vector2 TanAtStart;
        public Vector2 NormAtEnd;
        public Vector2 NormAtStart;
        public Vector2 PosThicknessStart;
        public Vector2 NegThicknessStart;
        public Vector2 PosThicknessEnd;
        public Vector2 NegThicknessEnd;
        /// <summary>
        /// The closing points are where the straight extensions of both edges meet on each side;
        /// the outer one is the tip of a tipped corner.
        /// </summary>
        public Vector2 PosThicknessClosingPoint;
        public Vector2 NegThicknessClosingPoint;
        /// <summary>The positive side is the outer side of the corner (it gets the tip, bevel or arc).</summary>
        public bool RoundPosThickness;
        public bool SimpleJoin;
        /// <summary>Where the two inner edges cross.</summary>
        public Vector2 InnerCornerVertex;
        /// <summary>Distance along the end curve beyond which its inner vertices are pinned to the inner corner.</summary>
        public float InnerCornerDistToEnd;
        /// <summary>Distance along the start curve below which its inner vertices are pinned to the inner corner.</summary>
        public float InnerCornerDistFromStart;
    }

    /// <summary>
    /// Strokes one contour: a ribbon of half-width <see cref="Stroke.HalfThickness"/> with corners, caps and
    /// dashes. The triangles' winding is not fixed; callers make them counter-clockwise.
    /// </summary>
    public static void TessellatePath(BezierContour contour, PathProperties pathProps, TessellationOptions tessellateOptions,
        out Vector2[] vertices, out int[] indices)
    {
        CheckWalkOptions(tessellateOptions);
        var segments = contour.Segments;
        // One entry makes no curve, so the result is empty arrays rather than null.
        if (segments == null || segments.Length < 2)
        {
            vertices = Array.Empty<Vector2>();
            indices = Array.Empty<int>();
            return;
        }

        // Zero limits would never let a walk advance along a curve.
        var options = tessellateOptions;
        options.MaxCordDeviation = Math.Max(0.0001f, options.MaxCordDeviation);
        options.MaxTanAngleDeviation = Math.Max(0.0001f, options.MaxTanAngleDeviation);

        // Callers must supply a stroke; only contours too short to draw return before it is
        // needed.
        var stroke = pathProps.Stroke!;
        // One length per curve, including the closing curve of a closed path, which the corner
        // code reads at the last index.
        var lengths = SegmentsLengths(segments, contour.Closed, 0.001f);
        float total = 0f;
        foreach (float l in lengths) total += l;
        int patternCount = stroke.Pattern?.Length ?? 0;
        // Only a starting capacity; the lists grow if it is too small. A length of 100 with steps
        // of 10 and no pattern gives 2 * 10 + 32 = 52 vertices and room for 78 indices.
        int vertexCapacity = 2 * (Math.Max((int)(total / options.StepDistance + 0.5f), 2) + 2 * patternCount) + 32;
        var verts = new List<Vector2>(vertexCapacity);
        var inds = new List<int>((int)(vertexCapacity * 1.5f));

        var patternIt = new PathPatternIterator(stroke.Pattern, stroke.PatternOffset);
        var pathIt = new PathDistanceForwardIterator(segments, contour.Closed, options.MaxCordDeviationSquared,
            options.MaxTanAngleDeviationCosine, options.SamplingStepSize);
        var joiningInfo = new JoiningInfo?[2];
        // The walk reports only later curves as new, so the slots for curve 0 are filled here
        // before the first range.
        HandleNewSegmentJoining(pathIt, patternIt, joiningInfo, stroke.HalfThickness, lengths);

        int rangeIndex = 0;
        // Without a usable pattern the first dash has length float.MaxValue and runs to the end of
        // the path in one range.
        while (!pathIt.Ended)
        {
            if (patternIt.IsSolid)
            {
                TessellateRange(patternIt.SegmentLength, pathIt, patternIt, pathProps, options, joiningInfo, lengths,
                    total, rangeIndex, verts, inds);
                // Counts dashes only, so 0 marks the first dash even when a gap came before it.
                rangeIndex++;
            }
            else
            {
                SkipRange(patternIt.SegmentLength, pathIt, patternIt, pathProps, joiningInfo, lengths);
            }
            patternIt.Advance();
        }

        vertices = verts.ToArray();
        indices = inds.ToArray();
    }

    private static BezierSegment CurrentCurve(PathDistanceForwardIterator pathIt) =>
        PathSegmentAtIndex(pathIt.Segments, pathIt.CurrentSegment);

    /// <summary>Strokes one dash of <paramref name="distance"/> units from where the walk stands.</summary>
    internal static void TessellateRange(float distance, PathDistanceForwardIterator pathIt, PathPatternIterator patternIt,
        PathProperties pathProps, TessellationOptions tessellateOptions, JoiningInfo?[] joiningInfo, float[] segmentLengths,
        float totalLength, int rangeIndex, List<Vector2> verts, List<int> inds)
    {
        var stroke = pathProps.Stroke!;
        float h = stroke.HalfThickness;
        bool closed = pathIt.Closed;

        // A closed path that starts at a corner opens with that corner's geometry in place of a
        // cap; slot 0 then holds the corner between the last curve and the first.
        if (closed && pathIt.CurrentSegment == 0 && pathIt.CurrentT == 0f && joiningInfo[0] != null)
        {
            GenerateJoining(joiningInfo[0]!, pathProps.Corners, h, stroke.TippedCornerLimit, tessellateOptions, verts, inds);
        }
        else
        {
            var ending = pathProps.Head;
            // When the pattern is solid at both ends of a closed path the dash runs across the
            // seam, so it opens with a bare pair of vertices that the end can join to, not with a
            // cap.
            if (closed && rangeIndex == 0 && patternIt.IsSolidAt(pathIt.CurrentT) && patternIt.IsSolidAt(totalLength))
                ending = PathEnding.Chop;
            GenerateTip(CurrentCurve(pathIt), true, pathIt.CurrentT, ending, h, tessellateOptions, verts, inds);
        }

        float stepDistance = tessellateOptions.StepDistance;
        // The dash is measured from here, since LengthSoFar counts from the start of the path.
        float startingLength = pathIt.LengthSoFar;
        // Asks for one step at a time, or for the whole dash when it is shorter than a step.
        float unitsRemaining = Math.Min(stepDistance, distance);
        while (true)
        {
            var result = pathIt.AdvanceBy(unitsRemaining, out unitsRemaining);
            if (result == PathDistanceForwardIterator.Result.Ended)
            {
                // A closed path joins its last station to its first, but only when the first dash began at
                // the path's start; a dash that ends the path while the path began in a gap gets its cap.
                if (closed && patternIt.IsSolidAt(0f))
                {
                    // The first pair is vertices 0 and 1 and the last is n - 2 and n - 1; with ten
                    // vertices the triangles are (0, 1, 8) and (9, 8, 1). No station is added at
                    // the end point, because the first pair already stands there.
                    int n = verts.Count;
                    inds.Add(0);
                    inds.Add(1);
                    inds.Add(n - 2);
                    inds.Add(n - 1);
                    inds.Add(n - 2);
                    inds.Add(1);
                    return;
                }
                break;
            }
            if (result == PathDistanceForwardIterator.Result.NewSegment)
            {
                // Slot 1 still describes the corner just reached, so it has to be drawn before the
                // slots are shifted below. With no corner, a plain station at the start of the new
                // curve carries the ribbon over.
                if (joiningInfo[1] != null)
                    GenerateJoining(joiningInfo[1]!, pathProps.Corners, h, stroke.TippedCornerLimit, tessellateOptions, verts, inds);
                else
                    AddSegment(CurrentCurve(pathIt), pathIt.CurrentT, h, null, pathIt.SegmentLengthSoFar, verts, inds);
                HandleNewSegmentJoining(pathIt, patternIt, joiningInfo, h, segmentLengths);
            }
            // A used-up request is refilled while the dash has length left; otherwise the loop
            // ends and the closing station is added after it.
            if (unitsRemaining <= Epsilon &&
                !TryGetMoreRemainingUnits(ref unitsRemaining, pathIt, startingLength, distance, stepDistance))
                break;
            // Only a plain step needs a station here; a new curve has already added its vertices
            // above.
            if (result == PathDistanceForwardIterator.Result.Stepped)
                AddSegment(CurrentCurve(pathIt), pathIt.CurrentT, h, joiningInfo, pathIt.SegmentLengthSoFar, verts, inds);
        }

        // The cap attaches to the last two vertices, so the station at the dash's end must come
        // first.
        AddSegment(CurrentCurve(pathIt), pathIt.CurrentT, h, joiningInfo, pathIt.SegmentLengthSoFar, verts, inds);
        GenerateTip(CurrentCurve(pathIt), false, pathIt.CurrentT, pathProps.Tail, h, tessellateOptions, verts, inds);
    }

    /// <summary>Walks over a gap of <paramref name="distance"/> units, foreseeing the corners it passes.</summary>
    internal static void SkipRange(float distance, PathDistanceForwardIterator pathIt, PathPatternIterator patternIt,
        PathProperties pathProps, JoiningInfo?[] joiningInfo, float[] segmentLengths)
    {
        float unitsRemaining = distance;
        while (unitsRemaining > Epsilon)
        {
            // The walk also stops at bends, which mean nothing in a gap, so the remainder is asked
            // for again until it is used up.
            var result = pathIt.AdvanceBy(unitsRemaining, out unitsRemaining);
            switch (result)
            {
                case PathDistanceForwardIterator.Result.NewSegment:
                    // Corners are not drawn here, but the slots must follow the walk so that the
                    // next dash finds those of its own curve.
                    HandleNewSegmentJoining(pathIt, patternIt, joiningInfo, pathProps.Stroke!.HalfThickness, segmentLengths);
                    break;
                case PathDistanceForwardIterator.Result.Ended:
                    return;
                default:
                    if (unitsRemaining < Epsilon) return;
                    break;
            }
        }
    }

    /// <summary>Shifts the corner slots and foresees the corner at the end of the curve being walked.</summary>
    internal static void HandleNewSegmentJoining(PathDistanceForwardIterator pathIt, PathPatternIterator patternIt,
        JoiningInfo?[] joiningInfo, float halfThickness, float[] segmentLengths)
    {
        // The corner at the end of the curve just left is the one at the start of the curve now
        // entered.
        joiningInfo[0] = joiningInfo[1];
        joiningInfo[1] = null;

        int c = pathIt.CurrentSegment;
        // No corner is drawn in a gap.
        if (!patternIt.IsSolidAt(pathIt.LengthSoFar + segmentLengths[c])) return;

        var segments = pathIt.Segments;
        int n = segments.Count;
        if (pathIt.Closed)
        {
            // Two entries make a single curve, which gets no corner even when closed.
            if (n < 3) return;
            // The closing corner belongs to two curves: it ends the last one and starts curve 0.
            // With four entries, curves 0 and 2 both build it.
            if (c == 0 || c == n - 2)
            {
                var closing = ForeseeJoining(PathSegmentAtIndex(segments, n - 2), PathSegmentAtIndex(segments, 0),
                    halfThickness, segmentLengths[n - 2]);
                if (c != 0)
                {
                    joiningInfo[1] = closing;
                    return;
                }
                // Curve 0 also needs the corner at its own end, so the code goes on to fill slot
                // 1.
                joiningInfo[0] = closing;
            }
            else if (c > n - 2)
            {
                return;
            }
        }
        else if (c >= n - 2)
        {
            return;
        }

        joiningInfo[1] = ForeseeJoining(PathSegmentAtIndex(segments, c), PathSegmentAtIndex(segments, c + 1),
            halfThickness, segmentLengths[c]);
    }

    /// <summary>Describes the corner where <paramref name="end"/> meets <paramref name="start"/>; null for a smooth one.</summary>
    internal static JoiningInfo? ForeseeJoining(BezierSegment end, BezierSegment start, float halfThickness, float endSegmentLength)
    {
        // Both curves are taken to meet at the end point of the first one.
        var j = new JoiningInfo
        {
            JoinPos = end.P3,
            TanAtEnd = EvalTangent(end, 1f),
            TanAtStart = EvalTangent(start, 0f),
        };
        j.NormAtEnd = new Vector2(-j.TanAtEnd.y, j.TanAtEnd.x);
        j.NormAtStart = new Vector2(-j.TanAtStart.y, j.TanAtStart.x);

        // Parallel tangents: a smooth corner, or a full reversal; neither gets corner geometry.
        if (Mathf.Approximately(Math.Abs(Vector2.Dot(j.TanAtEnd, j.TanAtStart)), 1f)) return null;

        float h = halfThickness;
        j.PosThicknessStart = j.JoinPos + j.NormAtStart * h;
        j.NegThicknessStart = j.JoinPos - j.NormAtStart * h;
        j.PosThicknessEnd = j.JoinPos + j.NormAtEnd * h;
        j.NegThicknessEnd = j.JoinPos - j.NormAtEnd * h;
        j.PosThicknessClosingPoint = IntersectLines(j.PosThicknessEnd, j.PosThicknessEnd + j.TanAtEnd,
            j.PosThicknessStart, j.PosThicknessStart + j.TanAtStart);
        j.NegThicknessClosingPoint = IntersectLines(j.NegThicknessEnd, j.NegThicknessEnd + j.TanAtEnd,
            j.NegThicknessStart, j.NegThicknessStart + j.TanAtStart);
        // Edges that do not cross give an infinite point; the corner itself keeps the vertices
        // finite.
        if (!IsFinite(j.PosThicknessClosingPoint)) j.PosThicknessClosingPoint = j.JoinPos;
        if (!IsFinite(j.NegThicknessClosingPoint)) j.NegThicknessClosingPoint = j.JoinPos;

        j.RoundPosThickness = PointOnTheLeftOfLine(Vector2.zero, j.TanAtEnd, j.TanAtStart);

        // The line through the corner and the outer tip splits the corner, and carried on to the
        // other side it also meets the inner edges.
        var closingPoint = j.RoundPosThickness ? j.PosThicknessClosingPoint : j.NegThicknessClosingPoint;
        var probeEnd = j.JoinPos + (closingPoint - j.JoinPos) * 10f;
        // Follows the inner edge of the start curve away from the corner; the sign of the offset
        // picks the side opposite the outer one.
        var startTrail = LineBezierThicknessIntersect(start, j.RoundPosThickness ? -h : h, j.JoinPos, probeEnd,
            out j.InnerCornerDistFromStart, out var hitOnStart);
        // The end curve is flipped so that it too is walked away from the corner. Flipping
        // reverses its normal, hence the opposite sign.
        var endTrail = LineBezierThicknessIntersect(FlipSegment(end), j.RoundPosThickness ? h : -h, j.JoinPos, probeEnd,
            out j.InnerCornerDistToEnd, out var hitOnEnd);

        if (startTrail != null && endTrail != null)
        {
            // The two hits lie on the same line but may differ on curved edges; the crossing of
            // the two pieces themselves gives the one shared vertex.
            var x = IntersectLines(startTrail[0], startTrail[1], endTrail[0], endTrail[1]);
            if (IsFinite(x) && PointOnLineIsWithinSegment(startTrail[0], startTrail[1], x) &&
                PointOnLineIsWithinSegment(endTrail[0], endTrail[1], x))
            {
                j.InnerCornerDistFromStart += hitOnStart == x ? 0f : (hitOnStart - x).magnitude;
                // The walk began at the corner, so its length is turned into a distance from the
                // curve's start: on a curve of length 10 with the crossing 1 away, stations beyond
                // 9 are pinned.
                j.InnerCornerDistToEnd = endSegmentLength - (j.InnerCornerDistToEnd + (hitOnEnd - x).magnitude);
                j.InnerCornerVertex = x;
                return j;
            }
        }

        // With no crossing, as when a curve is short for the thickness, the vertex goes half a
        // width into the bend. For tangents (1,0) and (0,1) and a half-width of 1 that is about
        // (-0.71, 0.71) from the corner.
        j.InnerCornerVertex = j.JoinPos + ((j.TanAtStart - j.TanAtEnd) * 0.5f).normalized * h;
        // These limits lie at the curve ends, so they pin no station in between.
        j.InnerCornerDistFromStart = 0f;
        j.InnerCornerDistToEnd = endSegmentLength;
        return j;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.x) && float.IsFinite(v.y);

    /// <summary>
    /// Walks the curve offset by <paramref name="thickness"/> along its normal until it crosses the line;
    /// returns the polyline piece that crosses it, or null. <paramref name="distance"/> is the offset
    /// length walked up to the crossing.
    /// </summary>
    internal static Vector2[]? LineBezierThicknessIntersect(BezierSegment segment, float thickness, Vector2 lineFrom,
        Vector2 lineTo, out float distanceToIntersection, out Vector2 intersection)
    {
        var last = EvalFull(segment, 0f, out _, out var normal) + normal * thickness;
        distanceToIntersection = 0f;
        intersection = new Vector2(float.PositiveInfinity, float.PositiveInfinity);
        float t = 0f;
        while (t < 1f)
        {
            // About a hundred straight pieces stand in for the curve; the sum can run slightly
            // past 1, so the evaluation below caps it.
            t += 0.01f;
            var p = EvalFull(segment, Math.Min(t, 1f), out _, out normal) + normal * thickness;
            // Only the piece is range-checked afterwards, so the line counts as endless in both
            // directions.
            intersection = IntersectLines(lineFrom, lineTo, last, p);
            // A parallel piece gives no crossing (the infinite point would read as within).
            if (IsFinite(intersection) && PointOnLineIsWithinSegment(last, p, intersection))
            {
                distanceToIntersection += (last - intersection).magnitude;
                return [last, p];
            }
            distanceToIntersection += (last - p).magnitude;
            last = p;
        }
        // The out values mean nothing without a crossing; ForeseeJoining overwrites them.
        return null;
    }

    /// <summary>A station across the path at <paramref name="t"/>, joined to the previous one by two triangles.</summary>
    internal static void AddSegment(BezierSegment segment, float toT, float halfThickness, JoiningInfo?[]? joinInfo,
        float segmentLengthSoFar, List<Vector2> verts, List<int> inds)
    {
        var p = EvalFull(segment, toT, out _, out var normal);
        var pos = p + normal * halfThickness;
        var neg = p - normal * halfThickness;
        if (joinInfo != null)
        {
            var before = joinInfo[0];
            // Close to a corner the inner edge would run past the edge of the neighbouring curve
            // and fold over, so the inner vertex is held at the crossing while the outer one moves
            // on.
            if (before != null && segmentLengthSoFar < before.InnerCornerDistFromStart)
            {
                if (before.RoundPosThickness) neg = before.InnerCornerVertex;
                else pos = before.InnerCornerVertex;
            }
            var after = joinInfo[1];
            if (after != null && segmentLengthSoFar > after.InnerCornerDistToEnd)
            {
                if (after.RoundPosThickness) neg = after.InnerCornerVertex;
                else pos = after.InnerCornerVertex;
            }
        }
        AddStation(pos, neg, verts, inds);
    }

    /// <summary>
    /// Needs two vertices already in the list, or the indices turn negative. With four present, the
    /// new pair is 4 and 5 and the triangles are (2, 5, 3) and (2, 4, 5).
    /// </summary>
    private static void AddStation(Vector2 pos, Vector2 neg, List<Vector2> verts, List<int> inds)
    {
        int s = verts.Count;
        verts.Add(pos);
        verts.Add(neg);
        inds.Add(s - 2);
        inds.Add(s + 1);
        inds.Add(s - 1);
        inds.Add(s - 2);
        inds.Add(s);
        inds.Add(s + 1);
    }

    /// <summary>The cap at the start or end of a dash.</summary>
    internal static void GenerateTip(BezierSegment segment, bool atStart, float t, PathEnding ending, float halfThickness,
        TessellationOptions tessellateOptions, List<Vector2> verts, List<int> inds)
    {
        var p = EvalFull(segment, t, out var tangent, out var normal);
        float h = halfThickness;
        int s = verts.Count;
        switch (ending)
        {
            case PathEnding.Chop:
                // A flat start adds its pair without triangles so that the next station has
                // something to attach to; a flat end is already closed by its last station.
                if (atStart)
                {
                    verts.Add(p + normal * h);
                    verts.Add(p - normal * h);
                }
                break;
            case PathEnding.Square:
                if (atStart)
                {
                    verts.Add(p + normal * h - tangent * h);
                    verts.Add(p - normal * h - tangent * h);
                    // The pair on the path comes last, since the ribbon continues from it and not
                    // from the pushed-back edge.
                    verts.Add(p + normal * h);
                    verts.Add(p - normal * h);
                    inds.AddRange([s, s + 3, s + 1, s, s + 2, s + 3]);
                }
                else
                {
                    verts.Add(p + normal * h + tangent * h);
                    verts.Add(p - normal * h + tangent * h);
                    inds.AddRange([s - 2, s + 1, s - 1, s - 2, s, s + 1]);
                }
                break;
            case PathEnding.Round:
                {
                    const float Pi = 3.1415927f;
                    // Splits half a circle into m pieces; the loop adds only the m - 1 points
                    // between the two edges, whose ends belong to the station pair.
                    int m = CalculateArcSteps(h, 0f, Pi, tessellateOptions);
                    float sign = atStart ? -1f : 1f;
                    for (int i = 1; i < m; i++)
                        verts.Add(p + sign * Matrix2D.RotateLH(Pi * i / m).MultiplyVector(normal) * h);
                    if (atStart)
                    {
                        int e = verts.Count;
                        verts.Add(p + normal * h);
                        verts.Add(p - normal * h);
                        // Fans out from the negative edge at e + 1. With m = 4 the arc is s to s +
                        // 2 and the last triangle ends on s + 3, which is e, the positive edge.
                        for (int i = 1; i < m; i++) inds.AddRange([e + 1, s + i - 1, s + i]);
                    }
                    else
                    {
                        // Here the station pair already exists, so the fan starts from its
                        // negative vertex, s - 1, and its first triangle takes in the positive
                        // one.
                        inds.AddRange([s - 1, s - 2, s]);
                        for (int i = 1; i < m - 1; i++) inds.AddRange([s - 1, s + i - 1, s + i]);
                    }
                    break;
                }
        }
    }

    /// <summary>The geometry of a corner: a tip, a bevel or an arc on its outer side.</summary>
    internal static void GenerateJoining(JoiningInfo joinInfo, PathCorner corner, float halfThickness, float tippedCornerLimit,
        TessellationOptions tessellateOptions, List<Vector2> verts, List<int> inds)
    {
        bool r = joinInfo.RoundPosThickness;
        var v = joinInfo.InnerCornerVertex;
        // A closed path that starts at a corner has no station yet: start one where the closing curve ends.
        if (verts.Count == 0)
        {
            verts.Add(r ? joinInfo.PosThicknessEnd : v);
            verts.Add(r ? v : joinInfo.NegThicknessEnd);
        }
        // Index of the pair that the corner attaches to; the vertices added below start at b + 2.
        int b = verts.Count - 2;

        if (corner == PathCorner.Tipped && tippedCornerLimit >= 1f)
        {
            // The inside angle of the corner, converted from degrees to radians.
            float theta = Vector2.Angle(-joinInfo.TanAtEnd, joinInfo.TanAtStart) * 0.017453292f;
            // The tip's length relative to the width is 1 / sin(theta / 2): a right angle gives
            // about 1.41, so a limit of 1.4 bevels it and a limit of 4 keeps the tip. A limit
            // below 1 skips this test.
            if (tippedCornerLimit < 1f / MathF.Sin(theta / 2f)) corner = PathCorner.Beveled;
        }

        switch (corner)
        {
            case PathCorner.Beveled:
                // One pair at the edge of each curve, both sharing the inner vertex; the start
                // curve's pair comes last so that the next station attaches to it.
                verts.Add(r ? joinInfo.PosThicknessEnd : v);
                verts.Add(r ? v : joinInfo.NegThicknessEnd);
                verts.Add(r ? joinInfo.PosThicknessStart : v);
                verts.Add(r ? v : joinInfo.NegThicknessStart);
                inds.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3]);
                // Fills the wedge between the two outer edge points and the inner vertex, on
                // whichever side is the outer one.
                if (r) inds.AddRange([b + 2, b + 4, b + 3]);
                else inds.AddRange([b + 3, b + 2, b + 5]);
                break;
            case PathCorner.Tipped:
                verts.Add(joinInfo.PosThicknessClosingPoint);
                verts.Add(joinInfo.NegThicknessClosingPoint);
                verts.Add(r ? joinInfo.PosThicknessStart : v);
                verts.Add(r ? v : joinInfo.NegThicknessStart);
                // Two quads: from the previous pair to the closing points, then on to the start
                // curve's pair.
                inds.AddRange([b, b + 3, b + 1, b, b + 2, b + 3, b + 4, b + 3, b + 2, b + 4, b + 5, b + 3]);
                break;
            case PathCorner.Round:
                {
                    // Rounding can push the dot product just past 1, for which Acos returns NaN,
                    // hence the clamp.
                    float sweep = MathF.Acos(Math.Clamp(Vector2.Dot(joinInfo.NormAtEnd, joinInfo.NormAtStart), -1f, 1f));
                    // True when the outer side is the negative one; the arc then turns the other
                    // way and its direction is negated to land on that side.
                    bool flip = !PointOnTheLeftOfLine(Vector2.zero, joinInfo.NormAtEnd, joinInfo.NormAtStart);
                    if (flip) sweep = -sweep;
                    int c = verts.Count;
                    // The inner vertex is the hub of the fan at index c, and the arc points follow
                    // from c + 1.
                    verts.Add(v);
                    int m = CalculateArcSteps(halfThickness, 0f, sweep, tessellateOptions);
                    int rr = r ? 1 : 0;
                    for (int i = 0; i <= m; i++)
                    {
                        var w = Matrix2D.RotateLH(sweep * i / m).MultiplyVector(joinInfo.NormAtEnd);
                        if (flip) w = -w;
                        verts.Add(joinInfo.JoinPos + w * halfThickness);
                        if (i == 0)
                        {
                            // Joins the previous pair to the hub (b + 2) and the first arc point
                            // (b + 3); rr swaps the indices according to which side holds the hub.
                            inds.AddRange([b, b + 3, b + 1 + rr]);
                            inds.AddRange([b, b + 2, b + 1 + 2 * (1 - rr)]);
                        }
                        else if (flip)
                        {
                            inds.AddRange([c + i + 1, c + i, c]);
                        }
                        else
                        {
                            inds.AddRange([c + i, c + i + 1, c]);
                        }
                    }
                    int e = verts.Count;
                    // The arc leaves no proper pair at the end of the list, so the start curve's
                    // pair is added for the next station.
                    verts.Add(r ? joinInfo.PosThicknessStart : v);
                    verts.Add(r ? v : joinInfo.NegThicknessStart);
                    inds.AddRange([e - 1, e, c]);
                    break;
                }
        }
    }

    /// <summary>How many straight pieces an arc of the given radius and angles needs: at least 3.</summary>
    internal static int CalculateArcSteps(float radius, float angle1, float angle2, TessellationOptions tessellateOptions)
    {
        // An arc of length StepDistance spans StepDistance / radius radians; float.MaxValue means
        // no limit.
        float stepAngle = tessellateOptions.StepDistance == float.MaxValue ? float.MaxValue : tessellateOptions.StepDistance / radius;
        if (tessellateOptions.MaxCordDeviation != float.MaxValue)
        {
            float d = radius - tessellateOptions.MaxCordDeviation;
            float x = MathF.Sqrt(radius * radius - d * d);
            // The angle whose cosine is (radius - deviation) / radius: radius 1 and deviation 0.1
            // give about 0.45.
            float m = Math.Min(stepAngle, MathF.Asin(x / radius));
            // A deviation above twice the radius makes the root NaN; the comparison then fails and
            // the earlier step angle stays.
            if (m > Epsilon) stepAngle = m;
        }
        // Limits of a quarter turn or more are ignored; below that, one piece may turn by twice
        // the limit.
        if (tessellateOptions.MaxTanAngleDeviation < 1.5707964f)
            stepAngle = Math.Min(stepAngle, 2f * tessellateOptions.MaxTanAngleDeviation);
        // Amounts to the swept angle divided by the step angle, rounded to the nearest whole
        // number: half a circle at 0.45 per piece gives 7.
        return (int)Math.Max(0.5f + Math.Abs(angle1 - angle2) / 6.2831855f * (6.2831855f / stepAngle), 3f);
    }
}
