namespace Engine.Particles;

/// <summary>What happens when a system has finished playing and its last particle has died.</summary>
public enum ParticleSystemStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
    /// <summary>The scripts on the system's object get OnParticleSystemStopped.</summary>
    Callback = 3,
}
