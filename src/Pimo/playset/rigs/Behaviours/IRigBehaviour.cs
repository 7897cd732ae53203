using PimoCore.Assignables;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>A rig behaviour: started when it becomes current (or restarts), stepped once per rig update, stopped when replaced.</summary>
public interface IRigBehaviour
{
    void Activate();

    void Deactivate();

    void UpdateBehaviour();
}

/// <summary>Something whose current behaviour can be replaced.</summary>
public interface IAssignableRigBehaviour : IAssignable<IRigBehaviour>;

/// <summary>A rig behaviour made of several.</summary>
public interface ICompoundBehaviour : IRigBehaviour
{
    void AddBehaviour(Engine.ScriptComponent? behaviour);

    void RemoveBehaviour(Engine.ScriptComponent? behaviour);

    T? RemoveBehaviour<T>() where T : class;
}

/// <summary>Supplies a rig behaviour.</summary>
public interface IRigBehaviourProvider
{
    IRigBehaviour? Value { get; }
}

/// <summary>Supplies something whose behaviour can be replaced.</summary>
public interface IAssignableRigBehaviourProvider
{
    IAssignableRigBehaviour? Value { get; }
}
