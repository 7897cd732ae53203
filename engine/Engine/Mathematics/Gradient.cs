namespace Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: an RGB colour (its alpha is ignored) at a time in [0, 1].</summary>
public struct GradientColorKey : IEquatable<GradientColorKey>
{
    public Color color;
    public float time;

    public GradientColorKey(Color col, float time)
    {
        color = col;
        this.time = time;
    }

    public readonly bool Equals(GradientColorKey other) => color.Equals(other.color) && time.Equals(other.time);
    public override readonly bool Equals(object? obj) => obj is GradientColorKey other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(color, time);
}

/// <summary>An alpha key of a <see cref="Gradient"/>: an opacity at a time in [0, 1].</summary>
public struct GradientAlphaKey : IEquatable<GradientAlphaKey>
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }

    public readonly bool Equals(GradientAlphaKey other) => alpha.Equals(other.alpha) && time.Equals(other.time);
    public override readonly bool Equals(object? obj) => obj is GradientAlphaKey other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(alpha, time);
}

/// <summary>How a <see cref="Gradient"/> fills the span between two keys.</summary>
public enum GradientMode
{
    /// <summary>Interpolate linearly between the keys either side.</summary>
    Blend = 0,

    /// <summary>Hold the next key's value up to and including its time.</summary>
    Fixed = 1,
}

/// <summary>
/// A colour ramp over time [0, 1] with separate colour and alpha keys, each list interpolated on its own.
/// Before the first key and after the last one the end key's value holds. A new gradient is opaque white.
/// </summary>
public sealed class Gradient : IEquatable<Gradient>
{
    private GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode { get; set; } = GradientMode.Blend;

    /// <summary>A copy of the colour keys in time order; setting sorts a copy.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = (value ?? Array.Empty<GradientColorKey>()).OrderBy(k => k.time).ToArray();
    }

    /// <summary>A copy of the alpha keys in time order; setting sorts a copy.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = (value ?? Array.Empty<GradientAlphaKey>()).OrderBy(k => k.time).ToArray();
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>The colour at time: RGB from the colour keys, alpha from the alpha keys.</summary>
    public Color Evaluate(float time)
    {
        Color rgb = EvaluateColor(time);
        rgb.a = EvaluateAlpha(time);
        return rgb;
    }

    private Color EvaluateColor(float time)
    {
        GradientColorKey[] keys = _colorKeys;
        if (keys.Length == 0) return Color.white;
        if (time <= keys[0].time) return keys[0].color;
        int last = keys.Length - 1;
        if (time >= keys[last].time) return keys[last].color;
        int i = 0;
        while (keys[i + 1].time <= time) i++;
        if (mode == GradientMode.Fixed) return time == keys[i].time ? keys[i].color : keys[i + 1].color;
        float span = keys[i + 1].time - keys[i].time;
        float t = span > 0f ? (time - keys[i].time) / span : 1f;
        return Color.Lerp(keys[i].color, keys[i + 1].color, t);
    }

    private float EvaluateAlpha(float time)
    {
        GradientAlphaKey[] keys = _alphaKeys;
        if (keys.Length == 0) return 1f;
        if (time <= keys[0].time) return keys[0].alpha;
        int last = keys.Length - 1;
        if (time >= keys[last].time) return keys[last].alpha;
        int i = 0;
        while (keys[i + 1].time <= time) i++;
        if (mode == GradientMode.Fixed) return time == keys[i].time ? keys[i].alpha : keys[i + 1].alpha;
        float span = keys[i + 1].time - keys[i].time;
        float t = span > 0f ? (time - keys[i].time) / span : 1f;
        return Mathf.Lerp(keys[i].alpha, keys[i + 1].alpha, t);
    }

    /// <summary>Same mode and keys.</summary>
    public bool Equals(Gradient? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return mode == other.mode && _colorKeys.SequenceEqual(other._colorKeys) && _alphaKeys.SequenceEqual(other._alphaKeys);
    }

    public override bool Equals(object? obj) => obj is Gradient other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(mode, _colorKeys.Length, _alphaKeys.Length);
}
