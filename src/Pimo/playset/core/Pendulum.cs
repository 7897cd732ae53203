#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>A turning body that hangs under gravity: each <see cref="ApplyPendulum"/> damps it, pulls its end point down and steps it.</summary>
public class Pendulum : ScriptComponent
{
    [SerializeField] private Rotatable? m_Rotatable;
    [SerializeField] private float m_Gravity;
    [SerializeField] private float m_Damping;

    public Rotatable? Rotatable
    {
        get
        {
            if (m_Rotatable == null) m_Rotatable = GetComponentInParent<Rotatable>();
            return m_Rotatable;
        }
        set => m_Rotatable = value;
    }

    public Vector2 Gravity => new(0f, -m_Gravity);

    public float GravityAmount { get => m_Gravity; set => m_Gravity = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public void ApplyPendulum()
    {
        if (Rotatable is not { } body) return;
        RotationSpring.ApplyDamping(body, m_Damping);
        body.LinearVelocity += new Vector2(0f, -m_Gravity);
        body.ApplyVelocity();
    }

    /// <summary>|e| × |g| × (1 − (e · down) / |e|) + |v|² / 2: the height of the end point above its lowest place, and its motion.</summary>
    public static float CalculateEnergy(Vector2 gravity, Vector2 endPoint, Vector2 linearVelocity)
    {
        float e = endPoint.magnitude;
        if (e == 0f) return linearVelocity.sqrMagnitude / 2f;
        return e * gravity.magnitude * (1f - Vector2.Dot(endPoint, new Vector2(0f, -1f)) / e) + linearVelocity.sqrMagnitude / 2f;
    }
}
