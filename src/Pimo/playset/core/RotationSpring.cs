#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>
/// Pulls a turning body back to its rest angle with damping, one step per call. The displacement is the arc length
/// from rest, x = L × wrap180(θ − rest) in radians, so a body at −170 with a rest of 170 is 20 degrees from rest.
/// The energy limit (a rotation limit above 0) caps the swing that forces and torques given to the spring can start.
/// </summary>
public class RotationSpring : ScriptComponent, IForceable, ITorqueable
{
    [SerializeField] private Rotatable? m_Rotatable;
    [SerializeField] private float m_Stiffness = 0.05f;
    [SerializeField] private float m_Damping = 0.2f;
    [SerializeField] private float m_RestAngle;
    [SerializeField] private float m_RotationLimit;
    [SerializeField] private bool m_GlobalRestAngle;
    [SerializeField] private Color m_GizmoColor = new(1f, 0f, 1f, 1f);
    [SerializeField] private float m_GizmoSize = 0.1f;

    /// <summary>The body set in scene data, else the first on this object or above it (looked up until found).</summary>
    public Rotatable? Rotatable
    {
        get
        {
            if (m_Rotatable == null) m_Rotatable = GetComponentInParent<Rotatable>();
            return m_Rotatable;
        }
        set => m_Rotatable = value;
    }

    public float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public float RestAngle { get => m_RestAngle; set => m_RestAngle = value; }

    public float RotationLimit { get => m_RotationLimit; set => m_RotationLimit = value; }

    public bool GlobalRestAngle => m_GlobalRestAngle;

    public Color GizmoColor => m_GizmoColor;

    public float GizmoSize => m_GizmoSize;

    /// <summary>k × (L × wrap180(limit) in radians)² / 2; 0 means no limit.</summary>
    public float EnergyLimit => Rotatable is { } body ? CalculateEnergyLimit(body, m_Stiffness, m_RotationLimit) : 0f;

    /// <summary>One step: damping, the spring's pull, then the body's own step.</summary>
    public void ApplySpring()
    {
        if (Rotatable is not { } body) return;
        ApplyDamping(body, m_Damping);
        ApplySpringForce(body, m_Stiffness, m_RestAngle, m_GlobalRestAngle);
        body.ApplyVelocity();
    }

    public void ApplyForce(Vector2 force)
    {
        if (Rotatable is not { } body) return;
        body.ApplyForce(force);
        ApplyEnergyLimit(body, m_Stiffness, m_RestAngle, m_RotationLimit, m_GlobalRestAngle);
    }

    public void ApplyTorque(float torque)
    {
        if (Rotatable is not { } body) return;
        body.AngularVelocity = body.AngularVelocity + torque / body.Mass;
        ApplyEnergyLimit(body, m_Stiffness, m_RestAngle, m_RotationLimit, m_GlobalRestAngle);
    }

    public static void ApplyDamping(Rotatable body, float damping) =>
        body.AngularVelocity = body.AngularVelocity * (1f - Mathf.Clamp(damping, 0f, 1f));

    /// <summary>The arc length from rest: L × wrap180(θ − rest) × π/180, θ the world or the local angle.</summary>
    public static float CalculateDisplacement(Rotatable body, float restAngle, bool globalRestAngle)
    {
        float theta = globalRestAngle ? body.GlobalDegrees : body.Degrees;
        return body.Length * Rotatable.Wrap180(theta - restAngle) * (MathF.PI / 180f);
    }

    public static void ApplySpringForce(Rotatable body, float stiffness, float restAngle, bool globalRestAngle)
    {
        Vector2 r = body.RadialVector;
        float length = r.magnitude;
        if (length == 0f) return; // a body without a radius has no tangent to pull along
        float x = length * Rotatable.Wrap180((globalRestAngle ? body.GlobalDegrees : body.Degrees) - restAngle) * (MathF.PI / 180f);
        Vector2 tangent = Rotatable.CalculateTangentVector(r / length);
        body.LinearVelocity -= tangent * (stiffness * x / body.Mass);
    }

    /// <summary>(|linear velocity|² + k x²) / 2.</summary>
    public static float CalculateEnergy(Rotatable body, float stiffness, float restAngle, bool globalRestAngle)
    {
        float x = CalculateDisplacement(body, restAngle, globalRestAngle);
        return (body.LinearVelocity.sqrMagnitude + stiffness * x * x) / 2f;
    }

    public static float CalculateEnergyLimit(Rotatable body, float stiffness, float rotationLimit)
    {
        float arc = body.Length * Rotatable.Wrap180(rotationLimit) * (MathF.PI / 180f);
        return stiffness * arc * arc / 2f;
    }

    /// <summary>When the energy is above the limit (and the limit above 0), scales the velocity down to it; the angle is not moved.</summary>
    public static void ApplyEnergyLimit(Rotatable body, float stiffness, float restAngle, float rotationLimit, bool globalRestAngle)
    {
        float limit = CalculateEnergyLimit(body, stiffness, rotationLimit);
        if (limit <= 0f) return;
        float energy = CalculateEnergy(body, stiffness, restAngle, globalRestAngle);
        if (energy <= limit) return;
        body.LinearVelocity *= MathF.Sqrt(limit / energy);
    }
}
