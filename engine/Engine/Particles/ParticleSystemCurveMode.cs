/*
 * Tells constants from curves, single or paired; an unset field is Constant, being zero.
 */
namespace Engine.Particles;

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}
