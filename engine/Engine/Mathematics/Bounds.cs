using System.Globalization;

namespace Engine;

/// <summary>
/// An axis-aligned box given by its centre and extents (half its size). Touching boxes intersect, and points on
/// the surface are contained. <c>==</c> compares centre and extents approximately.
/// </summary>
public struct Bounds : IEquatable<Bounds>, IFormattable
{
    private Vector3 _center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    public Vector3 center { readonly get => _center; set => _center = value; }

    /// <summary>The full size, twice the extents.</summary>
    public Vector3 size { readonly get => _extents * 2f; set => _extents = value * 0.5f; }

    public Vector3 extents { readonly get => _extents; set => _extents = value; }

    /// <summary>The minimum corner; setting it keeps the maximum corner.</summary>
    public Vector3 min { readonly get => _center - _extents; set => SetMinMax(value, max); }

    /// <summary>The maximum corner; setting it keeps the minimum corner.</summary>
    public Vector3 max { readonly get => _center + _extents; set => SetMinMax(min, value); }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>Grows the box to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    /// <summary>Grows the box to include the other box.</summary>
    public void Encapsulate(Bounds bounds)
    {
        Encapsulate(bounds._center - bounds._extents);
        Encapsulate(bounds._center + bounds._extents);
    }

    /// <summary>Grows the size by amount along every axis (half on each side).</summary>
    public void Expand(float amount)
    {
        amount *= 0.5f;
        _extents += new Vector3(amount, amount, amount);
    }

    /// <summary>Grows the size by amount per axis (half on each side).</summary>
    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds bounds)
    {
        Vector3 aMin = min, aMax = max, bMin = bounds.min, bMax = bounds.max;
        return aMin.x <= bMax.x && aMax.x >= bMin.x && aMin.y <= bMax.y && aMax.y >= bMin.y &&
               aMin.z <= bMax.z && aMax.z >= bMin.z;
    }

    /// <summary>True when the point is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y && point.z >= lo.z &&
               point.z <= hi.z;
    }

    /// <summary>The point of the box nearest to point (point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return new Vector3(Math.Clamp(point.x, lo.x, hi.x), Math.Clamp(point.y, lo.y, hi.y),
            Math.Clamp(point.z, lo.z, hi.z));
    }

    /// <summary>The squared distance from the point to the box (0 inside).</summary>
    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).sqrMagnitude;

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>
    /// True when the ray (a half-line) meets the box; distance is how far along the ray it enters, 0 when the
    /// ray starts inside.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        Vector3 lo = min, hi = max, o = ray.origin, d = ray.direction;
        double tMin = double.NegativeInfinity, tMax = double.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            double oa = o[axis], da = d[axis], l = lo[axis], h = hi[axis];
            if (da == 0)
            {
                if (oa < l || oa > h)
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            double t1 = (l - oa) / da, t2 = (h - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
        }
        if (tMax < 0 || tMin > tMax)
        {
            distance = 0f;
            return false;
        }
        distance = (float)Math.Max(tMin, 0);
        return true;
    }

    /// <summary>Approximate equality of centre and extents.</summary>
    public static bool operator ==(Bounds lhs, Bounds rhs) => lhs._center == rhs._center && lhs._extents == rhs._extents;
    public static bool operator !=(Bounds lhs, Bounds rhs) => !(lhs == rhs);

    /// <summary>Exact equality of centre and extents.</summary>
    public readonly bool Equals(Bounds other) => _center.Equals(other._center) && _extents.Equals(other._extents);
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>"Center: (…), Extents: (…)".</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return "Center: " + _center.ToString(format, formatProvider) + ", Extents: " +
               _extents.ToString(format, formatProvider);
    }
}
