using Engine;

namespace PimoVectorGraphics;

/// <summary>What an import hands back: the scene, the root viewport, node opacities and the nodes by id.</summary>
public struct SceneInfo
{
    public SceneInfo(Scene scene, Rect sceneViewport, Dictionary<SceneNode, float> nodeOpacities,
        Dictionary<string, SceneNode> nodeIDs)
    {
        Scene = scene;
        SceneViewport = sceneViewport;
        NodeOpacity = nodeOpacities;
        NodeIDs = nodeIDs;
    }

    public Scene Scene { get; }
    public Rect SceneViewport { get; }
    public Dictionary<SceneNode, float> NodeOpacity { get; }
    public Dictionary<string, SceneNode> NodeIDs { get; }
}

public enum ViewportOptions
{
    DontPreserve = 0,
    PreserveViewport = 1,
    OnlyApplyRootViewBox = 2,
}

/// <summary>Reads SVG text into a vector scene.</summary>
public static class SVGParser
{
    /// <summary>The object-table names of the shared opaque black fills that unpainted shapes get.</summary>
    public const string StockBlackNonZeroFillName = SVGDocument.StockBlackNonZeroFillName;
    public const string StockBlackOddEvenFillName = SVGDocument.StockBlackOddEvenFillName;

    public static SceneInfo ImportSVG(TextReader textReader, float dpi = 0f, float pixelsPerUnit = 1f,
        int windowWidth = 0, int windowHeight = 0, bool clipViewport = false) =>
        ImportSVG(textReader, clipViewport ? ViewportOptions.PreserveViewport : ViewportOptions.DontPreserve, dpi,
            pixelsPerUnit, windowWidth, windowHeight);

    public static SceneInfo ImportSVG(TextReader textReader, ViewportOptions viewportOptions, float dpi = 0f,
        float pixelsPerUnit = 1f, int windowWidth = 0, int windowHeight = 0)
    {
        ArgumentNullException.ThrowIfNull(textReader);
        var scene = new Scene();
        if (dpi == 0f) dpi = Screen.dpi;

        SVGDocument document;
        using (var reader = new XmlReaderIterator(textReader))
        {
            bool applyRootViewBox = viewportOptions is ViewportOptions.PreserveViewport or ViewportOptions.OnlyApplyRootViewBox;
            document = new SVGDocument(reader, dpi, scene, windowWidth, windowHeight, applyRootViewBox);
            document.Import();
        }

        if (pixelsPerUnit != 1f && scene.Root != null)
            scene.Root.Transform = Matrix2D.Scale(new Vector2(1f / pixelsPerUnit, 1f / pixelsPerUnit)) * scene.Root.Transform;

        if (viewportOptions == ViewportOptions.PreserveViewport && scene.Root != null)
        {
            var bounds = SceneWalk.SceneNodeBounds(scene.Root);
            // The viewport in the units the root now draws in, so pixels per unit scale picture and clip alike.
            var viewport = document.sceneViewport;
            if (pixelsPerUnit > 0f) viewport = new Rect(viewport.position / pixelsPerUnit, viewport.size / pixelsPerUnit);
            // Without an area there is no viewport to keep the picture inside.
            if (viewport.width > 0f && viewport.height > 0f &&
                (!Inside(viewport, bounds.min) || !Inside(viewport, bounds.max)))
            {
                var clip = new SceneNode { Shapes = new List<Shape>() };
                var rectangle = new Shape();
                ShapeBuilder.MakeRectangleShape(rectangle, viewport);
                clip.Shapes.Add(rectangle);
                scene.Root = new SceneNode { Children = new List<SceneNode> { scene.Root }, Clipper = clip };
            }
        }

        return new SceneInfo(scene, document.sceneViewport, document.nodeOpacity, document.nodeIDs);
    }

    // Edges count as inside: art that exactly fills its viewport needs no clip.
    private static bool Inside(Rect r, Vector2 p) => p.x >= r.xMin && p.x <= r.xMax && p.y >= r.yMin && p.y <= r.yMax;
}
