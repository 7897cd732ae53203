#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>
/// For a body that is positioned directly (a stack being scaled): the positions it is given imply velocities, and
/// the changes of those velocities are raised as the body's acceleration notices. It never moves the body.
/// </summary>
public class KinematicAccelerationDispatcher : ScriptComponent
{
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private float m_OutputScale = 1f;
    [SerializeField] private Vector2 m_Position;
    [SerializeField] private Vector2 m_Velocity;

    public Moveable? Moveable
    {
        get => m_Moveable;
        set => m_Moveable = value;
    }

    public float OutputScale
    {
        get => m_OutputScale;
        set => m_OutputScale = value;
    }

    public Vector2 Position
    {
        get => m_Position;
        set => SetPosition(value, true);
    }

    public Vector2 Velocity
    {
        get => m_Velocity;
        set => SetVelocity(value, true);
    }

    public void SetPosition(Vector2 value, bool updateVelocity)
    {
        if (updateVelocity) SetVelocity(value - m_Position, true);
        m_Position = value;
    }

    public void SetVelocity(Vector2 value, bool updateAcceleration)
    {
        Vector2 change = value - m_Velocity;
        if (updateAcceleration && change.x * change.x + change.y * change.y >= Moveable.Tolerance)
            Moveable.TriggerAccelerationEvent(m_Moveable, change * m_OutputScale);
        m_Velocity = value;
    }
}
