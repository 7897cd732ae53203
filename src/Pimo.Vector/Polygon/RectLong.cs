/*
 * Stores a grid rectangle as one corner plus signed extents and derives its true edges on each
 * read, as the smaller and larger of the two ends. Edge setters rewrite those same fields, so
 * order matters: the maximum setters measure from the stored position, and the methods that set
 * both corners therefore move the minimum first. Containment, overlap and growth read the derived
 * edges and accept negative sizes, while equality and hashing compare the raw fields.
 */
using System.Globalization;
using PimoPolygon;

namespace PimoVectorGraphics;

/// <summary>
/// An axis-aligned rectangle on the fixed-point grid as a position and a size; the size may be negative, so
/// the position is not necessarily the smaller edge.
/// </summary>
public struct RectLong : IEquatable<RectLong>
{
    private long m_XMin;
    private long m_YMin;
    private long m_Width;
    private long m_Height;

    public RectLong(long xMin, long yMin, long width, long height)
    {
        m_XMin = xMin;
        m_YMin = yMin;
        m_Width = width;
        m_Height = height;
    }

    public RectLong(PolyPoint position, PolyPoint size) : this(position.X, position.Y, size.X, size.Y) { }

    public static RectLong zero => default;

    /// <summary>
    /// The corners are not reordered: a maximum below its minimum gives a negative size, so 10 to 6
    /// is stored as x 10, width -4.
    /// </summary>
    public static RectLong MinMaxRect(long xmin, long ymin, long xmax, long ymax) =>
        new(xmin, ymin, xmax - xmin, ymax - ymin);

    public static RectLong MinMaxRect(PolyPoint min, PolyPoint max) => MinMaxRect(min.X, min.Y, max.X, max.Y);

    public long x { readonly get => m_XMin; set => m_XMin = value; }
    public long y { readonly get => m_YMin; set => m_YMin = value; }
    public long width { readonly get => m_Width; set => m_Width = value; }
    public long height { readonly get => m_Height; set => m_Height = value; }

    public PolyPoint position
    {
        readonly get => new(m_XMin, m_YMin);
        set
        {
            m_XMin = value.X;
            m_YMin = value.Y;
        }
    }

    public PolyPoint size
    {
        readonly get => new(m_Width, m_Height);
        set
        {
            m_Width = value.X;
            m_Height = value.Y;
        }
    }

    /// <summary>
    /// Integer halving truncates toward zero, so a width of 5 puts the centre 2 from the position
    /// and a width of -5 puts it at -2.
    /// </summary>
    public readonly PolyPoint center => new(m_XMin + m_Width / 2, m_YMin + m_Height / 2);

    public long xMin
    {
        readonly get => Math.Min(m_XMin, m_XMin + m_Width);
        set
        {
            // Read before the position changes, because xMax depends on it. With x 10 and width -4
            // the edges are 6 and 10; setting xMin to 2 stores x 2, width 8.
            long oldMax = xMax;
            m_XMin = value;
            m_Width = oldMax - m_XMin;
        }
    }

    public long yMin
    {
        readonly get => Math.Min(m_YMin, m_YMin + m_Height);
        set
        {
            long oldMax = yMax;
            m_YMin = value;
            m_Height = oldMax - m_YMin;
        }
    }

    public long xMax
    {
        readonly get => Math.Max(m_XMin, m_XMin + m_Width);
        // Keeps the stored position and changes only the width, which turns negative for a value
        // left of that position.
        set => m_Width = value - m_XMin;
    }

    public long yMax
    {
        readonly get => Math.Max(m_YMin, m_YMin + m_Height);
        set => m_Height = value - m_YMin;
    }

    public PolyPoint min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.X;
            yMin = value.Y;
        }
    }

    public PolyPoint max
    {
        readonly get => new(xMax, yMax);
        set
        {
            m_Width = value.X - m_XMin;
            m_Height = value.Y - m_YMin;
        }
    }

    public void SetMinMax(PolyPoint minPosition, PolyPoint maxPosition)
    {
        // Must come first: it puts the stored position at the minimum, from which both sizes are
        // then measured.
        min = minPosition;
        m_Width = maxPosition.X - m_XMin;
        m_Height = maxPosition.Y - m_YMin;
    }

    public void ClampToBounds(RectLong bounds)
    {
        // The position is clamped first because the size limits below use its new value: within 0
        // to 10, x -5 and width 20 become x 0, width 10.
        position = new PolyPoint(Math.Max(Math.Min(bounds.xMax, m_XMin), bounds.xMin),
            Math.Max(Math.Min(bounds.yMax, m_YMin), bounds.yMin));
        size = new PolyPoint(Math.Min(bounds.xMax - m_XMin, m_Width), Math.Min(bounds.yMax - m_YMin, m_Height));
    }

    public void Encapsulate(RectLong other)
    {
        // Both corners are worked out before any field is written. A zero-size rectangle still
        // counts as a point, so encapsulating one at the origin stretches the result to (0, 0).
        var newMin = new PolyPoint(Math.Min(xMin, other.xMin), Math.Min(yMin, other.yMin));
        var newMax = new PolyPoint(Math.Max(xMax, other.xMax), Math.Max(yMax, other.yMax));
        min = newMin;
        m_Width = newMax.X - m_XMin;
        m_Height = newMax.Y - m_YMin;
    }

    /// <summary>The maximum edges are outside.</summary>
    public readonly bool Contains(PolyPoint position) =>
        position.X >= xMin && position.Y >= yMin && position.X < xMax && position.Y < yMax;

    /// <summary>Rectangles that only touch do not overlap.</summary>
    public readonly bool Overlaps(RectLong other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>
    /// Compares the stored form, not the area covered: x 10, width -4 differs from x 6, width 4.
    /// </summary>
    public readonly bool Equals(RectLong other) =>
        m_XMin == other.m_XMin && m_YMin == other.m_YMin && m_Width == other.m_Width && m_Height == other.m_Height;

    public override readonly bool Equals(object? other) => other is RectLong r && Equals(r);
    public static bool operator ==(RectLong a, RectLong b) => a.Equals(b);
    public static bool operator !=(RectLong a, RectLong b) => !a.Equals(b);

    private static int Hash(long v) => (int)v ^ (int)(v >> 32);

    public override readonly int GetHashCode() =>
        Hash(m_XMin) ^ (Hash(m_Width) << 2) ^ (Hash(m_YMin) >> 2) ^ (Hash(m_Height) >> 1);

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0}, y:{1}, width:{2}, height:{3})",
            m_XMin, m_YMin, m_Width, m_Height);
}
