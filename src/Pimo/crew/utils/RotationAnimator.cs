using Engine;

namespace PimoCrew.Utils;

/// <summary>Turns its object about z between two angles along its curve (held at the ends).</summary>
public sealed class RotationAnimator : CurveAnimator
{
    [SerializeField] private Vector2 m_RotationLimits;

    public Vector2 RotationLimits { get => m_RotationLimits; set => m_RotationLimits = value; }

    protected override void Pose(float c) =>
        transform.localRotation = Quaternion.Euler(0f, 0f, Mathf.Lerp(m_RotationLimits.x, m_RotationLimits.y, Mathf.Clamp01(c)));
}
