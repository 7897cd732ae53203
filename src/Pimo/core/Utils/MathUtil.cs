using Engine;

namespace PimoUtils;

/// <summary>A point in polar coordinates (angle in radians).</summary>
public struct Polar
{
    public float Radius;
    public float Theta;

    public Polar(float radius, float theta)
    {
        Radius = radius;
        Theta = theta;
    }
}

/// <summary>A point in spherical coordinates (angles in radians; Phi measured from +z).</summary>
public struct Spherical
{
    public float Radius;
    public float Theta;
    public float Phi;

    public Spherical(float radius, float theta, float phi)
    {
        Radius = radius;
        Theta = theta;
        Phi = phi;
    }
}

/// <summary>The shared geometry kit: Bezier points, wrapped angles, periodic wrapping, coordinates, the Gaussian.</summary>
public static class MathUtil
{
    public const float SQRT_TWO_PI = 2.5066283f;

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector3 BezierTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return -3f * u * u * p0 + (3f * u * u - 6f * u * t) * p1 + (6f * u * t - 3f * t * t) * p2 + 3f * t * t * p3;
    }

    /// <summary>-1 or +1 with equal chance, from the shared random generator.</summary>
    public static int RandomSign() => Engine.Random.Range(0, 2) == 0 ? 1 : -1;

    public static float SignedAngle(Vector3 from, Vector3 to) => SignedAngle(from, to, new Vector3(0f, 0f, 1f));

    /// <summary>
    /// The angle from one direction to another in degrees (0 to 180), negative when their cross product points
    /// away from the positive axis; 0 for parallel or opposite directions.
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 positiveAxis)
    {
        var cross = Vector3.Cross(from, to);
        if (cross.sqrMagnitude == 0f) return 0f;
        float angle = Vector3.Angle(from, to);
        return Vector3.Dot(cross, positiveAxis) < 0f ? -angle : angle;
    }

    public static Vector3 PolarToCartesian(Polar polar) =>
        Quaternion.AngleAxis(polar.Theta * 57.29578f, new Vector3(0f, 0f, 1f)) * new Vector3(polar.Radius, 0f, 0f);

    public static Polar CartesianToPolar(Vector3 v) => new(v.magnitude, MathF.Atan2(v.y, v.x));

    public static Vector3 SphericalToCartesian(Spherical spherical) =>
        SphericalToCartesian(spherical.Radius, spherical.Theta, spherical.Phi);

    public static Vector3 SphericalToCartesian(float r, float theta, float phi) =>
        new(r * MathF.Cos(theta) * MathF.Sin(phi), r * MathF.Sin(theta) * MathF.Sin(phi), r * MathF.Cos(phi));

    /// <summary>The zero vector gives a not-a-number <c>Phi</c>.</summary>
    public static Spherical CartesianToSpherical(Vector3 v)
    {
        float length = v.magnitude;
        return new Spherical(length, MathF.Atan2(v.y, v.x), MathF.Acos(v.z / length));
    }

    /// <summary>The angle wrapped into (-180, 180].</summary>
    public static float WrappedAngle(float degrees) => WrappedPeriodic(degrees, 360f);

    /// <summary>The angle wrapped into (0, 360]: 0 gives 360.</summary>
    public static float PositiveAngle(float degrees) => WrappedAngle(degrees - 180f) + 180f;

    /// <summary>t wrapped into (-p/2, p/2] with p the absolute period; a period of 0 gives not-a-number.</summary>
    public static float WrappedPeriodic(float t, float period)
    {
        float p = MathF.Abs(period);
        float r = t % p;
        if (r <= -p / 2f) r += p;
        else if (r > p / 2f) r -= p;
        return r;
    }

    public static float WrappedPeriodic(float t, float period, float shift) => WrappedPeriodic(t - shift, period) + shift;

    public static float Gaussian01(float x) => MathF.Exp(-x * x / 2f) / SQRT_TWO_PI;

    public static float Gaussian(float mean, float standardDeviation, float x)
    {
        float z = (x - mean) / standardDeviation;
        return MathF.Exp(-z * z / 2f) / SQRT_TWO_PI / standardDeviation;
    }
}
