/*
 * Tells plain colours from gradients, single or paired; an unset field is Color, being zero.
 */
namespace Engine.Particles;

public enum ParticleSystemGradientMode
{
    Color = 0,
    Gradient = 1,
    TwoColors = 2,
    TwoGradients = 3,
}
