/*
 * Holds the data and mesh-building steps behind a stroke. LineVelocity turns finger movement into
 * a factor from 0 to 1, which Line uses to pick a weight between the limits in LineOptions. The
 * resulting LinePoints go to LineSegment and LineCap, whose Update stores the points and whose
 * Apply appends triangles to a shared LineGeometry. Room must be reserved there before vertices or
 * triangles are added, and CopyToMesh hands over the filled part of the arrays.
 */
using Engine;
using Engine.Rendering;

namespace PimoDrawing;

/// <summary>One point of a stroke: colour, position and half the width of its solid core.</summary>
public struct LinePoint
{
    public Color Color;
    public Vector2 Position;
    public float Weight;

    public LinePoint(Color color, Vector2 position, float weight)
    {
        Color = color;
        Position = position;
        Weight = weight;
    }

    /// <summary>
    /// Keeps red, green and blue so that the fringe fades in opacity alone and does not darken
    /// towards its edge.
    /// </summary>
    public Color Transparent => new(Color.r, Color.g, Color.b, 0);
}

/// <summary>How strokes look: the soft fringe and how the finger's speed sets the width.</summary>
[Serializable]
public struct LineOptions
{
    /// <summary>
    /// Width of the fringe outside the core, in position units: weight 0.1 with overdraw 0.01 fades
    /// out 0.11 from the centre line.
    /// </summary>
    public float Overdraw;
    public float VelocityMax;
    public float VelocityMin;
    /// <summary>
    /// Share of the latest speed in each new average; 0.2 keeps 80% of the old average, so the
    /// width changes gradually.
    /// </summary>
    public float VelocitySmoothing;
    public float WeightMax;
    public float WeightMin;

    public static LineOptions Defaults => new()
    {
        Overdraw = 0.01f,
        VelocityMax = 150,
        VelocityMin = 10,
        VelocitySmoothing = 0.2f,
        WeightMax = 0.2f,
        WeightMin = 0.1f,
    };

    public void Reset() => this = Defaults;
}

/// <summary>The finger's speed, averaged over moves.</summary>
public struct LineVelocity
{
    public float Average;
    public float Current;
    public float Max;
    public float Min;
    public Vector2 Position;
    public float Smoothing;

    public void Reset(Vector2 position, float min, float max, float smoothing)
    {
        Average = Current = 0;
        Position = position;
        Min = min;
        Max = max;
        Smoothing = smoothing;
    }

    /// <summary>Folds the previous speed into the average, then measures the speed of this move.</summary>
    public void Update(Vector2 position, float frameSeconds)
    {
        // Current still holds the previous move's speed here, so a speed reaches the width one
        // move late. At a steady 100 with smoothing 0.2, the average after three moves runs 0, 20,
        // 36.
        Average = (1 - Smoothing) * Average + Smoothing * Current;
        // A frame of no length counts as standing still instead of dividing by zero.
        Current = frameSeconds > 0 ? (position - Position).magnitude / frameSeconds : 0;
        Position = position;
    }

    /// <summary>
    /// With limits 10 and 150 an average of 80 gives 0.5; speeds outside the limits are held at 0
    /// or 1.
    /// </summary>
    public readonly float Factor => Mathf.Clamp((Average - Min) / (Max - Min), 0, 1);
}

/// <summary>The vertices, triangles and colours of one render, reused from render to render.</summary>
public sealed class LineGeometry
{
    /// <summary>
    /// Entries at or beyond the matching count are spare room or leftovers from an earlier render.
    /// </summary>
    public Color[] Colors = [];
    public int ColorCount;
    public int[] Triangles = [];
    public int TriangleCount;
    public Vector3[] Vertices = [];
    public int VertexCount;

    public void AddColorCapacity(int n) => Grow(ref Colors, ColorCount, n);
    public void AddTriangleCapacity(int n) => Grow(ref Triangles, TriangleCount, n);
    public void AddVertexCapacity(int n) => Grow(ref Vertices, VertexCount, n);

    private static void Grow<T>(ref T[] array, int count, int n)
    {
        // The count never exceeds the length, so adding n to the length is enough: an empty array
        // asked for 8 gets 8, and once those are filled the next 8 make it 16.
        if (array.Length < count + n) Array.Resize(ref array, array.Length + n);
    }

    public void Reset() => ColorCount = TriangleCount = VertexCount = 0;

    public void CopyToMesh(Mesh mesh)
    {
        // Old triangles must go before a possibly shorter vertex array arrives, and the vertices
        // must be set before the triangles that index them.
        mesh.Clear();
        mesh.vertices = Vertices[..VertexCount];
        mesh.triangles = Triangles[..TriangleCount];
        mesh.colors = Colors[..ColorCount];
        mesh.RecalculateBounds();
    }

    internal void AddVertex(Vector2 p, Color c)
    {
        // Vertex and colour are added together, which keeps both counts equal as the mesh needs
        // one colour per vertex.
        Vertices[VertexCount++] = new Vector3(p.x, p.y, 0);
        Colors[ColorCount++] = c;
    }

