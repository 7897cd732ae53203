namespace Engine.Physics2D;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic = 0,
    /// <summary>Moved only by its velocity or by MovePosition/MoveRotation; pushes dynamic bodies, is not pushed.</summary>
    Kinematic = 1,
    /// <summary>Never moves by itself.</summary>
    Static = 2,
}

/// <summary>How AddForce and AddTorque apply their amount.</summary>
public enum ForceMode2D
{
    /// <summary>A force over the coming step (mass × acceleration).</summary>
    Force = 0,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
}

/// <summary>Motion a body is not allowed.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a moving body is kept from passing through other colliders between steps.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>Contacts are found at each step's end only: cheap; a very fast small body may pass through thin ground.</summary>
    Discrete = 0,
    /// <summary>The body is swept between steps so it stops at fixed colliders it would have passed through.</summary>
    Continuous = 1,
}
