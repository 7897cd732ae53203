/*
 * Each phase or blend write reaches Apply, which computes a sine height, converts it through the
 * cycle object's transform and moves the body there at once. The height is absolute in that
 * object's space, so moving or turning the object moves the bob with it.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Walking;

/// <summary>Bobs a body along the cycle object's local y axis (its local x is kept), landing it on its point each write.</summary>
public class PositionCycle : Cycle
{
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_PhaseOffset;
    [SerializeField] private float m_Amplitude;

    public Moveable? Moveable => m_Moveable;

    public float PhaseOffset { get => m_PhaseOffset; set => m_PhaseOffset = value; }

    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }

    public void SetMoveable(Moveable? body) => m_Moveable = body;

    protected override void Apply(float phase)
    {
        if (m_Moveable == null) return;
        float rest = MathF.Sin(2f * MathF.PI * m_PhaseOffset);
        float now = MathF.Sin(2f * MathF.PI * (m_PhaseOffset + phase));
        // Fades from the sine at phase 0, not from zero: offset 0.25, phase 0.25 and blend 0.5
        // give rest 1, now 0 and v 0.5.
        float v = rest + (now - rest) * GetBlend();
        Vector2 body = m_Moveable.Position;
        Vector3 local = transform.InverseTransformPoint(new Vector3(body.x, body.y, 0f));
        Vector3 target = transform.TransformPoint(new Vector3(local.x, m_Amplitude * v, 0f));
        // Overwrites the body's velocity with the whole remaining gap, which the next call
        // applies.
        m_Moveable.Velocity = new Vector2(target.x, target.y) - body;
        m_Moveable.ApplyVelocity();
    }
}
