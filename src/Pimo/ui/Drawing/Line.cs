using Engine;

namespace PimoDrawing;

/// <summary>
/// One finger's stroke. It collects positions; each render turns the new ones into a smoothed chain of
/// segments with round caps, then keeps only the last two raw points so the next batch continues the curve.
/// </summary>
public sealed class Line
{
    /// <summary>Raw points normally held between two renders; the buffer grows when rendering lags behind.</summary>
    public const int RawCapacity = 16;
    public const int SmoothCapacity = 1024;

    /// <summary>Moves closer than this to the last point add nothing.</summary>
    public const float MinDistance = 0.01f;

    private LinePoint[]? m_Points;
    private int m_PointCount;
    private LinePoint[]? m_SmoothPoints;
    private int m_SmoothPointCount;
    private LineCap m_Cap;
    private bool m_CapRequired;
    private LineSegment m_Segment;
    private LineVelocity m_Velocity;
    private bool m_IsDirty;

    public Vector2 LastRenderedPoint { get; set; }

    public int PointCount => m_PointCount;
    public int SmoothPointCount => m_SmoothPointCount;
    public bool IsDirty => m_IsDirty;
    internal LinePoint Point(int i) => m_Points![i];
    internal LinePoint SmoothPoint(int i) => m_SmoothPoints![i];

    /// <summary>Starts the stroke at <paramref name="p"/> with the thinnest weight.</summary>
    public void Begin(Vector2 p, Color color, LineOptions options)
    {
        m_Points ??= new LinePoint[RawCapacity];
        m_SmoothPoints ??= new LinePoint[SmoothCapacity];
        m_PointCount = m_SmoothPointCount = 0;
        m_Cap.Reset(options.Overdraw);
        m_Segment.Reset(options.Overdraw);
        m_Velocity.Reset(p, options.VelocityMin, options.VelocityMax, options.VelocitySmoothing);
        float w = Mathf.Lerp(options.WeightMin, options.WeightMax, Mathf.Clamp01((0 - options.VelocityMin) / (options.VelocityMax - options.VelocityMin)));
        AddPoint(new LinePoint(color, p, w));
        m_CapRequired = true;
        m_IsDirty = true;
        LastRenderedPoint = p;
    }

    /// <summary>The finger is at <paramref name="p"/> after a frame of <paramref name="frameSeconds"/>.</summary>
    public void Move(Vector2 p, Color color, LineOptions options, float frameSeconds)
    {
        m_Velocity.Update(p, frameSeconds);
        AddPoint(new LinePoint(color, p, Mathf.Lerp(options.WeightMin, options.WeightMax, m_Velocity.Factor)));
    }

    /// <summary>The last move, then the stroke is capped and drawn even if that move added nothing.</summary>
    public void End(Vector2 p, Color color, LineOptions options, float frameSeconds)
    {
        Move(p, color, options, frameSeconds);
        m_CapRequired = true;
        m_IsDirty = true;
    }

    public void AddPoint(LinePoint point)
    {
        if (m_PointCount > 0 && (point.Position - m_Points![m_PointCount - 1].Position).magnitude <= MinDistance) return;
        m_Points ??= new LinePoint[RawCapacity];
        // More points than the buffer holds arrive only while rendering is held back; keep them all.
        if (m_PointCount == m_Points.Length) Array.Resize(ref m_Points, m_Points.Length * 2);
        m_Points[m_PointCount++] = point;
        m_IsDirty = true;
    }

    public static Vector2 GetBezierPosition(Vector2 a, Vector2 b, Vector2 c, float t) =>
        (1 - t) * (1 - t) * a + 2 * t * (1 - t) * b + t * t * c;

    public static float GetBezierWeight(float a, float b, float c, float t) =>
        (1 - t) * (1 - t) * a + 2 * t * (1 - t) * b + t * t * c;

    /// <summary>Curves through the midpoints of the raw points, with the raw points as controls.</summary>
    public void GenerateSmoothPoints()
    {
        m_SmoothPointCount = 0;
        if (m_PointCount < 3) return;
        m_SmoothPoints ??= new LinePoint[SmoothCapacity];
        for (int k = 2; k < m_PointCount; k++)
        {
            var p0 = m_Points![k - 2];
            var p1 = m_Points[k - 1];
            var p2 = m_Points[k];
            var s = p0.Position + (p1.Position - p0.Position) * 0.5f;
            var e = p1.Position + (p2.Position - p1.Position) * 0.5f;
            float ws = Mathf.Lerp(p0.Weight, p1.Weight, 0.5f), we = Mathf.Lerp(p1.Weight, p2.Weight, 0.5f);
            int n = (int)Mathf.Clamp((s - e).magnitude, 1, 8);
            float t = 0;
            for (int i = 0; i <= n; i++)
            {
                if (m_SmoothPointCount == m_SmoothPoints.Length) Array.Resize(ref m_SmoothPoints, m_SmoothPoints.Length * 2);
                m_SmoothPoints[m_SmoothPointCount++] = new LinePoint(
                    Color.Lerp(p0.Color, p2.Color, Mathf.Clamp01(t)),
                    GetBezierPosition(s, p1.Position, e, t),
                    GetBezierWeight(ws, p1.Weight, we, t));
                t += 1f / n;
            }
        }
    }

    /// <summary>Writes the new part of the stroke into <paramref name="geometry"/>.</summary>
    public void OnRender(LineGeometry geometry)
    {
        if (!m_IsDirty || m_PointCount == 0) return;
        GenerateSmoothPoints();
        bool smooth = m_SmoothPointCount > 0;
        var source = smooth ? m_SmoothPoints! : m_Points!;
        int count = smooth ? m_SmoothPointCount : m_PointCount;
        if (m_CapRequired)
        {
            m_Cap.Update(source[count - 1]);
            m_Cap.Apply(geometry);
        }
        for (int i = 1; i < count; i++)
        {
            m_Segment.Update(source[i - 1], source[i]);
            m_Segment.Apply(geometry);
            if (Vector2.Dot(m_Segment.NormalA, m_Segment.NormalB) < 0)
            {
                m_Cap.Update(source[i - 1]);
                m_Cap.Apply(geometry);
            }
        }
        if (m_PointCount > 2)
        {
            m_Points![0] = m_Points[m_PointCount - 2];
            m_Points[1] = m_Points[m_PointCount - 1];
            m_PointCount = 2;
            LastRenderedPoint = m_SmoothPoints![m_SmoothPointCount - 1].Position;
        }
        m_CapRequired = false;
        m_IsDirty = false;
    }
}
