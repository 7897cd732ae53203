/*
 * Selects whether stopping emission also clears; an unset value (0) does.
 */
namespace Engine.Particles;

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}
