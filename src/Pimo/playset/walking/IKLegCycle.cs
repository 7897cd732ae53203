#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Walking;

/// <summary>
/// Moves an IK leg's foot round an ellipse as its phase advances, counter-clockwise from the start angle (−90 is the
/// bottom); the blend fades the foot from the loop's phase-0 point to the full loop.
/// </summary>
public class IKLegCycle : Cycle
{
    [SerializeField] private IKLeg? m_Leg;
    [SerializeField] private float m_StartAngle = -90f;
    [SerializeField] private Vector2 m_Amplitude = new(0.5f, 0.5f);

    public IKLeg? Leg => m_Leg;

    public void SetLeg(IKLeg? leg) => m_Leg = leg;

    public float StartAngle { get => m_StartAngle; set => m_StartAngle = value; }

    public Vector2 Amplitude { get => m_Amplitude; set => m_Amplitude = value; }

    /// <summary>The loop's point at the phase, in world space.</summary>
    internal Vector2 Evaluate(float phase)
    {
        float angle = (m_StartAngle + phase * 360f) * (MathF.PI / 180f);
        Vector3 w = transform.TransformPoint(new Vector3(MathF.Cos(angle) * m_Amplitude.x, MathF.Sin(angle) * m_Amplitude.y, 0f));
        return new Vector2(w.x, w.y);
    }

    protected override void Apply(float phase)
    {
        if (m_Leg == null) return;
        Vector2 home = Evaluate(0f);
        Vector2 target = home + (Evaluate(phase) - home) * Mathf.Clamp01(GetBlend());
        Vector3 local = m_Leg.transform.InverseTransformPoint(new Vector3(target.x, target.y, 0f));
        m_Leg.LocalEndPoint = new Vector2(local.x, local.y);
    }
}
