namespace Engine;

/// <summary>
/// The engine's one shared pseudo-random generator (xorshift128). Seeded from the clock at start-up;
/// <see cref="InitState"/> makes it repeatable and <see cref="state"/> saves and restores its position.
/// Integer ranges exclude their maximum; float ranges and <see cref="value"/> include both ends.
/// </summary>
public static class Random
{
    /// <summary>The generator's full position, to save and later restore.</summary>
    public struct State : IEquatable<State>
    {
        internal uint s0;
        internal uint s1;
        internal uint s2;
        internal uint s3;

        public readonly bool Equals(State other) => s0 == other.s0 && s1 == other.s1 && s2 == other.s2 && s3 == other.s3;
        public override readonly bool Equals(object? obj) => obj is State other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);
        public static bool operator ==(State lhs, State rhs) => lhs.Equals(rhs);
        public static bool operator !=(State lhs, State rhs) => !lhs.Equals(rhs);
    }

    private static readonly object Gate = new();
    private static State s_state = Seeded(Environment.TickCount ^ Guid.NewGuid().GetHashCode());

    /// <summary>Restarts the sequence from seed; the same seed always gives the same sequence.</summary>
    public static void InitState(int seed)
    {
        lock (Gate) s_state = Seeded(seed);
    }

    public static State state
    {
        get
        {
            lock (Gate) return s_state;
        }
        set
        {
            // An all-zero state would stay zero for ever; such a value can only come from default(State).
            if (value.s0 == 0 && value.s1 == 0 && value.s2 == 0 && value.s3 == 0) value = Seeded(0);
            lock (Gate) s_state = value;
        }
    }

    private static State Seeded(int seed)
    {
        var s = new State { s0 = (uint)seed };
        s.s1 = s.s0 * 1812433253u + 1u;
        s.s2 = s.s1 * 1812433253u + 1u;
        s.s3 = s.s2 * 1812433253u + 1u;
        return s;
    }

    private static uint NextUInt()
    {
        lock (Gate)
        {
            uint t = s_state.s0 ^ (s_state.s0 << 11);
            s_state.s0 = s_state.s1;
            s_state.s1 = s_state.s2;
            s_state.s2 = s_state.s3;
            s_state.s3 = s_state.s3 ^ (s_state.s3 >> 19) ^ t ^ (t >> 8);
            return s_state.s3;
        }
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) / 8388607f;

    /// <summary>A float between min and max, both included (either order).</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        float t = value;
        float r = minInclusive + (maxInclusive - minInclusive) * t;
        float lo = MathF.Min(minInclusive, maxInclusive), hi = MathF.Max(minInclusive, maxInclusive);
        // Rounding in the sum must not step outside the promised range.
        return r < lo ? lo : r > hi ? hi : r;
    }

    /// <summary>
    /// An int in [min, max): min itself when the range is empty (min = max). When max is below min the range
    /// runs the other way: a value in (max, min].
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive) return minInclusive;
        if (minInclusive < maxExclusive)
        {
            ulong span = (ulong)((long)maxExclusive - minInclusive);
            return (int)(minInclusive + (long)(NextUInt() % span));
        }
        ulong back = (ulong)((long)minInclusive - maxExclusive);
        return (int)(minInclusive - (long)(NextUInt() % back));
    }

    /// <summary>A point in or on the unit circle, uniform over its area.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * 2f * Mathf.PI;
            float radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A point on the unit sphere, uniform over its surface.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = value * 2f - 1f;
            float angle = value * 2f * Mathf.PI;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
        }
    }

    /// <summary>A point in or on the unit sphere, uniform over its volume.</summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion rotation
    {
        get
        {
            float u1 = value, u2 = value * 2f * Mathf.PI, u3 = value * 2f * Mathf.PI;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)).normalized;
        }
    }

    /// <summary>The same as <see cref="rotation"/>.</summary>
    public static Quaternion rotationUniform => rotation;

    /// <summary>An opaque colour with hue, saturation and value each drawn from [0, 1].</summary>
    public static Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);

    public static Color ColorHSV(float hueMin, float hueMax) => ColorHSV(hueMin, hueMax, 0f, 1f, 0f, 1f, 1f, 1f);

    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax) =>
        ColorHSV(hueMin, hueMax, saturationMin, saturationMax, 0f, 1f, 1f, 1f);

    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin,
        float valueMax) => ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, 1f, 1f);

    /// <summary>A colour whose hue, saturation, value and alpha are each drawn between the given bounds (the hue wraps).</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin,
        float valueMax, float alphaMin, float alphaMax)
    {
        float h = Mathf.Lerp(hueMin, hueMax, value);
        float s = Mathf.Lerp(saturationMin, saturationMax, value);
        float v = Mathf.Lerp(valueMin, valueMax, value);
        Color c = Color.HSVToRGB(h, s, v, true);
        c.a = Mathf.Lerp(alphaMin, alphaMax, value);
        return c;
    }
}
