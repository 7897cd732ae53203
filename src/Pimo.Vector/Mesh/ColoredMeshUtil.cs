using Engine;
using Engine.Rendering;

namespace PimoPolygon.Meshes;

/// <summary>
/// Flat meshes whose regions differ only by vertex colour, edited as coloured areas: split per colour,
/// stacked, cut and joined. Outlines are worked on the fixed-point grid and rebuilt by the current
/// triangulator, so rebuilt meshes carry positions, triangles and colours only.
/// </summary>
public static class ColoredMeshUtil
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>The outline of one coloured region.</summary>
    public class ColoredPolygonList
    {
        public ColoredPolygonList(PolygonList polygonList, Color32 color32)
        {
            PolygonList = polygonList;
            Color32 = color32;
        }

        public PolygonList PolygonList { get; set; }
        public Color32 Color32 { get; set; }
    }

    /// <summary>
    /// One mesh per vertex colour, in the order the colours first appear; the mesh itself when it has no
    /// colours or only one. A triangle belongs to the colour of its first vertex; one whose vertices do
    /// not share a colour fails.
    /// </summary>
    public static Mesh[] Split(Mesh mesh)
    {
        var source = new MeshData(mesh);
        if (source.Colors == null) return new[] { mesh };

        var order = new List<Color32>();
        var groups = new Dictionary<Color32, List<int>>();
        for (int i = 0; i < source.Vertices.Count; i++)
        {
            var color = source.Colors[i];
            if (!groups.TryGetValue(color, out var group))
            {
                group = new List<int>();
                groups.Add(color, group);
                order.Add(color);
            }
            group.Add(i);
        }
        if (order.Count == 1) return new[] { mesh };

        var parts = new Mesh[order.Count];
        for (int g = 0; g < order.Count; g++)
        {
            var color = order[g];
            var group = groups[color];
            var part = new MeshData(group.Count, source);
            var remap = new Dictionary<int, int>(group.Count);
            for (int k = 0; k < group.Count; k++)
            {
                int i = group[k];
                remap.Add(i, k);
                part.Vertices.Add(source.Vertices[i]);
                part.Colors!.Add(color);
                part.Normals?.Add(source.Normals![i]);
                part.UV0?.Add(source.UV0![i]);
            }
            for (int t = 0; t + 2 < source.Triangles.Count; t += 3)
            {
                if (!remap.TryGetValue(source.Triangles[t], out int first)) continue;
                part.Triangles.Add(first);
                part.Triangles.Add(Remap(remap, source.Triangles[t + 1], t));
                part.Triangles.Add(Remap(remap, source.Triangles[t + 2], t));
            }
            parts[g] = part.CreateMesh($"{mesh.name}-{color.r:X2}{color.g:X2}{color.b:X2}{color.a:X2}");
        }
        return parts;
    }

    private static int Remap(Dictionary<int, int> remap, int index, int triangleStart)
    {
        if (remap.TryGetValue(index, out int mapped)) return mapped;
        throw new InvalidOperationException(
            $"Triangle at index {triangleStart} mixes vertex colours; every triangle must have one colour");
    }

    /// <summary>The meshes combined into one, named <paramref name="name"/>; null when there is none.</summary>
    public static Mesh? Join(IList<Mesh?> meshes, string name = "Mesh")
    {
        var joined = Triangulator.CombineMeshes(meshes);
        if (joined != null) joined.name = name;
        return joined;
    }

    /// <summary>Paints every vertex.</summary>
    public static void SetMeshColor(Mesh? mesh, Color32 color)
    {
        if (mesh == null) return;
        var colors = new Color32[mesh.vertexCount];
        Array.Fill(colors, color);
        mesh.colors32 = colors;
    }

    /// <summary>The part's first colour, white without colours.</summary>
    internal static Color32 RegionColor(Mesh part)
    {
        var colors = part.colors32;
        return colors.Length > 0 ? colors[0] : White;
    }

    /// <summary>
    /// The coloured regions of all meshes stacked in order, a later mesh covering the earlier ones, with each
    /// colour merged into one region. The matrix list is padded in place with identities to the mesh count.
    /// </summary>
    public static Mesh? CombineColoredMeshes(IList<Mesh?>? coloredMeshes, List<Matrix4x4>? matrices = null,
        string name = "Mesh")
    {
        if (coloredMeshes == null || coloredMeshes.Count == 0) return null;
        if (coloredMeshes.Count == 1 && (matrices == null || matrices.Count == 0))
        {
            var only = coloredMeshes[0];
            if (only != null) only.name = name;
            return only;
        }

        matrices ??= new List<Matrix4x4>();
        while (matrices.Count < coloredMeshes.Count) matrices.Add(Matrix4x4.identity);

        var regions = new List<ColoredPolygonList>();
        for (int j = 0; j < coloredMeshes.Count; j++)
        {
            var mesh = coloredMeshes[j];
            if (mesh == null) continue;
            var added = new List<ColoredPolygonList>();
            foreach (var part in Split(mesh))
            {
                var outline = PimoClipper.CreatePolygons(part, matrices[j]);
                // A part without triangles has no area: it neither covers nor adds anything.
                if (outline == null) continue;
                foreach (var region in regions)
                    region.PolygonList = PimoClipper.ToPolygonList(PimoClipper.Remove(region.PolygonList, outline));
                added.Add(new ColoredPolygonList(outline, RegionColor(part)));
            }
            regions.AddRange(added);
        }

        var byColor = new Dictionary<Color32, ColoredPolygonList>();
        for (int i = regions.Count - 1; i >= 0; i--)
        {
            var entry = regions[i];
            if (byColor.TryGetValue(entry.Color32, out var later))
            {
                later.PolygonList = PimoClipper.ToPolygonList(PimoClipper.Union(later.PolygonList, entry.PolygonList));
                regions.RemoveAt(i);
            }
            else
            {
                byColor.Add(entry.Color32, entry);
            }
        }

        var meshes = new List<Mesh?>(regions.Count);
        foreach (var region in regions)
        {
            var rebuilt = Triangulator.CreateMesh(region.PolygonList);
            SetMeshColor(rebuilt, region.Color32);
            meshes.Add(rebuilt);
        }
        return Join(meshes, name);
    }

    public static Mesh? RemoveMesh(Mesh? coloredMesh, Mesh? meshToRemove, string name = "Mesh") =>
        RemoveMesh(coloredMesh, Matrix4x4.identity, meshToRemove, Matrix4x4.identity, name);

    /// <summary>The coloured regions minus the other mesh's outline; the coloured mesh itself when either is missing.</summary>
    public static Mesh? RemoveMesh(Mesh? coloredMesh, Matrix4x4 coloredMeshMatrix, Mesh? meshToRemove,
        Matrix4x4 meshToRemoveMatrix, string name = "Mesh")
    {
        if (coloredMesh == null || meshToRemove == null)
        {
            if (coloredMesh != null) coloredMesh.name = name;
            return coloredMesh;
        }

        var cut = PimoClipper.CreatePolygons(meshToRemove, meshToRemoveMatrix) ?? new PolygonList();
        var meshes = new List<Mesh?>();
        foreach (var part in Split(coloredMesh))
        {
            var outline = PimoClipper.CreatePolygons(part, coloredMeshMatrix);
            if (outline == null) continue;
            var rebuilt = Triangulator.CreateMesh(PimoClipper.ToPolygonList(PimoClipper.Remove(outline, cut)));
            if (rebuilt == null) continue;
            SetMeshColor(rebuilt, RegionColor(part));
            meshes.Add(rebuilt);
        }
        return Join(meshes, name);
    }
}

