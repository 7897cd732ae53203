/*
 * Supplies an int on read, such as FrameCounter's count for IntComparison.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface IIntProvider
{
    [DataProvider] int Value { get; }
}
