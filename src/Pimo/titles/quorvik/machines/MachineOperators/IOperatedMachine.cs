namespace Quorvik.Machines.MachineOperators;

/// <summary>
/// The machine an operator sits in, as the operator sees it: whether the truck is parked at it and whether the child
/// holds it. The machine, which places its operator below itself, fulfils it; the operator finds it among its parents.
/// </summary>
public interface IOperatedMachine
{
    /// <summary>The truck is parked at the machine: the child may work it.</summary>
    bool IsActive { get; }

    /// <summary>The child holds the machine.</summary>
    bool IsGrabbed { get; }
}
