/*
 * Supplies a sequence of untyped objects, leaving readers to test element types.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface IEnumerableObjectsProvider
{
    IEnumerable<object> Value { get; }
}
