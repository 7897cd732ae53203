using Engine;
using Engine.Rendering;

namespace Quorvik.Terrain;

/// <summary>
/// The meshes and road lines a tile's generators made for it, by each generator's place among the tile's
/// generators: every copy of the tile takes them from here instead of building them again.
/// </summary>
public class TileGeneratedMeshes : ScriptableAsset
{
    private readonly Dictionary<int, Mesh[]> _meshes = new();
    private readonly Dictionary<int, Vector2[]> _lines = new();

    public bool TryGetMeshes(int generator, out Mesh[] meshes) => _meshes.TryGetValue(generator, out meshes!);

    public void SetMeshes(int generator, Mesh[] meshes) => _meshes[generator] = meshes;

    public bool TryGetLine(int generator, out Vector2[] points) => _lines.TryGetValue(generator, out points!);

    public void SetLine(int generator, Vector2[] points) => _lines[generator] = points;
}
