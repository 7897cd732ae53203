/*
 * Maps a parameter to a Vector3, as CubicBezierCurve does along its path.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface IParametricVector3
{
    Vector3 Evaluate(float t);
}
