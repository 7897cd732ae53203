/*
 * Phase and blend writes from the base class end in Apply, which hands the spring a new rest
 * offset.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Walking;

/// <summary>Squashes and stretches a part by its stretch spring's rest offset: offset + blend × amplitude × sin(2π phase).</summary>
public class StretchCycle : Cycle
{
    [SerializeField] private StretchSpring? m_Spring;
    [SerializeField] private float m_Amplitude;
    [SerializeField] private float m_Offset;

    public StretchSpring? Spring => m_Spring;

    public float Amplitude { get => m_Amplitude; set => m_Amplitude = value; }

    public float Offset { get => m_Offset; set => m_Offset = value; }

    public void SetSpring(StretchSpring? spring) => m_Spring = spring;

    protected override void Apply(float phase)
    {
        if (m_Spring == null) return;
        // The sine is 0 at phase 0, so the offset alone is the rest pose. Offset 0.1, amplitude
        // 0.2, blend 0.5 and phase 0.25 give 0.2.
        m_Spring.RestOffset = m_Offset + GetBlend() * m_Amplitude * MathF.Sin(2f * MathF.PI * phase);
    }
}
