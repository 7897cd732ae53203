using Engine;
using Engine.Physics2D;

namespace Quorvik.Terrain;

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
