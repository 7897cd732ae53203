/*
 * Supplies a Vector3 on read, such as TransformProvider's position or PolarVectorProvider's
 * computed vector.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface IVectorProvider
{
    [DataProvider] Vector3 Value { get; }
}
