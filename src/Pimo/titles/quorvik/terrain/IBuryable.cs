using Engine;
using Engine.Physics2D;

namespace Quorvik.Terrain;

/// <summary>What a ground needs of an object buried in one of its columns.</summary>
public interface IBuryable
{
    /// <summary>Where the object is buried; set by the ground.</summary>
    BuryableGroundData GroundData { get; set; }

    Rigidbody2D? Rigidbody { get; }

    Transform Transform { get; }

    /// <summary>Dirt was added in the object's column; heights above the column's floor, in the strip's frame.</summary>
    void OnSupportingDirtAdded(float minHeight, float maxHeight);

    /// <summary>Dirt was removed from the object's column.</summary>
    void OnSupportingDirtRemoved(float minHeight, float maxHeight);

    /// <summary>The object's column collapsed.</summary>
    void OnSupportingDirtCollapsed(float minHeight, float maxHeight);

    void Bury(DeformableGround ground);
}
