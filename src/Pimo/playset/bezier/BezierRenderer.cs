#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoUtils;

namespace PimoPlayset.Bezier;

/// <summary>
/// A rig's soft limb (an arm, a neck, a tail): a ribbon along a cubic Bezier curve through four control transforms,
/// which also answers the curve's points and tangents. Limbs refresh it from their part driver once per rig update
/// (<see cref="BezierRibbonRenderer.ManualUpdate"/> works while the renderer is disabled).
/// </summary>
public class BezierRenderer : BezierRibbonRenderer
{
    /// <summary>The curve's derivative at <paramref name="t"/> (not normalised), in the renderer's local space.</summary>
    public virtual Vector3 TangentAt(float t)
    {
        var tr = Transform;
        return MathUtil.BezierTangent(tr.InverseTransformPoint(m_StartPoint!.position), tr.InverseTransformPoint(m_StartControl!.position),
            tr.InverseTransformPoint(m_EndControl!.position), tr.InverseTransformPoint(m_EndPoint!.position), t);
    }
}

/// <summary>
/// A limb of beads: a disc (a knob) at every sample point and a straight quad between each two, so the joints stay
/// round however sharply the limb bends. One colour for the whole limb.
/// </summary>
public class KnobAndTubeBezierRenderer : BezierRenderer
{
    // The number of verts around the circle of each knob.
    [SerializeField] protected int m_KnobVertCount = 12;

    public int KnobVertCount { get => m_KnobVertCount; set => m_KnobVertCount = value; }

    /// <summary>Per sample a knob of a centre and its rim, per segment a quad of four.</summary>
    public override int VertexCount => KnobAndTubeVertexCount(m_KnobVertCount);

    protected override void UpdateMeshVertices() => UpdateKnobAndTubeVertices(m_KnobVertCount);

    protected override int[] BuildTriangles() => BuildKnobAndTubeTriangles(m_KnobVertCount);

    protected override void UpdateMeshColours() => UpdateKnobAndTubeColours();
}
