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

/// <summary>Moves an object that is being buried in a ground to a place where it may lie.</summary>
public interface IBuryableLocationConstraint
{
    Vector3 ConstrainBuriedLocation(Vector3 worldPosition);
}

/// <summary>The ground, strip and column an object is buried in.</summary>
public sealed class BuryableGroundData
{
    public BuryableGroundData() { }

    public BuryableGroundData(DeformableGround? ground, DeformableGround.DeformableGroundMesh? mesh, int column)
    {
        Ground = ground;
        GroundMesh = mesh;
        GroundMeshIndex = column;
    }

    public DeformableGround? Ground { get; set; }

    public DeformableGround.DeformableGroundMesh? GroundMesh { get; set; }

    public int GroundMeshIndex { get; set; }

    /// <summary>The local y of the column's bottom point.</summary>
    public float LocalFloor => GroundMesh!.FloorLevel(GroundMeshIndex);

    /// <summary>Forgets the ground and strip; the column stays.</summary>
    public void Clear()
    {
        Ground = null;
        GroundMesh = null;
    }
}
