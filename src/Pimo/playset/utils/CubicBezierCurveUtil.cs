using Engine;
using PimoUtils;

namespace PimoPlayset.Utils;

public static class CubicBezierCurveUtil
{
    /// <summary>
    /// The parameter in [0, 1] nearest the position, by bisection: of the interval's two quarter points the strictly
    /// nearer one keeps its half (ties go right) until the interval is narrower than the threshold. It finds the
    /// nearest point when the distance has one minimum along the curve.
    /// </summary>
    public static float GetClosestParam(Vector3 position, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float threshold)
    {
        float b = 0f, e = 1f;
        while (true)
        {
            float m = (b + e) / 2f;
            // Past the float's own resolution the interval stops shrinking: that is as near as it gets.
            if (e - b < threshold || m <= b || m >= e) return m;
            float q1 = (b + m) / 2f, q3 = (m + e) / 2f;
            float d1 = (MathUtil.Bezier(p0, p1, p2, p3, q1) - position).sqrMagnitude;
            float d3 = (MathUtil.Bezier(p0, p1, p2, p3, q3) - position).sqrMagnitude;
            if (d1 < d3) e = m;
            else b = m;
        }
    }
}
