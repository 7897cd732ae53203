namespace Engine;

/// <summary>A half-line from origin along a unit direction (the direction is normalised when set).</summary>
public struct Ray : IFormattable
{
    private Vector3 _origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        _origin = origin;
        _direction = direction.normalized;
    }

    public Vector3 origin { readonly get => _origin; set => _origin = value; }
    public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }

    /// <summary>The point distance units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => _origin + _direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        "Origin: " + _origin.ToString(format, formatProvider) + ", Dir: " + _direction.ToString(format, formatProvider);
}

/// <summary>A 2D half-line from origin along a unit direction (the direction is normalised when set).</summary>
public struct Ray2D : IFormattable
{
    private Vector2 _origin;
    private Vector2 _direction;

    public Ray2D(Vector2 origin, Vector2 direction)
    {
        _origin = origin;
        _direction = direction.normalized;
    }

    public Vector2 origin { readonly get => _origin; set => _origin = value; }
    public Vector2 direction { readonly get => _direction; set => _direction = value.normalized; }

    /// <summary>The point distance units along the ray.</summary>
    public readonly Vector2 GetPoint(float distance) => _origin + _direction * distance;

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider) =>
        "Origin: " + _origin.ToString(format, formatProvider) + ", Dir: " + _direction.ToString(format, formatProvider);
}
