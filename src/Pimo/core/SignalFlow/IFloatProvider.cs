/*
 * Supplies a float on read; FrameCountRepeater returns its progress through it.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface IFloatProvider
{
    [DataProvider] float Value { get; }
}
