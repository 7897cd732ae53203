namespace Engine.Physics2D;

/// <summary>How AddForce and AddTorque apply their amount.</summary>
public enum ForceMode2D
{
    /// <summary>A force over the coming step (mass × acceleration).</summary>
    Force = 0,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
}
