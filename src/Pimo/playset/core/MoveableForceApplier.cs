#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>Turns a force into a change of its body's velocity: velocity += force / mass. A mass of 0 or less ignores forces.</summary>
public class MoveableForceApplier : ScriptComponent, IForceable
{
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_Mass;

    public Moveable? Moveable
    {
        get => m_Moveable;
        set => m_Moveable = value;
    }

    public float Mass
    {
        get => m_Mass;
        set => m_Mass = value;
    }

    public void ApplyForce(Vector2 force)
    {
        if (m_Moveable == null || m_Mass <= 0f) return;
        m_Moveable.Velocity += force / m_Mass;
    }
}
