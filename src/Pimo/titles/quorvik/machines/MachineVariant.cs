namespace Quorvik.Machines;

/// <summary>
/// Which of the machines of one kind a road tile shows: the excavator kind has the first excavator and the second, the
/// spinner kind the wheel of scoops and the second spinner's wheel of hanging buckets. Other kinds have only the first.
/// </summary>
public enum MachineVariant
{
    First = 0,
    Second = 1,
}
