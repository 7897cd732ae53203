using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// SVG text to a vector image in one step, as the content build stores art: import, tessellation, flattening into
/// pieces that do not overlap, y turned upwards (SVG counts y down the page, the engine up) and gradients packed
/// into the image's atlas.
/// </summary>
public static class VectorArt
{
    /// <exception cref="SVGFormatException">The text is not SVG the importer reads.</exception>
    /// <exception cref="InvalidOperationException">The art needs more vertices than one image holds.</exception>
    public static VectorImage Import(string svgText, float dpi, float pixelsPerUnit, VectorUtils.TessellationOptions options,
        int gradientResolution)
    {
        var info = SVGParser.ImportSVG(new StringReader(svgText), ViewportOptions.PreserveViewport, dpi, pixelsPerUnit);
        var geoms = info.Scene.Root == null ? [] : VectorUtils.TessellateScene(info.Scene, options, info.NodeOpacity);
        VectorUtils.FlattenGeometry(geoms);
        geoms.RemoveAll(g => !g.IsVisibleMesh || g.Vertices is not { Length: > 0 });
        var flip = Matrix2D.Scale(new Vector2(1, -1));
        foreach (var geom in geoms) geom.WorldTransform = flip * geom.WorldTransform;
        VectorImageUtils.MakeVectorImageAsset(geoms, (uint)gradientResolution, out var asset, out _);
        return (VectorImage)asset;
    }
}
