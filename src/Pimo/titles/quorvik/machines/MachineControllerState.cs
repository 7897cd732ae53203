namespace Quorvik.Machines;

/// <summary>A machine's life: waiting in the world, or active while the truck is parked at it.</summary>
public enum MachineControllerState
{
    Unknown = 0,
    World = 1,
    TransitionIn = 2,
    Active = 3,
    TransitionOut = 4,
}
