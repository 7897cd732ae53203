
namespace PimoPlayset.Rigs.Behaviours;

/// <summary>A rig behaviour that looks at a target.</summary>
public interface ILookBehaviour : IRigBehaviour
{
    ILookTarget? Target { get; set; }
}

/// <summary>Chooses a behaviour for a look target (none: nothing for it).</summary>
public interface IConditionalLookBehaviourProvider
{
    IRigBehaviour? GetBehaviour(ILookTarget? target);
}