    internal void AddTriangle(int a, int b, int c)
    {
        Triangles[TriangleCount++] = a;
        Triangles[TriangleCount++] = b;
        Triangles[TriangleCount++] = c;
    }
}

/// <summary>One straight piece of a stroke: a solid core between two points with a fading fringe on each side.</summary>
public struct LineSegment
{
    public Vector2 NormalA;
    public Vector2 NormalB;
    public float Overdraw;
    public LinePoint PointA;
    public LinePoint PointB;

    /// <summary>
    /// Leaves both points zero, which Update takes as the sign that no piece came before.
    /// </summary>
    public void Reset(float overdraw) => this = new LineSegment { Overdraw = overdraw };

    private static Vector2 Normal(Vector2 x, Vector2 y)
    {
        // The direction turned a quarter left: from (0, 0) to (1, 0) it gives (0, 1). Two equal
        // points give a zero vector instead of a division by zero.
        var n = new Vector2(x.y - y.y, y.x - x.x);
        float m = n.magnitude;
        return m > 0 ? n / m : Vector2.zero;
    }

    private static bool IsZero(LinePoint p) =>
        p.Position == Vector2.zero && p.Weight == 0 && p.Color == default;

    /// <summary>Moves to the next piece; consecutive pieces share the normal at their joint.</summary>
    public void Update(LinePoint a, LinePoint b)
    {
        // Must run before PointA and PointB are overwritten, as they still hold the previous
        // piece. Its normal becomes this piece's start normal, so the edges meet without a gap; a
        // first piece uses its own normal at both ends.
        NormalA = IsZero(PointA) && IsZero(PointB) ? Normal(a.Position, b.Position) : Normal(PointA.Position, PointB.Position);
        NormalB = Normal(a.Position, b.Position);
        PointA = a;
        PointB = b;
    }

    public void Apply(LineGeometry g)
    {
        g.AddColorCapacity(8);
        g.AddTriangleCapacity(18);
        g.AddVertexCapacity(8);
        // Indices are relative to the vertices already present. From v on come the core's two
        // corners at A, its two at B, the fringe on the normal's side, then the fringe on the
        // other side; each of these three strips is two triangles.
        int v = g.VertexCount;
        Vector2 a = PointA.Position, b = PointB.Position, na = NormalA, nb = NormalB;
        float wa = PointA.Weight, wb = PointB.Weight, o = Overdraw;
        g.AddVertex(a + wa * na, PointA.Color);
        g.AddVertex(a - wa * na, PointA.Color);
        g.AddVertex(b + wb * nb, PointB.Color);
        g.AddVertex(b - wb * nb, PointB.Color);
        g.AddVertex(a + (wa + o) * na, PointA.Transparent);
        g.AddVertex(b + (wb + o) * nb, PointB.Transparent);
        g.AddVertex(a - (wa + o) * na, PointA.Transparent);
        g.AddVertex(b - (wb + o) * nb, PointB.Transparent);
        g.AddTriangle(v + 0, v + 2, v + 1);
        g.AddTriangle(v + 1, v + 2, v + 3);
        g.AddTriangle(v + 4, v + 5, v + 0);
        g.AddTriangle(v + 0, v + 5, v + 2);
        g.AddTriangle(v + 1, v + 3, v + 6);
        g.AddTriangle(v + 6, v + 3, v + 7);
    }
}

/// <summary>A round end or joint: a disc of the point's weight with a fading fringe.</summary>
public struct LineCap
{
    public const int Wedges = 30;
    public float Overdraw;
    public LinePoint Point;

    public void Reset(float overdraw) => this = new LineCap { Overdraw = overdraw };

    public void Update(LinePoint point) => Point = point;

    public void Apply(LineGeometry g)
    {
        // Each wedge has its own 5 vertices and 3 triangles, so one cap takes 150 vertices and 270
        // indices.
        g.AddColorCapacity(5 * Wedges);
        g.AddTriangleCapacity(9 * Wedges);
        g.AddVertexCapacity(5 * Wedges);
        const float Step = 360f / 29f;
        var p = Point.Position;
        float w = Point.Weight, o = Overdraw;
        for (int i = 0; i < Wedges; i++)
        {
            float t1 = (i - 1) * Step * Mathf.Deg2Rad, t2 = i * Step * Mathf.Deg2Rad;
            var d1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            var d2 = new Vector2(MathF.Cos(t2), MathF.Sin(t2));
            int v = g.VertexCount;
            g.AddVertex(p, Point.Color);
            g.AddVertex(p + w * d1, Point.Color);
            g.AddVertex(p + w * d2, Point.Color);
            g.AddVertex(p + (w + o) * d1, Point.Transparent);
            g.AddVertex(p + (w + o) * d2, Point.Transparent);
            // One triangle fills the core from the centre; the next two join its rim to the
            // transparent outer rim.
            g.AddTriangle(v + 0, v + 1, v + 2);
            g.AddTriangle(v + 3, v + 4, v + 1);
            g.AddTriangle(v + 1, v + 4, v + 2);
        }
    }
}
