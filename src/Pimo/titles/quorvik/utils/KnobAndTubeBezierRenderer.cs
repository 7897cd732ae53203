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

    public int KnobVertCount { get => m_KnobVertCount; set => m_KnobVertCount = value; }

    /// <summary>Per sample a knob of a centre and its rim, per segment a quad of four.</summary>
    public override int VertexCount => KnobAndTubeVertexCount(m_KnobVertCount);

    protected override void UpdateMeshVertices() => UpdateKnobAndTubeVertices(m_KnobVertCount);

    protected override int[] BuildTriangles() => BuildKnobAndTubeTriangles(m_KnobVertCount);

    protected override void UpdateMeshColours() => UpdateKnobAndTubeColours();
}
