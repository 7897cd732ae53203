/*
 * Holds a component and hands it out as a rig behaviour; a component of another kind reads as
 * none, and setting a behaviour that is not a component stores none.
 */
#pragma warning disable CS0649 // designer data written by scene data
using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>Supplies the behaviour set in scene data.</summary>
public class SerializedRigBehaviour : ScriptComponent, IRigBehaviourProvider
{
    [SerializeField] private ScriptComponent? m_RigBehaviour;

    public IRigBehaviour? Value => m_RigBehaviour as IRigBehaviour;

    public void SetValue(IRigBehaviour? behaviour) => m_RigBehaviour = behaviour as ScriptComponent;
}
