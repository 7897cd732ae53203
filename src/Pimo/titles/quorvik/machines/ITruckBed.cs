using Engine;
using Quorvik.Terrain;

namespace Quorvik.Machines;

/// <summary>
/// The truck bed that the machines fill: the factor by which dirt from another ground counts when it lands in the bed,
/// the bed's deepest dirt (the excavator keeps its arm above it), and, where the bed has them, its eject marker
/// and its dirt ground.
/// </summary>
public interface ITruckBed
{
    float DirtForeignExchange { get; set; }

    float CalcMaxDepth();

    /// <summary>The bed's eject marker, where thrown dirt is aimed; none when the bed has none.</summary>
    Transform? EjectDirtTransform => null;

    /// <summary>The bed's own dirt, which a hose may suck from; none when the bed has none.</summary>
    DeformableGround? DeformableGround => null;
}
