#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>While active, assigns the provided behaviour to the provided target at every update whose condition holds.</summary>
public class ConditionalBehaviourChange : ScriptComponent, IRigBehaviour
{
    /// <summary>Provides the bool that determines if the behaviour-change happens.</summary>
    [SerializeField] private ScriptComponent? m_BoolProvider;

    /// <summary>Provides the rig-behaviour to change to.</summary>
    [SerializeField] private ScriptComponent? m_BehaviourProvider;

    /// <summary>Provides the object that will be assigned to new rig-behaviour.</summary>
    [SerializeField] private ScriptComponent? m_TargetProvider;

    public bool IsActive { get; set; }

    public IBoolProvider? BoolProvider { get => m_BoolProvider as IBoolProvider; set => m_BoolProvider = value as ScriptComponent; }

    public IRigBehaviourProvider? BehaviourProvider { get => m_BehaviourProvider as IRigBehaviourProvider; set => m_BehaviourProvider = value as ScriptComponent; }

    public IAssignableRigBehaviourProvider? TargetProvider { get => m_TargetProvider as IAssignableRigBehaviourProvider; set => m_TargetProvider = value as ScriptComponent; }

    public IRigBehaviour? Behaviour => BehaviourProvider?.Value;

    public IAssignableRigBehaviour? Target => TargetProvider?.Value;

    public void Activate() => IsActive = true;

    public void Deactivate() => IsActive = false;

    public void UpdateBehaviour()
    {
        if (!IsActive || Target is not { } target || Behaviour is not { } behaviour) return;
        if (BoolProvider is { Value: true }) target.Assign(behaviour);
    }
}
