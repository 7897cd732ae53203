namespace Engine.Particles;

/// <summary>One particle, as read and written by GetParticles and SetParticles.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space.</summary>
    [field: SerializeField]
    public Vector3 position { get; set; }

    [field: SerializeField]
    public Vector3 velocity { get; set; }

    /// <summary>Rotation about the view axis, in degrees.</summary>
    [field: SerializeField]
    public float rotation { get; set; }

    [field: SerializeField]
    public float angularVelocity { get; set; }

    [field: SerializeField]
    public float startSize { get; set; }

    [field: SerializeField]
    public Color32 startColor { get; set; }

    [field: SerializeField]
    public float startLifetime { get; set; }

    /// <summary>Seconds left; the particle dies when it reaches 0.</summary>
    [field: SerializeField]
    public float remainingLifetime { get; set; }

    /// <summary>Fixes the particle's random picks (over-lifetime ranges).</summary>
    [field: SerializeField]
    public uint randomSeed { get; set; }

    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    public readonly float ageFraction => startLifetime > 0f ? Mathf.Clamp01(1f - remainingLifetime / startLifetime) : 1f;

    public readonly float GetCurrentSize(ParticleSystem system) => system.CurrentSize(this);

    public readonly Color32 GetCurrentColor(ParticleSystem system) => system.CurrentColor(this);
}
