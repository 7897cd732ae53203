using System.Globalization;

namespace Engine;

/// <summary>
/// A float32 2D rectangle given by its corner (x, y) and size. xMin is x and xMax is x + width, so a negative
/// width puts xMax below xMin. Setting xMin/yMin keeps the opposite edge; setting xMax/yMax keeps the minimum.
/// </summary>
public struct Rect : IEquatable<Rect>, IFormattable
{
    private float _x;
    private float _y;
    private float _width;
    private float _height;

    public Rect(float x, float y, float width, float height)
    {
        _x = x;
        _y = y;
        _width = width;
        _height = height;
    }

    public Rect(Vector2 position, Vector2 size)
    {
        _x = position.x;
        _y = position.y;
        _width = size.x;
        _height = size.y;
    }

    public Rect(Rect source)
    {
        _x = source._x;
        _y = source._y;
        _width = source._width;
        _height = source._height;
    }

    public static Rect zero => new(0f, 0f, 0f, 0f);

    /// <summary>The rectangle spanning the two corners as given (no reordering).</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public void Set(float x, float y, float width, float height)
    {
        _x = x;
        _y = y;
        _width = width;
        _height = height;
    }

    public float x { readonly get => _x; set => _x = value; }
    public float y { readonly get => _y; set => _y = value; }
    public float width { readonly get => _width; set => _width = value; }
    public float height { readonly get => _height; set => _height = value; }

    public Vector2 position
    {
        readonly get => new(_x, _y);
        set
        {
            _x = value.x;
            _y = value.y;
        }
    }

    public Vector2 size
    {
        readonly get => new(_width, _height);
        set
        {
            _width = value.x;
            _height = value.y;
        }
    }

    /// <summary>The centre; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(_x + _width / 2f, _y + _height / 2f);
        set
        {
            _x = value.x - _width / 2f;
            _y = value.y - _height / 2f;
        }
    }

    /// <summary>The minimum corner; setting it keeps the maximum corner.</summary>
    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    /// <summary>The maximum corner; setting it keeps the minimum corner.</summary>
    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    /// <summary>The x edge (x itself); setting it keeps xMax.</summary>
    public float xMin
    {
        readonly get => _x;
        set
        {
            float oldMax = xMax;
            _x = value;
            _width = oldMax - _x;
        }
    }

    /// <summary>The y edge (y itself); setting it keeps yMax.</summary>
    public float yMin
    {
        readonly get => _y;
        set
        {
            float oldMax = yMax;
            _y = value;
            _height = oldMax - _y;
        }
    }

    /// <summary>The far x edge, x + width; setting it keeps xMin.</summary>
    public float xMax
    {
        readonly get => _x + _width;
        set => _width = value - _x;
    }

    /// <summary>The far y edge, y + height; setting it keeps yMin.</summary>
    public float yMax
    {
        readonly get => _y + _height;
        set => _height = value - _y;
    }

    /// <summary>True when the point lies inside: minimum edges included, maximum edges excluded.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    public readonly bool Contains(Vector3 point) => Contains((Vector2)point);

    /// <summary>Like <see cref="Contains(Vector2)"/>; with allowInverse a negative width or height also counts.</summary>
    public readonly bool Contains(Vector3 point, bool allowInverse)
    {
        if (!allowInverse) return Contains(point);
        bool inX = (_width < 0f && point.x <= _x && point.x > _x + _width) ||
                   (_width >= 0f && point.x >= _x && point.x < _x + _width);
        bool inY = (_height < 0f && point.y <= _y && point.y > _y + _height) ||
                   (_height >= 0f && point.y >= _y && point.y < _y + _height);
        return inX && inY;
    }

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>Like <see cref="Overlaps(Rect)"/>; with allowInverse a negative size counts like its positive twin.</summary>
    public readonly bool Overlaps(Rect other, bool allowInverse)
    {
        if (!allowInverse) return Overlaps(other);
        return OrderRect(this).Overlaps(OrderRect(other));
    }

    private static Rect OrderRect(Rect r)
    {
        if (r._width < 0f)
        {
            r._x += r._width;
            r._width = -r._width;
        }
        if (r._height < 0f)
        {
            r._y += r._height;
            r._height = -r._height;
        }
        return r;
    }

    /// <summary>The point at normalised coordinates inside the rectangle (coordinates clamped to [0, 1]).</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathf.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
        Mathf.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    /// <summary>The normalised coordinates of a point (clamped to [0, 1]).</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathf.InverseLerp(rectangle.x, rectangle.xMax, point.x),
        Mathf.InverseLerp(rectangle.y, rectangle.yMax, point.y));

    public static bool operator ==(Rect lhs, Rect rhs) => lhs.Equals(rhs);
    public static bool operator !=(Rect lhs, Rect rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(Rect other) =>
        _x.Equals(other._x) && _y.Equals(other._y) && _width.Equals(other._width) && _height.Equals(other._height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(_x, _y, _width, _height);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>"(x:…, y:…, width:…, height:…)" with two decimals unless a format is given.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format)) format = "F2";
        formatProvider ??= CultureInfo.InvariantCulture;
        return "(x:" + _x.ToString(format, formatProvider) + ", y:" + _y.ToString(format, formatProvider) +
               ", width:" + _width.ToString(format, formatProvider) + ", height:" +
               _height.ToString(format, formatProvider) + ")";
    }
}
