using Engine;

namespace Quorvik.Terrain;

/// <summary>The store of the meshes a tile's generators made for it.</summary>
public class TileGeneratedMeshes : ScriptableAsset
{
}
