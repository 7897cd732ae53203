using Engine;
using Engine.Rendering;
using PimoPolygon;
using PimoPolygon.Meshes;

namespace PimoVectorGraphics;

public static partial class VectorMesh
{
    internal const string SliceThicknessNotPositive = "sliceThickness must be greater than 0";

    /// <summary>
    /// Cuts a flat vertex-coloured mesh into horizontal bands of <paramref name="sliceThickness"/>, so that a
    /// deformation along its height bends it smoothly; each colour region keeps its colour. The input is not
    /// changed; the result is named like it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The thickness is not a positive number.</exception>
    public static Mesh SliceMeshForBending(Mesh mesh, float sliceThickness, float startOffset)
    {
        // A band of no or negative height never reaches the top of the mesh: the loop below would not end.
        if (!(sliceThickness > 0f) || float.IsInfinity(sliceThickness))
            throw new ArgumentOutOfRangeException(nameof(sliceThickness), sliceThickness, SliceThicknessNotPositive);
        var parts = ColoredMeshUtil.Split(mesh);
        var outlines = new PolygonList?[parts.Length];
        for (int i = 0; i < parts.Length; i++) outlines[i] = PimoClipper.CreatePolygons(parts[i]);

        float offset = Mathf.Repeat(startOffset, sliceThickness);
        var bounds = mesh.bounds;
        float t = sliceThickness;
        float xMin = bounds.min.x - 1f, xMax = bounds.max.x + 1f;

        var bandMeshes = new List<Mesh?>();
        for (int k = 0; ; k++)
        {
            float bottom = offset + bounds.min.y - t + k * t;
            if (!(bottom < bounds.max.y)) break;
            float top = bottom + t;
            var band = new Polygon
            {
                PimoClipper.ToIntPoint(new Vector3(xMin, bottom, 0f)),
                PimoClipper.ToIntPoint(new Vector3(xMax, bottom, 0f)),
                PimoClipper.ToIntPoint(new Vector3(xMax, top, 0f)),
                PimoClipper.ToIntPoint(new Vector3(xMin, top, 0f)),
            };

            var pieces = new List<Mesh?>(parts.Length);
            for (int p = 0; p < parts.Length; p++)
            {
                if (outlines[p] == null) continue;
                PimoClipper.Intersect(outlines[p]!, band, out var tree);
                var piece = Triangulator.CreateMesh(tree);
                var colors = parts[p].colors32;
                if (piece != null && colors.Length > 0) ColoredMeshUtil.SetMeshColor(piece, colors[0]);
                pieces.Add(piece);
            }
            bandMeshes.Add(ColoredMeshUtil.Join(pieces, "slice"));
        }

        return ColoredMeshUtil.Join(bandMeshes, mesh.name) ?? new Mesh { name = mesh.name };
    }
}
