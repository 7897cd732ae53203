#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Paths;
using PimoSignalFlow;
using PimoUtils;
using ImplementsAttribute = PimoPlayset.Utils.PropertyAttributes.ImplementsAttribute;

namespace PimoPlayset.PathMotion;

/// <summary>Puts a body on the tangent's midpoint.</summary>
public class PathTangentPositionBinding : PathStep
{
    [SerializeField] private PathBodyTangent? m_Tangent;
    [SerializeField] private Moveable? m_Moveable;

    public PathBodyTangent? Tangent { get => m_Tangent; set => m_Tangent = value; }

    public Moveable? Moveable { get => m_Moveable; set => m_Moveable = value; }

    public override void OnSignal()
    {
        if (m_Tangent != null && m_Moveable != null)
        {
            m_Moveable.Velocity = m_Tangent.Midpoint - m_Moveable.Position;
            m_Moveable.ApplyVelocity();
        }
        Relay();
    }
}

/// <summary>Turns a body to the tangent's angle by the shorter way.</summary>
public class PathTangentRotationBinding : PathStep
{
    [SerializeField] private PathBodyTangent? m_Tangent;
    [SerializeField] private Rotatable? m_Rotatable;

    public PathBodyTangent? Tangent { get => m_Tangent; set => m_Tangent = value; }

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public override void OnSignal()
    {
        if (m_Tangent != null && m_Rotatable != null)
        {
            m_Rotatable.AngularVelocity = MathUtil.WrappedAngle(m_Tangent.Degrees - m_Rotatable.Degrees) * (MathF.PI / 180f);
            m_Rotatable.ApplyVelocity();
        }
        Relay();
    }
}

/// <summary>Rolls a wheel of the rotatable's length by a body's path velocity; relays only when both are set.</summary>
public class PathVelocityToRotation : PathStep
{
    [SerializeField] private PathBody? m_PathBody;
    [SerializeField] private Rotatable? m_Rotatable;

    /// <summary>This path-body's path-velocity is mapped to rotation.</summary>
    public PathBody? PathBody { get => m_PathBody; set => m_PathBody = value; }

    /// <summary>This is rotated based on path-velocity.</summary>
    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public override void OnSignal()
    {
        if (m_PathBody == null || m_Rotatable == null) return;
        RollWheel(m_Rotatable, m_PathBody.PathVelocity);
        Relay();
    }

    /// <summary>ω = −distance / radius: a positive distance turns the wheel clockwise. A wheel of no radius stays still.</summary>
    public static void RollWheel(Rotatable wheel, float distance)
    {
        float radius = wheel.Length;
        wheel.AngularVelocity = radius > 0f ? -distance / radius : 0f;
        wheel.ApplyVelocity();
    }
}

/// <summary>Rolls a wheel by a provided distance.</summary>
public class DistanceToRotation : PathStep
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IFloatProvider))] private ScriptComponent? m_DistanceProvider;
    [SerializeField] private Rotatable? m_Rotatable;

    public IFloatProvider? DistanceProvider
    {
        get => m_DistanceProvider as IFloatProvider;
        set => m_DistanceProvider = value as ScriptComponent;
    }

    public Rotatable? Rotatable { get => m_Rotatable; set => m_Rotatable = value; }

    public override void OnSignal()
    {
        if (DistanceProvider is { } provider && m_Rotatable != null) PathVelocityToRotation.RollWheel(m_Rotatable, provider.Value);
        Relay();
    }
}
