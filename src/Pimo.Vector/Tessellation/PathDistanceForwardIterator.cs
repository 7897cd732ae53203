/*
 * Turns a list of path entries into a series of stops at which a stroker can place vertices. The
 * constructor fixes the limits and the starting state; AdvanceBy then samples the current curve in
 * small parameter steps and adds up the straight distances between samples. The position is a
 * curve index plus a parameter from 0 to 1, kept with the last point and the tangent that the
 * angle check compares against. A caller repeats AdvanceBy, handing back the unused length, until
 * the path has ended.
 */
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
        /// <summary>
        /// Keeps the list itself, so later changes to that list show through this view.
        /// </summary>
        public BezierLoop(IList<BezierPathSegment> openPath)
        {
            OpenPath = openPath;
        }

        public IList<BezierPathSegment> OpenPath { get; }

        /// <summary>
        /// The extra entry gives the closing curve an end to run to: entries 0, 1, 2 read as 0, 1,
        /// 2, 0, which makes three curves.
        /// </summary>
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
    private readonly bool _closed;
    private readonly bool _needTangentsDuringEval;
    private readonly float _maxCordDeviationSq;
    private readonly float _maxTanAngleDevCosine;
    /// <summary>
    /// Has to be above zero: with zero the parameter would stand still and the loop in AdvanceBy
    /// would not end.
    /// </summary>
    private readonly float _stepSizeT;
    private int _currentSegment;
    private float _currentT;
    private float _segmentLengthSoFar;
    private float _lengthSoFar;
    private Vector2 _lastPointEval;
    /// <summary>
    /// Tangent kept from the last stop, not from the last sample, so that a slow bend adds up until
    /// it passes the limit.
    /// </summary>
    private Vector2 _currentTTangent;
    private BezierSegment _currentBezSeg;

    public PathDistanceForwardIterator(IList<BezierPathSegment> pathSegments, bool closed, float maxCordDeviationSq,
        float maxTanAngleDevCosine, float stepSizeT)
    {
        if (pathSegments.Count < 2) throw new ArgumentException("Cannot iterate a path with no segments in it");
        // A closed path whose ends already match is walked as it is; wrapping it would add one
        // more curve from its last entry to its first.
        _segments = closed && !BezierMath.PathEndsPerfectlyMatch(pathSegments)
            ? new BezierLoop(pathSegments)
            : pathSegments;
        this._closed = closed;
        this._maxCordDeviationSq = maxCordDeviationSq;
        this._maxTanAngleDevCosine = maxTanAngleDevCosine;
        this._stepSizeT = stepSizeT;
        // A cosine limit of 1 or more turns the angle check off and spares the tangent evaluation.
        _needTangentsDuringEval = maxTanAngleDevCosine < 1f;
        // Curve 0 needs only entries 0 and 1, which the count check guarantees, so the unwrapped
        // list serves here.
        _currentBezSeg = BezierMath.PathSegmentAtIndex(pathSegments, 0);
        _lastPointEval = pathSegments[0].P0;
        _currentTTangent = _needTangentsDuringEval ? BezierMath.EvalTangent(_currentBezSeg, 0f) : Vector2.zero;
    }

    public IList<BezierPathSegment> Segments => _segments;
    public bool Closed => _closed;
    public int CurrentSegment => _currentSegment;
    public float CurrentT => _currentT;
    public float SegmentLengthSoFar => _segmentLengthSoFar;
    public float LengthSoFar => _lengthSoFar;
    /// <summary>
    /// Entries outnumber curves by one, so the last curve has index Count - 2.
    /// </summary>
    public bool Ended => _currentT == 1f && _currentSegment + 1 == _segments.Count - 1;

    public Vector2 EvalCurrent() => BezierMath.Eval(_currentBezSeg, _currentT);

    /// <summary>
    /// A stop for a bend or a new curve can leave part of the length unused; the caller passes that
    /// remainder to the next call to keep its spacing.
    /// </summary>
    public Result AdvanceBy(float units, out float unitsRemaining)
    {
        unitsRemaining = units;
        if (Ended) return Result.Ended;

        var p0 = _lastPointEval;
        float t = _currentT;
        var tangent = Vector2.zero;
        while (true)
        {
            float nextT = Math.Min(t + _stepSizeT, 1f);
            Vector2 point;
            if (_needTangentsDuringEval)
            {
                point = BezierMath.EvalFull(_currentBezSeg, nextT, out tangent);
            }
            else
            {
                point = BezierMath.Eval(_currentBezSeg, nextT);
                tangent = Vector2.zero;
            }

            bool stop = false;
            // The dot product is compared with a cosine, which holds for tangents of unit length.
            if (_needTangentsDuringEval && Vector2.Dot(tangent, _currentTTangent) < _maxTanAngleDevCosine)
            {
                stop = true;
            }
            else if (_maxCordDeviationSq != float.MaxValue && (point - p0).sqrMagnitude > BezierMath.Epsilon)
            {
                // Looks as far ahead in parameter as the sample is from the last stop: from 0.2
                // with a sample at 0.3, the line runs to 0.4 and the sample's distance from it
                // measures the bend.
                var far = BezierMath.Eval(_currentBezSeg, Math.Min(_currentT + 2f * (nextT - _currentT), 1f));
                stop = PointToLineDistanceSq(point, p0, far) >= _maxCordDeviationSq;
            }

            float step = (point - _lastPointEval).magnitude;
            if (step > unitsRemaining)
            {
                // The requested length ends inside this piece; place the stop proportionally within the
                // parameter range actually stepped (shorter than the step size at the end of a curve), so
                // the point never lands beyond the curve's end.
                nextT = t + unitsRemaining / step * (nextT - t);
                point = BezierMath.Eval(_currentBezSeg, nextT);
                step = unitsRemaining;
            }

            t = nextT;
            _segmentLengthSoFar += step;
            _lengthSoFar += step;
            unitsRemaining -= step;
            _lastPointEval = point;

            if (t >= 1f) break;
            // The sample that broke a limit is itself the stop; the walk does not step back before
            // it.
            if (stop || unitsRemaining <= 0f)
            {
                _currentT = t;
                _currentTTangent = tangent;
                return Result.Stepped;
            }
        }

        if (_currentSegment + 1 == _segments.Count - 1)
        {
            _currentT = 1f;
            return Result.Ended;
        }
        _currentSegment++;
        _currentBezSeg = BezierMath.PathSegmentAtIndex(_segments, _currentSegment);
        _currentT = 0f;
        _segmentLengthSoFar = 0f;
        // Carries the tangent from the old curve's end, so a sharp turn into the new curve counts
        // towards the angle limit.
        _currentTTangent = tangent;
        _lastPointEval = _currentBezSeg.P0;
        return Result.NewSegment;
    }

    /// <summary>
    /// Measures to the endless line, not just the piece between its ends. For point (1,1) and the
    /// line (0,0) to (2,0), n is -2 and the result is 4 / 4 = 1. A line of almost no length falls
    /// back to the distance from its start.
    /// </summary>
    public static float PointToLineDistanceSq(Vector2 point, Vector2 lineStart, Vector2 lineEnd)
    {
        var d = lineEnd - lineStart;
        float lengthSq = d.sqrMagnitude;
        if (lengthSq < BezierMath.Epsilon) return (point - lineStart).sqrMagnitude;
        float n = d.y * point.x - d.x * point.y + lineStart.y * lineEnd.x - lineStart.x * lineEnd.y;
        return n * n / lengthSq;
    }
}
