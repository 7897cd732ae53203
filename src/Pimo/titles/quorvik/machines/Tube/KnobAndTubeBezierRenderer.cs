/*
 * Fills the base renderer's vertex, triangle and colour arrays for a beaded tube. For each sample
 * the vertices of the quad to the next sample come first, then the knob's centre and its rim; the
 * last sample has only a knob. UpdateMeshVertices and BuildTriangles walk the samples separately
 * but rely on this same layout, and VertexCount must match it, so a change to one needs the others
 * changed too.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace Quorvik.Utils;

/// <summary>
/// A tube of beads along the curve: a disc (a knob) at every sample point and a straight quad between each two, so
/// the joints stay round however sharply the curve bends. One colour for the whole tube.
/// </summary>
public class KnobAndTubeBezierRenderer : BezierRenderer
{
    [SerializeField] protected int m_KnobVertCount = 12;

    /// <summary>
    /// The vertex count, rim positions and triangle indices all depend on this number, so vertices
    /// and triangles have to be rebuilt together after it changes.
    /// </summary>
    public int KnobVertCount { get => m_KnobVertCount; set => m_KnobVertCount = value; }

    /// <summary>Per sample a knob of a centre and its rim, per segment a quad of four.</summary>
    public override int VertexCount => (m_KnobVertCount + 5) * m_SampleCount - 4;

    protected override void UpdateMeshVertices()
    {
        if (MeshVertices is not { } vertices || m_CurvePoints is not { } points) return;
        var n = points.Length;
        var k = m_KnobVertCount;
        // At least 1, so a single point doesn't divide by zero below.
        var last = Mathf.Max(n - 1, 1);
        var a = HalfWidthAt(0f);
        // The side used when there is no segment at all; otherwise the last knob keeps the side of
        // the segment before it.
        var s = new Vector3(0f, 1f, 0f);
        var v = 0;
        for (var i = 0; i < n; i++)
        {
            // Half width at the far end of this segment, handed on as the next sample's own, so a
            // quad and the knob it runs into agree in width.
            var c = m_ThicknessMode == ThicknessMode.Constant ? a : HalfWidthAt((i + 1) / (float)last);
            if (i < n - 1)
            {
                var d = (points[i + 1] - points[i]).normalized;
                s = Side(d);
                // An array too short for the curve ends the filling here, leaving the remaining
                // vertices as they were.
                if (v + 4 > vertices.Length) return;
                vertices[v++] = points[i] + a * s;
                vertices[v++] = points[i] - a * s;
                vertices[v++] = points[i + 1] + c * s;
                vertices[v++] = points[i + 1] - c * s;
            }
            if (v + 1 + k > vertices.Length) return;
            vertices[v++] = points[i];
            // Starting the rim at the side direction puts its first point on a corner of the quad;
            // with an even count, such as 12, point 6 falls on the opposite corner.
            var start = MathF.Atan2(s.y, s.x);
            for (var j = 0; j < k; j++)
            {
                var theta = start + 2f * MathF.PI * j / k;
                vertices[v++] = points[i] + a * new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f);
            }
            a = c;
        }
    }

    protected override int[] BuildTriangles()
    {
        var n = m_CurvePoints?.Length ?? 0;
        var k = m_KnobVertCount;
        if (n < 1 || k < 1) return [];
        // Three indices for each of k rim triangles per knob and six per quad, with one quad fewer
        // than samples: k = 12 and n = 10 give 3 × (120 + 20) - 6 = 414, which is 360 + 54.
        var indices = new int[Math.Max(0, 3 * (k * n + 2 * n) - 6)];
        var o = 0;
        var b = 0;
        for (var i = 0; i < n; i++)
        {
            if (i < n - 1)
            {
                indices[o++] = b;
                indices[o++] = b + 1;
                indices[o++] = b + 2;
                indices[o++] = b + 2;
                indices[o++] = b + 1;
                indices[o++] = b + 3;
                b += 4;
            }
            var m = b;
            for (var j = 0; j < k - 1; j++)
            {
                indices[o++] = m + 1 + j;
                indices[o++] = m;
                indices[o++] = m + 2 + j;
            }
            // Closes the fan from the last rim point back to the first.
            indices[o++] = m + k;
            indices[o++] = m;
            indices[o++] = m + 1;
            b += 1 + k;
        }
        return indices;
    }

    protected override void UpdateMeshColours()
    {
        if (MeshColours is not { } colours) return;
        switch (m_ColourMode)
        {
            case ColourMode.Constant:
                Color32 constant = m_ConstantColour;
                Array.Fill(colours, constant);
                break;
            case ColourMode.Gradient:
                // Only the gradient's start is used, since the tube has one colour; without a
                // gradient it is white.
                Color32 first = m_ColourGradient?.Evaluate(0f) ?? Color.white;
                Array.Fill(colours, first);
                break;
        }
    }
}
