/*
 * Supplies a condition that AndOperator, BoolInverter and FrameCountResetter read on demand.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface IBoolProvider
{
    [DataProvider] bool Value { get; }
}
