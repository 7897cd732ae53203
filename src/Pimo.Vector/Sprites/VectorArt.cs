using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// SVG text to a vector image in one step, as the content build stores art: import, tessellation, flattening into
/// pieces that do not overlap, and gradients packed into the image's atlas. The image keeps the page's orientation
/// (y down); its <see cref="VectorImage.mesh"/> stands upright.
/// </summary>
public static class VectorArt
{
    /// <exception cref="VectorArtRefusedException">
    /// The text is not SVG the importer reads (<see cref="SVGFormatException"/>), the art needs more vertices than one
    /// image holds or more points to trace than <see cref="TracingBudget"/> allows
    /// (<see cref="VectorImageTooLargeException"/>), or the tessellation settings are too fine to use.
    /// </exception>
    public static VectorImage Import(string svgText, float dpi, float pixelsPerUnit, TessellationOptions options,
        int gradientResolution)
    {
        if (Tessellator.WalkOptionsProblem(options) is { } problem) throw new VectorArtRefusedException(problem);
        var info = SVGParser.ImportSVG(new StringReader(svgText), ViewportOptions.PreserveViewport, dpi, pixelsPerUnit);
        if (info.Scene.Root != null) TracingBudget.Check(info.Scene.Root, options);
        var geoms = info.Scene.Root == null ? [] : Tessellator.TessellateScene(info.Scene, options, info.NodeOpacity);
        VectorFlatten.FlattenGeometry(geoms);
        geoms.RemoveAll(g => !g.IsVisibleMesh || g.Vertices is not { Length: > 0 });
        try
        {
            VectorImageUtils.MakeVectorImageAsset(geoms, (uint)gradientResolution, out var asset, out _);
            return (VectorImage)asset;
        }
        catch (VectorImageTooLargeException e) when (info.Scene.Root != null)
        {
            throw new VectorImageTooLargeException(e.Message + " " + Heaviest(info.Scene.Root, options));
        }
    }

    /// <summary>Which element's own shapes tessellate into the most vertices, said so that its author can find it.</summary>
    private static string Heaviest(SceneNode root, TessellationOptions options)
    {
        SceneNode? heaviest = null;
        int most = 0, index = 0, heaviestIndex = 0;
        var geoms = new List<Geometry>();
        foreach (var info in SceneWalk.WorldTransformedSceneNodes(root, null))
        {
            if (info.Node.Shapes is not { Count: > 0 } shapes) continue;
            index++;
            geoms.Clear();
            foreach (var shape in shapes)
                Tessellator.TessellateShape(shape, geoms, options, shape.IsConvex && shape.Contours!.Length == 1, GeometryUsageFlags.All);
            int vertices = geoms.Sum(g => g.SourceVertices?.Length ?? g.Vertices?.Length ?? 0);
            if (vertices <= most) continue;
            most = vertices;
            heaviest = info.Node;
            heaviestIndex = index;
        }
        if (heaviest == null) return "";
        string which = heaviest.ID != null ? $"the element with id \"{heaviest.ID}\""
            : heaviest.DataName != null ? $"the element named \"{heaviest.DataName}\""
            : $"drawn element number {heaviestIndex} (it has no id)";
        return $"The heaviest is {which}: its shapes alone tessellate into {most:N0} vertices.";
    }
}
