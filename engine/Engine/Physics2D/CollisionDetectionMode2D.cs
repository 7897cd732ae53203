namespace Engine.Physics2D;

/// <summary>How a moving body is kept from passing through other colliders between steps.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>Contacts are found at each step's end only: cheap; a very fast small body may pass through thin ground.</summary>
    Discrete = 0,
    /// <summary>The body is swept between steps so it stops at fixed colliders it would have passed through.</summary>
    Continuous = 1,
}
