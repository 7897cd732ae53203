namespace Engine;

/// <summary>How a curve continues before its first key or after its last one.</summary>
public enum WrapMode
{
    /// <summary>The same as <see cref="Clamp"/>.</summary>
    Default = 0,

    /// <summary>Hold the end key's value.</summary>
    Clamp = 1,

    /// <summary>Repeat the keyed span.</summary>
    Loop = 2,

    /// <summary>Run the keyed span forwards, then backwards, and so on.</summary>
    PingPong = 4,

    /// <summary>The same as <see cref="Clamp"/>.</summary>
    ClampForever = 8,
}

/// <summary>
/// A curve through keys sorted by time. Between two keys it is the cubic Hermite spline of their values and
/// tangents (a weighted segment is the cubic Bézier the weights describe); outside the keys the wrap modes
/// apply. An empty curve evaluates to 0; a single key is a constant.
/// </summary>
public sealed class AnimationCurve : IEquatable<AnimationCurve>
{
    private readonly List<Keyframe> _keys = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => SetKeys(keys);

    /// <summary>A copy of the keys in time order; setting replaces them (and sorts them).</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set => SetKeys(value);
    }

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    public WrapMode preWrapMode { get; set; } = WrapMode.Clamp;
    public WrapMode postWrapMode { get; set; } = WrapMode.Clamp;

    private void SetKeys(Keyframe[]? keys)
    {
        _keys.Clear();
        if (keys is null) return;
        _keys.AddRange(keys);
        SortKeys();
    }

    private void SortKeys()
    {
        // Stable, so keys given at one time keep their order.
        Keyframe[] sorted = _keys.OrderBy(k => k.time).ToArray();
        _keys.Clear();
        _keys.AddRange(sorted);
    }

    /// <summary>
    /// Adds a key at time with tangents that follow the neighbouring keys (flat for the first key). Returns its
    /// index, or −1 when a key already stands at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        int index = InsertionIndex(time);
        if (index < 0) return -1;
        float tangent = 0f;
        bool hasPrev = index > 0, hasNext = index < _keys.Count;
        if (hasPrev && hasNext)
            tangent = Slope(_keys[index - 1].time, _keys[index - 1].value, _keys[index].time, _keys[index].value);
        else if (hasPrev)
            tangent = Slope(_keys[index - 1].time, _keys[index - 1].value, time, value);
        else if (hasNext)
            tangent = Slope(time, value, _keys[index].time, _keys[index].value);
        _keys.Insert(index, new Keyframe(time, value, tangent, tangent));
        return index;
    }

    /// <summary>Adds the key; returns its index, or −1 when a key already stands at its time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = InsertionIndex(key.time);
        if (index < 0) return -1;
        _keys.Insert(index, key);
        return index;
    }

    /// <summary>
    /// Replaces the key at index and returns its new index in time order. When another key already stands at
    /// the new time, the key keeps its old time.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)_keys.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No key at this index.");
        for (int i = 0; i < _keys.Count; i++)
        {
            if (i != index && _keys[i].time == key.time)
            {
                key.time = _keys[index].time;
                break;
            }
        }
        _keys.RemoveAt(index);
        int newIndex = 0;
        while (newIndex < _keys.Count && _keys[newIndex].time < key.time) newIndex++;
        _keys.Insert(newIndex, key);
        return newIndex;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No key at this index.");
        _keys.RemoveAt(index);
    }

    public void ClearKeys() => _keys.Clear();

    /// <summary>The curve's value at time.</summary>
    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0) return 0f;
        Keyframe first = _keys[0], last = _keys[count - 1];
        if (count == 1) return first.value;
        float span = last.time - first.time;
        if (time < first.time)
        {
            if (span <= 0f) return first.value;
            switch (preWrapMode)
            {
                case WrapMode.Loop: time = first.time + Mathf.Repeat(time - first.time, span); break;
                case WrapMode.PingPong: time = first.time + Mathf.PingPong(time - first.time, span); break;
                default: return first.value;
            }
        }
        else if (time > last.time)
        {
            if (span <= 0f) return last.value;
            switch (postWrapMode)
            {
                case WrapMode.Loop: time = first.time + Mathf.Repeat(time - first.time, span); break;
                case WrapMode.PingPong: time = first.time + Mathf.PingPong(time - first.time, span); break;
                default: return last.value;
            }
        }
        // The last key at or before time.
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_keys[mid].time <= time) lo = mid;
            else hi = mid - 1;
        }
        if (lo >= count - 1) return last.value;
        return EvaluateSegment(_keys[lo], _keys[lo + 1], time);
    }

    private static float EvaluateSegment(Keyframe k0, Keyframe k1, float time)
    {
        float dt = k1.time - k0.time;
        if (dt <= 0f) return k1.value;
        float m0 = k0.outTangent, m1 = k1.inTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return k0.value;
        double s = (time - k0.time) / dt;
        bool outWeighted = (k0.weightedMode & WeightedMode.Out) != 0;
        bool inWeighted = (k1.weightedMode & WeightedMode.In) != 0;
        if (!outWeighted && !inWeighted)
        {
            double s2 = s * s, s3 = s2 * s;
            double h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
            return (float)(h00 * k0.value + h10 * dt * m0 + h01 * k1.value + h11 * dt * m1);
        }
        double w0 = outWeighted ? k0.outWeight : Keyframe.DefaultWeight;
        double w1 = inWeighted ? k1.inWeight : Keyframe.DefaultWeight;
        // Bézier control points in (fraction of segment, value).
        double y0 = k0.value, y1 = k0.value + w0 * dt * m0, y2 = k1.value - w1 * dt * m1, y3 = k1.value;
        double x1 = w0, x2 = 1 - w1;
        double u = SolveBezierX(x1, x2, s);
        double iu = 1 - u;
        return (float)(iu * iu * iu * y0 + 3 * iu * iu * u * y1 + 3 * iu * u * u * y2 + u * u * u * y3);
    }

    /// <summary>The Bézier parameter u at which x(u) = s, for x(0) = 0, x(1) = 1 and inner controls x1, x2.</summary>
    private static double SolveBezierX(double x1, double x2, double s)
    {
        static double X(double u, double a, double b)
        {
            double iu = 1 - u;
            return 3 * iu * iu * u * a + 3 * iu * u * u * b + u * u * u;
        }
        // Bisection is robust even when weights make x(u) flat somewhere; 50 halvings reach double precision.
        double lo = 0, hi = 1;
        for (int i = 0; i < 50; i++)
        {
            double mid = 0.5 * (lo + hi);
            if (X(mid, x1, x2) < s) lo = mid;
            else hi = mid;
        }
        return 0.5 * (lo + hi);
    }

    private int InsertionIndex(float time)
    {
        int i = 0;
        while (i < _keys.Count && _keys[i].time < time) i++;
        if (i < _keys.Count && _keys[i].time == time) return -1;
        return i;
    }

    private static float Slope(float t0, float v0, float t1, float v1) => t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);

    /// <summary>
    /// An ease from (timeStart, valueStart) to (timeEnd, valueEnd) with flat tangents at both ends: the
    /// smoothstep curve (so EaseInOut(0, 1, 1, 0) is 1 − smoothstep).
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>A constant value between timeStart and timeEnd.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, value));
        return new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
    }

    /// <summary>Same keys and wrap modes.</summary>
    public bool Equals(AnimationCurve? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return preWrapMode == other.preWrapMode && postWrapMode == other.postWrapMode && _keys.SequenceEqual(other._keys);
    }

    public override bool Equals(object? obj) => obj is AnimationCurve other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_keys.Count, preWrapMode, postWrapMode);
}
