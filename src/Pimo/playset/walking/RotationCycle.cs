/*
 * Phase and blend writes from the base class end in Apply, which sets only the spring's rest
 * angle; turning the part is left to the spring. The object's angle is read afresh on each write,
 * so a turn of the object shows up at the next one.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Walking;

/// <summary>Swings a rotation spring's rest angle round the cycle object's own angle.</summary>
public class RotationCycle : Cycle
{
    [SerializeField] private RotationSpring? m_Spring;
    [SerializeField] private float m_PhaseOffset;
    [SerializeField] private float m_Amplitude;

    public RotationSpring? Spring => m_Spring;

    public float PhaseOffset { get => m_PhaseOffset; set => m_PhaseOffset = value; }

    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }

    public void SetSpring(RotationSpring? spring) => m_Spring = spring;

    /// <summary>The cycle object's world angle about z, in degrees.</summary>
    internal float Orientation => transform.rotation.eulerAngles.z;

    protected override void Apply(float phase)
    {
        if (m_Spring == null) return;
        float rest = MathF.Sin(2f * MathF.PI * m_PhaseOffset);
        float now = MathF.Sin(2f * MathF.PI * (m_PhaseOffset + phase));
        float v = rest + (now - rest) * GetBlend();
        // The sum can pass a full turn, hence the wrap: orientation 350 with amplitude 20 and v 1
        // gives 370, the same direction as 10.
        m_Spring.RestAngle = Rotatable.Wrap180(Orientation + m_Amplitude * v);
    }
}
