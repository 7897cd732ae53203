using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// SVG text to a vector image in one step, as the content build stores art: import, tessellation, flattening into
/// pieces that do not overlap, and gradients packed into the image's atlas. The image keeps the page's orientation
/// (y down); its <see cref="VectorImage.mesh"/> stands upright.
/// </summary>
public static class VectorArt
{
    /// <exception cref="SVGFormatException">The text is not SVG the importer reads.</exception>
    /// <exception cref="InvalidOperationException">
    /// The art needs more vertices than one image holds, or more points to trace than <see cref="TracingBudget"/> allows.
    /// </exception>
    public static VectorImage Import(string svgText, float dpi, float pixelsPerUnit, VectorUtils.TessellationOptions options,
        int gradientResolution)
    {
        var info = SVGParser.ImportSVG(new StringReader(svgText), ViewportOptions.PreserveViewport, dpi, pixelsPerUnit);
        if (info.Scene.Root != null) TracingBudget.Check(info.Scene.Root, options);
        var geoms = info.Scene.Root == null ? [] : VectorUtils.TessellateScene(info.Scene, options, info.NodeOpacity);
        VectorUtils.FlattenGeometry(geoms);
        geoms.RemoveAll(g => !g.IsVisibleMesh || g.Vertices is not { Length: > 0 });
        VectorImageUtils.MakeVectorImageAsset(geoms, (uint)gradientResolution, out var asset, out _);
        return (VectorImage)asset;
    }
}
