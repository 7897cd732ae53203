/*
 * Exposes a parameterless event through which components chain, as FrameCountRepeater does to its
 * counter.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface ISignalProvider
{
    [Signal] event Action Signal;
}
