using Engine;

namespace PimoCrew.Utils;

/// <summary>Scales its object in x and y along its curve; a curve past 0..1 scales past the limits.</summary>
public sealed class UniformScaleAnimator : CurveAnimator
{
    [SerializeField] private Vector2 m_ScaleLimits = new(1f, 1f);

    public Vector2 ScaleLimits { get => m_ScaleLimits; set => m_ScaleLimits = value; }

    protected override void Pose(float c)
    {
        float s = m_ScaleLimits.x + (m_ScaleLimits.y - m_ScaleLimits.x) * c;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
