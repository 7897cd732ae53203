namespace Quorvik.Machines.MachineOperators;

/// <summary>What the operator is doing; each state but <see cref="Unknown"/> plays one clip.</summary>
public enum MachineOperatorState
{
    Unknown = 0,
    Idle = 1,
    Working = 2,
    WorkOnce = 3,
    Bored = 4,
    Sleeping = 5,
    Wave = 6,
    Giggle = 7,
    Vocalize = 8,
    VocalizeAlt = 9,
    Whoa = 10,
}
