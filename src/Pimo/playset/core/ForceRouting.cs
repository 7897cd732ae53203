#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Core;

/// <summary>Passes a force, scaled, to another component that takes forces.</summary>
public class ForceRouting : ScriptComponent, IForceable
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IForceable))] private ScriptComponent? m_Target;
    [SerializeField] private float m_ForceScale = 1f;

    /// <summary>The target; anything that is not a component is stored as none.</summary>
    public IForceable? Target
    {
        get => m_Target as IForceable;
        set => m_Target = value as ScriptComponent;
    }

    public float ForceScale
    {
        get => m_ForceScale;
        set => m_ForceScale = value;
    }

    public void ApplyForce(Vector2 force)
    {
        if (m_Target != null && m_Target is IForceable target) target.ApplyForce(force * m_ForceScale);
    }
}

/// <summary>Passes a torque unchanged to another component that takes torques.</summary>
public class TorqueRouting : ScriptComponent, ITorqueable
{
    [SerializeField, Implements(typeof(ScriptComponent), typeof(ITorqueable))] private ScriptComponent? m_Target;

    public ITorqueable? Target
    {
        get => m_Target as ITorqueable;
        set => m_Target = value as ScriptComponent;
    }

    public void ApplyTorque(float torque)
    {
        if (m_Target != null && m_Target is ITorqueable target) target.ApplyTorque(torque);
    }
}
