namespace Quorvik.Machines;

/// <summary>
/// The truck bed that the machines fill: the factor by which dirt from another ground counts when it lands in the bed,
/// and the bed's deepest dirt (the excavator keeps its arm above it).
/// </summary>
public interface ITruckBed
{
    float DirtForeignExchange { get; set; }

    float CalcMaxDepth();
}