/// <summary>Coloured meshes masked by the outline of a stencil mesh.</summary>
public static class StencilledMeshUtil
{
    public static Mesh? CreateStencilledMesh(Mesh? meshToBeStencilled, Mesh? stencilMesh) =>
        CreateStencilledMesh(meshToBeStencilled, Matrix4x4.identity, stencilMesh, Matrix4x4.identity);

    /// <summary>Each coloured region intersected with the stencil's outline; null when either mesh is missing.</summary>
    public static Mesh? CreateStencilledMesh(Mesh? meshToBeStencilled, Matrix4x4 meshToBeStencilledMatrix,
        Mesh? stencilMesh, Matrix4x4 stencilMeshMatrix)
    {
        if (meshToBeStencilled == null || stencilMesh == null) return null;
        var stencil = PimoClipper.CreatePolygons(stencilMesh, stencilMeshMatrix) ?? new PolygonList();
        var meshes = new List<Mesh?>();
        foreach (var part in ColoredMeshUtil.Split(meshToBeStencilled))
        {
            var outline = PimoClipper.CreatePolygons(part, meshToBeStencilledMatrix);
            if (outline == null) continue;
            PimoClipper.Intersect(outline, stencil, out var tree);
            var masked = Triangulator.CreateMesh(tree);
            ColoredMeshUtil.SetMeshColor(masked, ColoredMeshUtil.RegionColor(part));
            meshes.Add(masked);
        }
        return ColoredMeshUtil.Join(meshes, meshToBeStencilled.name + "-" + stencilMesh.name);
    }
}
