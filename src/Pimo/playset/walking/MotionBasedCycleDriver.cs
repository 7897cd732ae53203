/*
 * Each driver update turns the body's local x velocity into a phase step and writes it to the
 * cycle, whose phase setter then poses its part. The velocity is used as distance per update, with
 * no time step applied. Without a body, or with a component that is not an ICycle, the update does
 * nothing.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Rigs;

namespace PimoPlayset.Walking;

/// <summary>A part driver that advances a walk cycle by its body's horizontal velocity (in the body's parent's space).</summary>
public class MotionBasedCycleDriver : RigPartDriver
{
    [SerializeField] private Moveable? m_MotionSource;
    [SerializeField] private ScriptComponent? m_Cycle;
    [SerializeField] private float m_DistancePerCycle = 1f;
    [SerializeField] private int m_DriverPriority;

    public int DriverPriority
    {
        get => m_DriverPriority;
        set => ChangePriority(ref m_DriverPriority, value);
    }

    protected override int Priority => m_DriverPriority;

    public Moveable? MotionSource
    {
        get => m_MotionSource;
        set => m_MotionSource = value;
    }

    public ICycle? Cycle
    {
        get => m_Cycle as ICycle;
        set => m_Cycle = value as ScriptComponent;
    }

    public float DistancePerCycle
    {
        get => m_DistancePerCycle;
        set => m_DistancePerCycle = value;
    }

    public override void UpdateDriver()
    {
        if (m_MotionSource == null || Cycle is not { } cycle) return;
        if (m_DistancePerCycle == 0f || float.IsNaN(m_DistancePerCycle)) return;
        // Positive x velocity runs the phase backwards: at phase 0.1, velocity 0.25 over distance
        // 1 gives -0.15, which a Cycle wraps to 0.85.
        cycle.Phase -= m_MotionSource.LocalVelocity.x / m_DistancePerCycle;
    }
}
