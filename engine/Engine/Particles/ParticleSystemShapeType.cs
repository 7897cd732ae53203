namespace Engine.Particles;

public enum ParticleSystemShapeType
{
    /// <summary>From a circle in the shape's x-y plane, outwards.</summary>
    Circle = 0,
    /// <summary>From inside a box, along the shape's up axis.</summary>
    Box = 1,
    /// <summary>From a line along the shape's x axis of length 2 × radius, along the shape's up axis.</summary>
    Edge = 2,
}
