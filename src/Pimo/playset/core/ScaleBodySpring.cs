#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Core;

/// <summary>
/// The spring of a stretching or scaling body: with U the size, s the scale, σ its velocity, k the stiffness, m the
/// mass and r the rest offset, the displacement is x = U(s − 1) − r; a step damps σ, pulls it by −x k / m (in
/// distance) and moves s by σ. A limit λ above 0 caps the energy (v² + k x²) / 2 that forces can give at k λ² / 2.
/// </summary>
public abstract class ScaleBodySpring<TBody> : ScriptComponent, IForceable where TBody : ScaleBody
{
    [SerializeField] private TBody? m_Body;

    private protected abstract float StiffnessValue { get; set; }
    private protected abstract float DampingValue { get; set; }
    private protected abstract float RestOffsetValue { get; set; }
    private protected abstract float LimitValue { get; set; }

    /// <summary>The body set in scene data, else the first on this object or above it (looked up until found).</summary>
    public TBody? Body
    {
        get
        {
            if (m_Body == null) m_Body = GetComponentInParent<TBody>();
            return m_Body;
        }
        set => m_Body = value;
    }

    public float Stiffness { get => StiffnessValue; set => StiffnessValue = value; }

    public float Damping { get => DampingValue; set => DampingValue = value; }

    public float RestOffset { get => RestOffsetValue; set => RestOffsetValue = value; }

    public float EnergyLimit => CalculateEnergyLimit(StiffnessValue, LimitValue);

    public void ApplySpring()
    {
        if (Body is not { } body) return;
        ApplyDamping(body, DampingValue);
        ApplySpringForce(body, StiffnessValue, RestOffsetValue);
        body.ApplyVelocity();
    }

    public void ApplyForce(Vector2 force)
    {
        if (Body is not { } body) return;
        body.ApplyForce(force);
        ApplySpringLimit(body, StiffnessValue, RestOffsetValue, LimitValue);
    }

    public static void ApplyDamping(ScaleBody body, float damping)
    {
        if (body.Size == 0f) return;
        body.ScaleVelocity *= 1f - Mathf.Clamp(damping, 0f, 1f);
    }

    public static float CalculateDisplacement(ScaleBody body, float restOffset) => body.Size * (body.CurrentScale - 1f) - restOffset;

    public static void ApplySpringForce(ScaleBody body, float stiffness, float restOffset)
    {
        float u = body.Size;
        if (u == 0f) return;
        float x = CalculateDisplacement(body, restOffset);
        body.ScaleVelocity = (u * body.ScaleVelocity - x * stiffness / body.Mass) / u;
    }

    public static float CalculateEnergy(ScaleBody body, float stiffness, float restOffset)
    {
        float v = body.DistanceVelocity;
        float x = CalculateDisplacement(body, restOffset);
        return (v * v + stiffness * x * x) / 2f;
    }

    public static float CalculateEnergyLimit(float stiffness, float limit) => stiffness * limit * limit / 2f;

    public static void ApplySpringLimit(ScaleBody body, float stiffness, float restOffset, float limit)
    {
        float cap = CalculateEnergyLimit(stiffness, limit);
        float u = body.Size;
        if (cap <= 0f || u == 0f) return;
        float energy = CalculateEnergy(body, stiffness, restOffset);
        if (energy <= cap) return;
        body.ScaleVelocity = body.DistanceVelocity * MathF.Sqrt(cap / energy) / u;
    }
}

/// <summary>The spring of a <see cref="Stretchable"/>.</summary>
public class StretchSpring : ScaleBodySpring<Stretchable>
{
    [SerializeField] private float m_Stiffness = 0.1f;
    [SerializeField] private float m_Damping = 0.2f;
    [SerializeField] private float m_RestOffset;
    [SerializeField] private float m_StretchLimit;
    [SerializeField] private Color m_GizmoColor = new(1f, 0f, 1f, 1f);
    [SerializeField] private float m_GizmoSize = 0.1f;

    public Stretchable? Stretchable { get => Body; set => Body = value; }

    public float StretchLimit { get => m_StretchLimit; set => m_StretchLimit = value; }

    public Color GizmoColor => m_GizmoColor;

    public float GizmoSize => m_GizmoSize;

    private protected override float StiffnessValue { get => m_Stiffness; set => m_Stiffness = value; }
    private protected override float DampingValue { get => m_Damping; set => m_Damping = value; }
    private protected override float RestOffsetValue { get => m_RestOffset; set => m_RestOffset = value; }
    private protected override float LimitValue { get => m_StretchLimit; set => m_StretchLimit = value; }
}

/// <summary>The spring of a <see cref="Scaleable"/>.</summary>
public class ScaleSpring : ScaleBodySpring<Scaleable>
{
    [SerializeField] private float m_Stiffness;
    [SerializeField] private float m_Damping;
    [SerializeField] private float m_RestOffset;
    [SerializeField] private float m_ScaleLimit;

    public Scaleable? Scaleable { get => Body; set => Body = value; }

    public float ScaleLimit { get => m_ScaleLimit; set => m_ScaleLimit = value; }

    private protected override float StiffnessValue { get => m_Stiffness; set => m_Stiffness = value; }
    private protected override float DampingValue { get => m_Damping; set => m_Damping = value; }
    private protected override float RestOffsetValue { get => m_RestOffset; set => m_RestOffset = value; }
    private protected override float LimitValue { get => m_ScaleLimit; set => m_ScaleLimit = value; }
}
