#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Effects.Particles;

/// <summary>Plays its parallax particles whenever it is pushed, whatever the size or direction of the push.</summary>
public class ParticlesOnForce : ScriptComponent, IForceable
{
    [SerializeField] private ParallaxParticles? m_ParallaxParticles;

    public ParallaxParticles? ParallaxParticles { get => m_ParallaxParticles; set => m_ParallaxParticles = value; }

    public void ApplyForce(Vector2 force)
    {
        if (m_ParallaxParticles != null) m_ParallaxParticles.Play();
    }
}
