/*
 * Supplies a Transform or null; TransformProvider can chain to another as fallback.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface ITransformProvider
{
    [DataProvider] Transform? Value { get; }
}
