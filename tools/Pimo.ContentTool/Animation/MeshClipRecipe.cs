using Engine;
using PimoEngine;
using PimoMesh;

namespace Pimo.ContentTool.Animation;

/// <summary>
/// A recipe marked <c>"singleMesh": true</c> is packaged as a single-mesh animation: each frame's layers are joined
/// into one mesh, in layer order (later layers drawn over earlier ones), and frames that show the same layers share it.
/// </summary>
public static class MeshClipRecipe
{
    public static MeshAnimationAssetData Flatten(MeshAnimationData data)
    {
        // The page rectangle in metres, anchored where the meshes' origin is (a fraction of the page, y up).
        var size = new Vector2(data.ContentSize.x / data.PixelsPerMeter, data.ContentSize.y / data.PixelsPerMeter);
        var anchor = new Vector2(data.AnchorPoint.x / data.ContentSize.x, 1f - data.AnchorPoint.y / data.ContentSize.y);
        var joined = new Dictionary<string, int>(StringComparer.Ordinal);
        var meshes = new List<MeshAnimationMeshData>();
        var frames = new MeshAssetData[data.Frames.Length];
        var sounds = new List<MeshAudioBindingData>();
        for (int f = 0; f < frames.Length; f++)
        {
            var layers = data.Frames[f].Meshes.Where(m => m >= 0).ToArray();
            int mesh = -1;
            if (layers.Length > 0)
            {
                string key = string.Join(",", layers);
                if (!joined.TryGetValue(key, out mesh))
                {
                    mesh = meshes.Count;
                    meshes.Add(Join(layers.Select(m => data.Meshes[m])));
                    joined[key] = mesh;
                }
            }
            frames[f] = new MeshAssetData(mesh, anchor, size, false);
            if (data.Frames[f].Sounds.Length > 0) sounds.Add(new MeshAudioBindingData(f, data.Frames[f].Sounds));
        }
        return new MeshAnimationAssetData((float)frames.Length / data.FramesPerSecond, anchor, size, meshes.ToArray(), frames, sounds.ToArray());
    }

    private static MeshAnimationMeshData Join(IEnumerable<MeshAnimationMeshData> parts)
    {
        var positions = new List<Vector2>();
        var colors = new List<Color32>();
        var triangles = new List<int>();
        foreach (var part in parts)
        {
            int offset = positions.Count;
            positions.AddRange(part.Positions);
            colors.AddRange(part.Colors);
            foreach (int index in part.Triangles) triangles.Add(index + offset);
        }
        return new MeshAnimationMeshData(positions.ToArray(), colors.ToArray(), triangles.ToArray());
    }
}
