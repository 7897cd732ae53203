using System.Collections;
using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// Walks a path of cubic curves by distance. Each step stops at the requested length, where the curve bends
/// more than the limits allow, at the start of a new curve, or at the end of the path.
/// </summary>
public class PathDistanceForwardIterator
{
    public enum Result
    {
        Stepped = 0,
        NewSegment = 1,
        Ended = 2,
    }

    /// <summary>A read-only view of an open path that repeats its first entry at the end, closing it.</summary>
    public class BezierLoop : IList<BezierPathSegment>
    {
        public BezierLoop(IList<BezierPathSegment> openPath)
        {
            OpenPath = openPath;
        }

        public IList<BezierPathSegment> OpenPath { get; }

        public int Count => OpenPath.Count + 1;
        public bool IsReadOnly => true;

        public BezierPathSegment this[int index]
        {
            get => index == OpenPath.Count ? OpenPath[0] : OpenPath[index];
            set => throw new NotSupportedException();
        }

        public void Add(BezierPathSegment item) => throw new NotSupportedException();
        public void Insert(int index, BezierPathSegment item) => throw new NotSupportedException();
        public bool Remove(BezierPathSegment item) => throw new NotSupportedException();
        public void RemoveAt(int index) => throw new NotSupportedException();

        public void Clear()
        {
        }

        public bool Contains(BezierPathSegment item) => throw new NotImplementedException();
        public void CopyTo(BezierPathSegment[] array, int arrayIndex) => throw new NotImplementedException();
        public int IndexOf(BezierPathSegment item) => throw new NotImplementedException();
        public IEnumerator<BezierPathSegment> GetEnumerator() => throw new NotImplementedException();
        IEnumerator IEnumerable.GetEnumerator() => throw new NotImplementedException();
    }

    private readonly IList<BezierPathSegment> _segments;
    private readonly bool closed;
    private readonly bool needTangentsDuringEval;
    private readonly float maxCordDeviationSq;
    private readonly float maxTanAngleDevCosine;
    private readonly float stepSizeT;
    private int currentSegment;
    private float currentT;
    private float segmentLengthSoFar;
    private float lengthSoFar;
    private Vector2 lastPointEval;
    private Vector2 currentTTangent;
    private BezierSegment currentBezSeg;

    public PathDistanceForwardIterator(IList<BezierPathSegment> pathSegments, bool closed, float maxCordDeviationSq,
        float maxTanAngleDevCosine, float stepSizeT)
    {
        if (pathSegments.Count < 2) throw new ArgumentException("Cannot iterate a path with no segments in it");
        _segments = closed && !BezierMath.PathEndsPerfectlyMatch(pathSegments)
            ? new BezierLoop(pathSegments)
            : pathSegments;
        this.closed = closed;
        this.maxCordDeviationSq = maxCordDeviationSq;
        this.maxTanAngleDevCosine = maxTanAngleDevCosine;
        this.stepSizeT = stepSizeT;
        needTangentsDuringEval = maxTanAngleDevCosine < 1f;
        currentBezSeg = BezierMath.PathSegmentAtIndex(pathSegments, 0);
        lastPointEval = pathSegments[0].P0;
        currentTTangent = needTangentsDuringEval ? BezierMath.EvalTangent(currentBezSeg, 0f) : Vector2.zero;
    }

    public IList<BezierPathSegment> Segments => _segments;
    public bool Closed => closed;
    public int CurrentSegment => currentSegment;
    public float CurrentT => currentT;
    public float SegmentLengthSoFar => segmentLengthSoFar;
    public float LengthSoFar => lengthSoFar;
    public bool Ended => currentT == 1f && currentSegment + 1 == _segments.Count - 1;

    public Vector2 EvalCurrent() => BezierMath.Eval(currentBezSeg, currentT);

    public Result AdvanceBy(float units, out float unitsRemaining)
    {
        unitsRemaining = units;
        if (Ended) return Result.Ended;

        var p0 = lastPointEval;
        float t = currentT;
        var tangent = Vector2.zero;
        while (true)
        {
            float nextT = Math.Min(t + stepSizeT, 1f);
            Vector2 point;
            if (needTangentsDuringEval)
            {
                point = BezierMath.EvalFull(currentBezSeg, nextT, out tangent);
            }
            else
            {
                point = BezierMath.Eval(currentBezSeg, nextT);
                tangent = Vector2.zero;
            }

            bool stop = false;
            if (needTangentsDuringEval && Vector2.Dot(tangent, currentTTangent) < maxTanAngleDevCosine)
            {
                stop = true;
            }
            else if (maxCordDeviationSq != float.MaxValue && (point - p0).sqrMagnitude > BezierMath.Epsilon)
            {
                var far = BezierMath.Eval(currentBezSeg, Math.Min(currentT + 2f * (nextT - currentT), 1f));
                stop = PointToLineDistanceSq(point, p0, far) >= maxCordDeviationSq;
            }

            float step = (point - lastPointEval).magnitude;
            if (step > unitsRemaining)
            {
                // The requested length ends inside this piece; place the stop proportionally within the
                // parameter range actually stepped (shorter than the step size at the end of a curve), so
                // the point never lands beyond the curve's end.
                nextT = t + unitsRemaining / step * (nextT - t);
                point = BezierMath.Eval(currentBezSeg, nextT);
                step = unitsRemaining;
            }

            t = nextT;
            segmentLengthSoFar += step;
            lengthSoFar += step;
            unitsRemaining -= step;
            lastPointEval = point;

            if (t >= 1f) break;
            if (stop || unitsRemaining <= 0f)
            {
                currentT = t;
                currentTTangent = tangent;
                return Result.Stepped;
            }
        }

        if (currentSegment + 1 == _segments.Count - 1)
        {
            currentT = 1f;
            return Result.Ended;
        }
        currentSegment++;
        currentBezSeg = BezierMath.PathSegmentAtIndex(_segments, currentSegment);
        currentT = 0f;
        segmentLengthSoFar = 0f;
        currentTTangent = tangent;
        lastPointEval = currentBezSeg.P0;
        return Result.NewSegment;
    }

    public static float PointToLineDistanceSq(Vector2 point, Vector2 lineStart, Vector2 lineEnd)
    {
        var d = lineEnd - lineStart;
        float lengthSq = d.sqrMagnitude;
        if (lengthSq < BezierMath.Epsilon) return (point - lineStart).sqrMagnitude;
        float n = d.y * point.x - d.x * point.y + lineStart.y * lineEnd.x - lineStart.x * lineEnd.y;
        return n * n / lengthSq;
    }
}
