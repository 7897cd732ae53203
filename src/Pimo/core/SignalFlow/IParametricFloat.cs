/*
 * Maps a parameter to a float, as SerializedAnimationCurve does from its curve.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface IParametricFloat
{
    float Evaluate(float t);
}
