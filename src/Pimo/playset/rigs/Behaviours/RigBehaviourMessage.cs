using Engine;

namespace PimoPlayset.Rigs.Behaviours;

/// <summary>A message to a character's rig; its kind says what it asks for.</summary>
public abstract class RigBehaviourMessage
{
    /// <summary>Sends a message from a behaviour component to the nearest hub on its object or active ancestors; dropped when there is none.</summary>
    public static void Dispatch(object? sender, RigBehaviourMessage message)
    {
        if (sender is not Component component || !component.IsAlive()) return;
        component.GetComponentInParent<IRigBehaviourMessageDispatcher>()?.DispatchMessage(message);
    }
}

/// <summary>The hub of a rig that fans a message out to the receivers below it.</summary>
public interface IRigBehaviourMessageDispatcher
{
    void DispatchMessage(RigBehaviourMessage message);
}

/// <summary>A listener of a rig's messages.</summary>
public interface IRigBehaviourMessageReceiver
{
    void ReceiveMessage(RigBehaviourMessage message);
}

/// <summary>The rig started looking at a target.</summary>
public class LookTargetFocusMessage(ILookTarget? target) : RigBehaviourMessage
{
    public ILookTarget? Target { get; set; } = target;

    public bool IsEdible => IsTargetEdible(Target);

    /// <summary>Whether the nearest edible on the target's object or its active ancestors is edible; false for no target.</summary>
    public static bool IsTargetEdible(ILookTarget? target)
    {
        if (target is IEdible own) return own.IsEdible;
        if (target is not Component component || !component.IsAlive()) return false;
        return component.GetComponentInParent<IEdible>() is { } edible && edible.IsEdible;
    }
}

/// <summary>The rig stopped looking at its target.</summary>
public class LookTargetDefocusMessage : RigBehaviourMessage;

/// <summary>A mouth of the rig ate something.</summary>
public class TriggerEatReactionMessage(IEdible? edible) : RigBehaviourMessage
{
    public IEdible? Edible { get; set; } = edible;
}

/// <summary>Asks for a face reaction; the receiver that starts one sets <see cref="Success"/>.</summary>
public class TriggerFaceReactionMessage : RigBehaviourMessage
{
    public bool Success { get; set; }
}

/// <summary>Asks for a body reaction.</summary>
public class TriggerBodyReactionMessage : RigBehaviourMessage;

/// <summary>A state ran out of time.</summary>
public class TimeoutMessage : RigBehaviourMessage;

/// <summary>Fall asleep (true) or wake up (false).</summary>
public class TriggerSleepMessage(bool isSleep) : RigBehaviourMessage
{
    public bool IsSleep { get; set; } = isSleep;
}

/// <summary>A behaviour finished.</summary>
public class BehaviourCompleteMessage(IRigBehaviour? behaviour) : RigBehaviourMessage
{
    public IRigBehaviour? Behaviour { get; set; } = behaviour;
}
