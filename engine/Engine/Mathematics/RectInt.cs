namespace Engine;

/// <summary>
/// A rectangle of ints given by its corner (x, y) and size; xMax is x + width. Containment includes the
/// minimum edges and excludes the maximum ones, so a cell grid of width w holds x = 0 … w − 1.
/// </summary>
public struct RectInt : IEquatable<RectInt>
{
    public int x;
    public int y;
    public int width;
    public int height;

    public RectInt(int xMin, int yMin, int width, int height)
    {
        x = xMin;
        y = yMin;
        this.width = width;
        this.height = height;
    }

    public RectInt(Vector2Int position, Vector2Int size)
    {
        x = position.x;
        y = position.y;
        width = size.x;
        height = size.y;
    }

    /// <summary>The x edge; setting it keeps xMax.</summary>
    public int xMin
    {
        readonly get => x;
        set
        {
            int oldMax = xMax;
            x = value;
            width = oldMax - x;
        }
    }

    /// <summary>The y edge; setting it keeps yMax.</summary>
    public int yMin
    {
        readonly get => y;
        set
        {
            int oldMax = yMax;
            y = value;
            height = oldMax - y;
        }
    }

    /// <summary>The far x edge; setting it keeps xMin.</summary>
    public int xMax
    {
        readonly get => x + width;
        set => width = value - x;
    }

    /// <summary>The far y edge; setting it keeps yMin.</summary>
    public int yMax
    {
        readonly get => y + height;
        set => height = value - y;
    }

    public Vector2Int position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    public Vector2Int size
    {
        readonly get => new(width, height);
        set
        {
            width = value.x;
            height = value.y;
        }
    }

    public readonly Vector2Int min => new(xMin, yMin);
    public readonly Vector2Int max => new(xMax, yMax);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);

    public void SetMinMax(Vector2Int minPosition, Vector2Int maxPosition)
    {
        x = minPosition.x;
        y = minPosition.y;
        width = maxPosition.x - minPosition.x;
        height = maxPosition.y - minPosition.y;
    }

    /// <summary>Clamps this rectangle to lie within bounds.</summary>
    public void ClampToBounds(RectInt bounds)
    {
        int nx = Math.Max(Math.Min(bounds.xMax, x), bounds.xMin);
        int ny = Math.Max(Math.Min(bounds.yMax, y), bounds.yMin);
        int nw = Math.Min(bounds.xMax, x + width) - nx;
        int nh = Math.Min(bounds.yMax, y + height) - ny;
        x = nx;
        y = ny;
        width = Math.Max(0, nw);
        height = Math.Max(0, nh);
    }

    public readonly bool Contains(Vector2Int position) =>
        position.x >= xMin && position.y >= yMin && position.x < xMax && position.y < yMax;

    /// <summary>True when the rectangles share at least one cell.</summary>
    public readonly bool Overlaps(RectInt other) =>
        other.xMin < xMax && other.xMax > xMin && other.yMin < yMax && other.yMax > yMin;

    public static bool operator ==(RectInt lhs, RectInt rhs) => lhs.Equals(rhs);
    public static bool operator !=(RectInt lhs, RectInt rhs) => !lhs.Equals(rhs);

    public readonly bool Equals(RectInt other) =>
        x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is RectInt other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => "(x:" + x + ", y:" + y + ", width:" + width + ", height:" + height + ")";
}
