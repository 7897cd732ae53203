/*
 * Applies an action to one untyped operand, returning no result to the caller.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface IUnaryOperation
{
    void ApplyOperation(object operand);
}
