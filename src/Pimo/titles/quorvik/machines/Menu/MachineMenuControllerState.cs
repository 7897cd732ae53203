namespace Quorvik.Machines.Menu;

/// <summary>Where the machine menu is: waiting for a choice, saying goodbye, or on its way to the road.</summary>
public enum MachineMenuControllerState
{
    Unknown = 0,
    AwaitingSelection = 1,
    Goodbye = 2,
    Navigating = 3,
}
