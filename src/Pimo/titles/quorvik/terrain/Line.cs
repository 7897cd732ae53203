using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>The thin dashed line along the road: dashes of half a period, as close to 0.5 long as fits evenly.</summary>
public class Line : CurveBand
{
    public const float Size = 0.03125f;
    public const float Spacing = 0.5f;

    [SerializeField] private float m_Resolution = 20f;
    [SerializeField] private Vector2 m_Range;

    public Line() => m_Range = new Vector2(0f, 1f);

    public float Resolution { get => m_Resolution; set => m_Resolution = value; }

    public Vector2 Range => m_Range;

    protected override float BandResolution => m_Resolution;

    protected override Vector2 BandRange => m_Range;

    /// <summary>The length of the polyline through the line's points; 0 without a curve.</summary>
    public float GetLength()
    {
        var curve = GetComponentInParent<TileCurve>();
        return curve is null ? 0f : GetLength(curve);
    }

    private float GetLength(TileCurve curve)
    {
        var n = PointCount(curve);
        var previous = curve.PointAt(m_Range.x);
        var length = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = curve.PointAt(ParameterAt(i, n));
            length += Vector2.Distance(previous, p);
            previous = p;
        }
        return length;
    }

    /// <summary>
    /// The length divided by the whole number of target-sized steps that fit in it; 0 (no dashes) for a line of no
    /// length, whose steps would be 0 / 0.
    /// </summary>
    public static float GetSpacing(float length, float target) =>
        length > 0f ? length / target / Mathf.Floor(length / target) * target : 0f;

    private sealed class Walk
    {
        public float Period;
        public float Walked;
        public Vector2 Previous;
    }

    protected override object? Begin(TileCurve curve, int pointCount) =>
        new Walk { Period = GetSpacing(GetLength(curve), Spacing), Previous = curve.PointAt(m_Range.x) };

    /// <summary>
    /// In a dash while the distance walked, modulo the period, is under half of it. A line shorter than one step
    /// has an infinite period and is solid; one of no length has no period and draws nothing.
    /// </summary>
    protected override bool Pair(TileCurve curve, object? walk, int i, int n, float t, Vector2 p, out Vector3 upper, out Vector3 lower)
    {
        var w = (Walk)walk!;
        w.Walked += Vector2.Distance(w.Previous, p);
        w.Previous = p;
        Across(curve, i, n, t, p, Size, out upper, out lower);
        return w.Walked % w.Period < w.Period * 0.5f;
    }
}
