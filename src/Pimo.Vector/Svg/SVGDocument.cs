/*
 * Builds a scene tree from an SVG document that is pulled element by element from an XML iterator.
 * Import opens the root and gives it to Svg, which sets the viewport and starts ParseChildren;
 * that loop makes nodes, pushes styles, runs the element's handler and then descends. Handlers
 * resolve lengths against stacks of container and viewBox sizes and look up references in a
 * dictionary of elements read so far, so pushes and pops must pair up in order. A use whose target
 * has not been read yet waits until that element is complete; resolving it clones the target's
 * subtree and works out its paint again. After the walk, Import adjusts fills, takes out hidden
 * nodes and checks the depth of the result.
 */
using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// Tells AttribLengthVal what a percentage is a share of: the current box's width, its height, or
/// for Length a mean of both. Lengths without a percent sign ignore it.
/// </summary>
internal enum DimType
{
    Width = 0,
    Height = 1,
    Length = 2,
}

/// <summary>
/// How ApplyViewBox scales a box into its viewport. FitLargestDim shows the whole box and may leave
/// space free, FitSmallestDim covers the viewport and may run over it, and DontPreserve scales the
/// two axes separately.
/// </summary>
internal enum ViewBoxAspectRatio
{
    DontPreserve = 0,
    FitLargestDim = 1,
    FitSmallestDim = 2,
}

/// <summary>
/// Where the space left over after scaling goes: Min puts it after the box, Max before it, Mid half
/// on each side. When the box overflows the viewport the space is negative, and the same values
/// choose which side is cut.
/// </summary>
internal enum ViewBoxAlign
{
    Min = 0,
    Mid = 1,
    Max = 2,
}

/// <summary>
/// A default value has IsEmpty false, so code that finds no viewBox has to set the flag itself, as
/// ParseViewBox does.
/// </summary>
internal struct ViewBoxInfo
{
    public Rect ViewBox;
    public ViewBoxAspectRatio AspectRatio;
    public ViewBoxAlign AlignX;
    public ViewBoxAlign AlignY;
    public bool IsEmpty;
}

/// <summary>
/// What a use must remember until its target is known: the node that will receive the clone, the
/// viewport a symbol's viewBox is mapped into, and the id under which the clone is registered.
/// </summary>
internal struct NodeReferenceData
{
    public SceneNode node;
    public Rect viewport;
    public string? id;
}

/// <summary>
/// The parent is kept beside the node so that Import can take the node out of the parent's Children
/// once the walk is over.
/// </summary>
internal struct NodeWithParent
{
    public SceneNode node;
    public SceneNode parent;
}

/// <summary>Map from element id to what it made: nodes, gradient fills and pattern fills.</summary>
internal sealed class SVGDictionary : Dictionary<string, object>
{
    /// <summary>
    /// XML ids are case sensitive, hence the ordinal comparison.
    /// </summary>
    public SVGDictionary() : base(StringComparer.Ordinal) { }
}

/// <summary>Placeholder fills standing for a reference to a fill that was not yet defined, with the reference.</summary>
internal sealed class SVGPostponedFills : Dictionary<IFill, string>
{
    /// <summary>
    /// Keyed by instance, so two placeholders holding the same values keep separate entries and
    /// each can wait for its own reference.
    /// </summary>
    public SVGPostponedFills() : base(ReferenceEqualityComparer.Instance) { }
}

/// <summary>The state of one import and the handlers of the elements it reads.</summary>
internal sealed partial class SVGDocument
{
    // Identifiers that no XML id can take (an id cannot contain a space).
    public const string StockBlackNonZeroFillName = " stock black nonzero";
    public const string StockBlackOddEvenFillName = " stock black evenodd";

    /// <summary>
    /// The square root of 2. A length with no direction is measured against the box's diagonal
    /// divided by this, so in a box of 100 by 100 the base is 141.42 / 1.4142 = 100, the same as
    /// for either side.
    /// </summary>
    private const float SVGLengthFactor = 1.4142135f;

    /// <summary>The deepest nesting of elements read; a document nested deeper is refused.</summary>
    public const int MaxElementDepth = 256;

    /// <summary>
    /// The most nodes that references may copy into one scene: clones made for "use" elements and copied paint
    /// servers, and pattern tiles (a tile inside a tile counting once for each time it is drawn).
    /// </summary>
    public const int MaxClonedNodes = 100_000;

    /// <summary>The deepest a scene may become, counting what references and pattern tiles add to the elements.</summary>
    public const int MaxSceneDepth = 512;

    /// <summary>How many patterns may be painted one inside another's content.</summary>
    public const int MaxPaintServerDepth = 8;

    /// <summary>
    /// Reads one element. The node is the one ParseChildren has already hung in the tree, or null
    /// for the root svg and for elements that are not part of the visible hierarchy, such as defs
    /// or symbol.
    /// </summary>
    private delegate void Handler(XmlReaderIterator.Node element, SceneNode? node);

    /// <summary>
    /// The child elements one parent element accepts, by name, with the method that reads each.
    /// </summary>
    private sealed class Handlers : Dictionary<string, Handler>
    {
        public Handlers() : base(StringComparer.Ordinal) { }
    }

    private readonly XmlReaderIterator _docReader;
    private readonly Scene _scene;
    private readonly float _dpiScale;
    private readonly int _windowWidth;
    private readonly int _windowHeight;
    private readonly bool _applyRootViewBox;
    /// <summary>
    /// Scratch values that ParseViewport overwrites on every call; a handler must keep the Rect it
    /// gets back and not rely on these.
    /// </summary>
    private Vector2 _scenePos;
    private Vector2 _sceneSize;
    /// <summary>
    /// Set by Svg for the root element; it has its final size once SizedByViewBox has filled in
    /// missing sides.
    /// </summary>
    internal Rect sceneViewport;

    /// <summary>
    /// Filled as elements are read, so a lookup finds what came earlier in the document. Fills and
    /// scene nodes share this one table, which is why Use has to test the type of what it finds.
    /// </summary>
    private readonly SVGDictionary _svgObjects = new();
    /// <summary>
    /// Accepted children by parent element name. An element name without an entry has its children
    /// skipped, so a handler must declare them before ParseChildren runs for its element.
    /// </summary>
    private readonly Dictionary<string, Handlers> _subTags = new(StringComparer.Ordinal);
    private readonly List<(string name, Handler handler)> _allElems;
    /// <summary>
    /// Elements for which ParseChildren creates a node and adds it to the current parent. The other
    /// handlers build detached content that becomes visible through references.
    /// </summary>
    private readonly HashSet<string> _elemsToAddToHierarchy;

    /// <summary>
    /// The container size in force where the node was made. Clones take over the entry of their
    /// source.
    /// </summary>
    private readonly Dictionary<SceneNode, Vector2> _nodeGlobalSceneState = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds nodes whose opacity differs from 1; a node with no entry counts as fully opaque.
    /// </summary>
    internal readonly Dictionary<SceneNode, float> nodeOpacity = new(ReferenceEqualityComparer.Instance);
    internal readonly Dictionary<string, SceneNode> nodeIDs = new(StringComparer.Ordinal);
    /// <summary>
    /// Style layers of nodes that have an id, kept after the layer is popped so that a later clone
    /// can be styled as the original was. SavedLayer looks here first.
    /// </summary>
    private readonly Dictionary<SceneNode, StyleLayer> _nodeStyleLayers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Symbol adds an entry even when the element has no viewBox, so readers must test IsEmpty as
    /// well as look for the key.
    /// </summary>
    private readonly Dictionary<SceneNode, ViewBoxInfo> _symbolViewBoxes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Uses waiting for their target, by target id. ResolvePostponedReferences removes a list when
    /// an element with that id is complete; if none appears, those uses stay without content.
    /// </summary>
    private readonly Dictionary<string, List<NodeReferenceData>> _postponedSymbolData = new(StringComparer.Ordinal);
    /// <summary>
    /// Nodes with display none. They remain in the tree during the walk, because they are still the
    /// parents of their own children, and Import detaches them afterwards.
    /// </summary>
    private readonly List<NodeWithParent> _invisibleNodes = new();

    /// <summary>
    /// Viewport sizes from the window inwards. It is the base for percentages while no viewBox is
    /// open.
    /// </summary>
    private readonly Stack<Vector2> _currentContainerSize = new();
    /// <summary>
    /// Has an entry for each open element that has a viewBox, and none for the others, so pushes
    /// and pops are guarded by the same IsEmpty test. While it holds anything, its top is used for
    /// percentages instead of the container size.
    /// </summary>
    private readonly Stack<Vector2> _currentViewBoxSize = new();
    /// <summary>
    /// The top is the node under which ParseChildren places what it reads.
    /// </summary>
    private readonly Stack<SceneNode> _currentSceneNode = new();

    private readonly SVGStyleResolver _styles = new();

    private int _clonedNodes;
    /// <summary>
    /// Levels of CloneSceneNode now running, including those entered through pattern fills, which
    /// the height of a single tree does not show.
    /// </summary>
    private int _cloneDepth;

    // Each copy made for a reference, with the node of the document it was first copied from.
    private readonly Dictionary<SceneNode, SceneNode> _cloneOrigins = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Document nodes of the patterns on the present copy path; CloneFill uses it to notice a
    /// pattern that leads back to itself.
    /// </summary>
    private readonly HashSet<SceneNode> _patternsBeingCopied = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One budget for all image elements of the document, not one for each.
    /// </summary>
    private readonly SvgImages.DownloadBudget _downloads = new();

    /// <summary>
    /// Prepares tables and reads nothing; Import does the reading. The window size serves as the
    /// container of the root svg.
    /// </summary>
    public SVGDocument(XmlReaderIterator docReader, float dpi, Scene scene, int windowWidth, int windowHeight,
        bool applyRootViewBox)
    {
        this._docReader = docReader;
        this._scene = scene;
        // The unit factors in AttribLengthVal are for 90 dots per inch, so a dpi of 90 gives a
        // scale of 1 and a dpi of 180 a scale of 2.
        _dpiScale = dpi / 90f;
        this._windowWidth = windowWidth;
        this._windowHeight = windowHeight;
        this._applyRootViewBox = applyRootViewBox;

        _svgObjects[StockBlackNonZeroFillName] = new SolidFill { Color = new Color(0f, 0f, 0f, 1f), Mode = FillMode.NonZero };
        _svgObjects[StockBlackOddEvenFillName] = new SolidFill { Color = new Color(0f, 0f, 0f, 1f), Mode = FillMode.OddEven };

        // SupportElems picks handlers from this list by name. The svg and stop elements are
        // missing here on purpose of that lookup: it maps those two names itself.
        _allElems = new List<(string, Handler)>
        {
            ("circle", Circle), ("defs", Defs), ("ellipse", Ellipse), ("g", G), ("image", Image), ("line", Line),
            ("linearGradient", LinearGradient), ("path", Path), ("polygon", Polygon), ("polyline", Polyline),
            ("radialGradient", RadialGradient), ("clipPath", ClipPath), ("pattern", Pattern), ("mask", Mask),
            ("rect", Rect), ("symbol", Symbol), ("use", Use), ("style", Style),
        };
        // The svg entry is for inner svg elements. The root is opened by Import and does not pass
        // through ParseChildren.
        _elemsToAddToHierarchy = new HashSet<string>(StringComparer.Ordinal)
        {
            "circle", "ellipse", "line", "path", "polygon", "polyline", "rect", "g", "svg", "use", "image",
        };
    }

    // ------------------------------------------------------------------ the walk

    public void Import()
    {
        if (_scene == null) throw new ArgumentNullException(nameof(_scene));
        if (!_docReader.GoToRoot("svg")) throw new SVGFormatException("Document doesn't have 'svg' root");
        // The window is the bottom of the container stack, so a root svg with a width of 100% gets
        // the window's width.
        _currentContainerSize.Push(new Vector2(_windowWidth, _windowHeight));
        var root = _docReader.VisitCurrent();
        try
        {
            // The null node is what tells Svg that this is the root and not an inner svg.
            Svg(root, null);
        }
        catch (SVGFormatException e) when (e.Line == 0)
        {
            e.Line = root.Line;
            e.Column = root.Column;
            throw;
        }
        _currentContainerSize.Pop();
        // The stack held just the window size before the walk, so anything left now means that a
        // handler pushed a size without popping it.
        if (_currentContainerSize.Count > 0) throw new SVGFormatException("Vector scene construction mismatch");
        if (_scene.Root != null) AdjustFills(_scene.Root);
        foreach (var invisible in _invisibleNodes) invisible.parent.Children?.Remove(invisible.node);
        // MaxElementDepth bounds the document, not the scene: a clone hung below a use adds all
        // its own levels to those above the use, so the finished tree is measured again.
        if (_scene.Root != null && SceneHeight(_scene.Root) > MaxSceneDepth)
            throw new SVGFormatException("The art nests deeper than " + MaxSceneDepth + " levels once its references are resolved");
    }

    /// <summary>
    /// The levels of the deepest path below a node (1 for a leaf), clip content included, walked without recursion
    /// so that a deep tree cannot exhaust the stack. Counting stops once it passes the limit.
    /// </summary>
    private static int SceneHeight(SceneNode root)
    {
        // Clip content counts as one level below the node it clips: a root with one child that has
        // a single-node clipper gives 3.
        int height = 0;
        var stack = new Stack<(SceneNode node, int depth)>();
        stack.Push((root, 1));
        while (stack.Count > 0)
        {
            var (node, depth) = stack.Pop();
            if (depth > height) height = depth;
            // Callers compare the result with the limit, so a value above it means "too deep" and
            // is not the true height.
            if (height > MaxSceneDepth) return height;
            if (node.Children != null)
                foreach (var child in node.Children) stack.Push((child, depth + 1));
            if (node.Clipper != null) stack.Push((node.Clipper, depth + 1));
        }
        return height;
    }

    /// <summary>Counts nodes copied by references against their limit.</summary>
    private void CountExpansion(long nodes)
    {
        // The sum is made as a long and capped, so a count beyond the range of int is not cut down
        // to a small number by the cast.
        _clonedNodes = (int)Math.Min(int.MaxValue, _clonedNodes + nodes);
        // The total is for the document as a whole: two references of 60,000 nodes each pass
        // singly and fail together. Exactly 100,000 is still accepted, and a negative count is
        // refused.
        if (nodes < 0 || _clonedNodes > MaxClonedNodes)
            throw new SVGFormatException("The art's references and patterns expand to more than " + MaxClonedNodes + " nodes");
    }

    private void ParseChildren(XmlReaderIterator.Node element, string elementName)
    {
        // Taken once before the loop, because the loop pushes and pops child nodes on the same
        // stack.
        var parent = _currentSceneNode.Peek();
        // With no declaration the table is empty, and the loop below still runs to move the reader
        // past the children.
        var accepted = _subTags.TryGetValue(elementName, out var h) ? h : new Handlers();
        while (_docReader.GoToNextChild(element))
        {
            string child = _docReader.CurrentName;
            // An element its parent does not accept is dropped with its whole subtree; nothing
            // below it is lifted to this level.
            if (!accepted.TryGetValue(child, out var handler))
            {
                _docReader.SkipCurrentChildTree(element);
                continue;
            }
            var childElement = _docReader.VisitCurrent();
            // Checked before anything is done with the element, since this method calls itself
            // once for each level and unlimited nesting would exhaust the stack.
            if (childElement.Depth > MaxElementDepth)
                throw childElement.GetException("Elements are nested deeper than " + MaxElementDepth + " levels");

            SceneNode? node = null;
            if (_elemsToAddToHierarchy.Contains(child))
            {
                node = new SceneNode();
                // Records the size of the container around the element; an inner svg replaces it
                // with its own viewport later.
                _nodeGlobalSceneState[node] = _currentContainerSize.Peek();
                parent.Children ??= new List<SceneNode>();
                parent.Children.Add(node);
                _currentSceneNode.Push(node);
            }

            // Must come before the handler, which evaluates its style properties against the layer
            // on top.
            _styles.PushNode(childElement);
            if (node != null)
            {
                // The layer is popped at the end of this pass, but a later use of the node needs
                // it again to style the clone.
                _styles.SaveLayerForSceneNode(node);
                // Read without inheritance: children of a hidden group are not listed themselves
                // and go away with the group. The hidden element is still read in full, so its ids
                // can be referred to.
                if (_styles.Evaluate("display", Inheritance.None)?.Trim() == "none")
                    _invisibleNodes.Add(new NodeWithParent { node = node, parent = parent });
            }

            try
            {
                // The handler runs before the children are read, because it declares which
                // children its element accepts.
                handler(childElement, node);
            }
            catch (SVGFormatException e) when (e.Line == 0)
            {
                e.Line = childElement.Line;
                e.Column = childElement.Column;
                throw;
            }
            // Defs, Symbol and the inner svg have read their children inside the handler, where
            // their own node or sizes were in force, so nothing is left for them here. Groups get
            // their children read by this call.
            ParseChildren(childElement, child);
            try
            {
                // Any element with an id can be the target of a use met earlier in the document; it is complete
                // (children included) only now.
                if (node != null) ResolvePostponedReferences(childElement, node);
            }
            catch (SVGFormatException e) when (e.Line == 0)
            {
                e.Line = childElement.Line;
                e.Column = childElement.Column;
                throw;
            }
            // Kept until the children and the waiting references are done, as the children inherit
            // from it.
            _styles.PopLayer();

            // The stack must give back the node pushed in this pass; any other means that some
            // handler left it unbalanced.
            if (node != null && _currentSceneNode.Pop() != node)
                throw new SVGFormatException("Vector scene construction mismatch");
        }
    }

    /// <summary>
    /// A declaration is made once for each element name and then holds for all elements of that
    /// name.
    /// </summary>
    private bool ShouldDeclareSupportedChildren(string elementName) => !_subTags.ContainsKey(elementName);

    /// <summary>
    /// Replaces the table for the element name. Called with no names it stores an empty table,
    /// which means that no child is accepted, and a name without a handler is passed over silently.
    /// </summary>
    private void SupportElems(string elementName, params string[] names)
    {
        var handlers = new Handlers();
        foreach (var name in names)
        {
            if (name == "stop") handlers[name] = Stop;
            if (name == "svg") handlers[name] = Svg;
            foreach (var (n, handler) in _allElems)
                if (n == name) handlers[n] = handler;
        }
        _subTags[elementName] = handlers;
    }

    private void DeclareAllChildren(string elementName)
    {
        // Containers also take inner svg elements, so that nested documents keep their content.
        if (ShouldDeclareSupportedChildren(elementName))
            SupportElems(elementName, _allElems.Select(e => e.name).Append("svg").ToArray());
    }

    /// <summary>
    /// The empty table makes ParseChildren skip whatever is nested in a shape, such as a title.
    /// </summary>
    private void DeclareNoChildren(string elementName)
    {
        if (ShouldDeclareSupportedChildren(elementName)) SupportElems(elementName);
    }

    /// <summary>Parses the element's children into a node the walk did not make (a detached container).</summary>
    private void ParseChildrenInto(XmlReaderIterator.Node element, SceneNode node)
    {
        // Pushing the node makes it the parent that ParseChildren sees. The declaration goes under
        // the element's own name, because that is the key ParseChildren is given.
        _currentSceneNode.Push(node);
        DeclareAllChildren(element.Name);
        ParseChildren(element, element.Name);
        if (_currentSceneNode.Pop() != node) throw new SVGFormatException("Vector scene construction mismatch");
    }

    // ------------------------------------------------------------------ common steps

    private void ParseID(XmlReaderIterator.Node element, SceneNode node)
    {
        // Must run while the element's own style layer is on top, since that layer is saved for
        // the node. If an id occurs twice, the later node takes the entry.
        string? id = element["id"];
        if (string.IsNullOrEmpty(id)) return;
        nodeIDs[id] = node;
        var layer = _styles.PeekLayer();
        if (layer != null) _nodeStyleLayers[node] = layer;
        node.ID = id;
    }

    private static void ParseDataName(XmlReaderIterator.Node element, SceneNode node)
    {
        string? name = element["data-name"];
        if (!string.IsNullOrEmpty(name)) node.DataName = name;
    }

    private void ParseOpacity(SceneNode node)
    {
        // Opacity applies to an element as a whole, so it is read without inheritance; children
        // that took it over would be faded a second time.
        float opacity = AttribFloatVal("opacity", 1f);
        if (opacity != 1f) nodeOpacity[node] = opacity;
    }

    private void AddToSVGDictionaryIfPossible(XmlReaderIterator.Node element, object obj)
    {
        // An id used twice ends up naming the later element.
        string? id = element["id"];
        if (!string.IsNullOrEmpty(id)) _svgObjects[id] = obj;
    }

    /// <summary>
    /// Prefers the layer kept by ParseID and falls back to the one the resolver saved; the result
    /// may be null, and callers then push nothing.
    /// </summary>
    private StyleLayer? SavedLayer(SceneNode node) =>
        _nodeStyleLayers.TryGetValue(node, out var layer) ? layer : _styles.GetLayerForScenNode(node);

    /// <summary>
    /// Common part of the shape handlers: names, opacity, transform, then one Shape for each
    /// contour set, all sharing the same fill and stroke objects. With no contour sets the node is
    /// still set up but gets no shape, so a caller may use the last entry of Shapes only after
    /// passing at least one set.
    /// </summary>
    private void AddDrawable(XmlReaderIterator.Node element, SceneNode node, IEnumerable<BezierContour[]> contourSets,
        bool withFill = true)
    {
        ParseID(element, node);
        ParseDataName(element, node);
        ParseOpacity(node);
        node.Transform = SVGAttribParser.ParseTransform(element["transform"]);
        var fill = withFill ? ParseFill(element, Inheritance.Inherited, out _) : null;
        var stroke = ParseStrokeAttributeSet(element, Inheritance.Inherited, out var corners, out var ending);
        foreach (var contours in contourSets)
        {
            var shape = new Shape
            {
                Contours = contours,
                Fill = fill,
                PathProps = new PathProperties { Stroke = stroke, Head = ending, Tail = ending, Corners = corners },
            };
            node.Shapes ??= new List<Shape>();
            node.Shapes.Add(shape);
        }
    }

    /// <summary>
    /// Registering the node lets a later use find it by id. Uses that came earlier are served by
    /// ResolvePostponedReferences at the end of the element.
    /// </summary>
    private void FinishDrawable(XmlReaderIterator.Node element, SceneNode node)
    {
        ParseClip(element, node);
        ParseMask(element, node);
        AddToSVGDictionaryIfPossible(element, node);
    }

    // ------------------------------------------------------------------ fills and strokes

    private IFill? ParseFill(XmlReaderIterator.Node? element, Inheritance inheritance, out bool isDefaultFill)
    {
        // The element serves for messages alone and is null when a clone is styled again; the
        // values come from the style layers, which must be in place before the call.
        string? opacityText = _styles.Evaluate("fill-opacity", inheritance);
        float opacity = opacityText != null ? SVGAttribParser.ParseFloat(opacityText) : 1f;
        string? rule = _styles.Evaluate("fill-rule", inheritance)?.Trim();
        FillMode mode;
        switch (rule)
        {
            case null:
            case "nonzero":
                mode = FillMode.NonZero;
                break;
            case "evenodd":
                mode = FillMode.OddEven;
                break;
            default:
                // An unknown fill-rule stops the import, whereas an unknown paint further down is
                // replaced with a warning.
                if (element != null) throw element.GetException("Unknown fill-rule: " + rule);
                throw new SVGFormatException("Unknown fill-rule: " + rule);
        }
        string? paint = _styles.Evaluate("fill", inheritance);
        // True when neither a paint nor an opacity was given. A fill-opacity by itself makes it
        // false, because it changes the default black; a fill-rule by itself does not.
        // ResolveReferencedNode uses this to decide whether a clone keeps its copied fill.
        isDefaultFill = paint == null && opacityText == null;
        var fill = SVGAttribParser.ParsePaint(paint, "fill", opacity, mode, _svgObjects, _postponedFills, true,
            out bool unknownWord, _postponedFills);
        if (unknownWord)
        {
            // An unreadable paint counts as no paint given: the default black fill.
            Warn(element, "Ignoring unknown fill value '" + paint + "'");
            fill = SVGAttribParser.ParsePaint(null, "fill", opacity, mode, _svgObjects, _postponedFills, true, out _);
        }
        return fill;
    }

    private Stroke? ParseStrokeAndOpacity(XmlReaderIterator.Node? element, Inheritance inheritance)
    {
        string? paint = _styles.Evaluate("stroke", inheritance);
        // Unlike a fill, a stroke has no default paint, so with none given there is nothing to
        // draw and the other stroke properties are not read.
        if (string.IsNullOrEmpty(paint)) return null;
        string? opacityText = _styles.Evaluate("stroke-opacity", inheritance);
        float opacity = opacityText != null ? SVGAttribParser.ParseFloat(opacityText) : 1f;
        var fill = SVGAttribParser.ParsePaint(paint, "stroke", opacity, FillMode.NonZero, _svgObjects, null, true,
            out bool unknownWord, _postponedFills);
        if (unknownWord)
        {
            // As for fills: an unreadable stroke paint is no stroke paint, and strokes are off by default.
            Warn(element, "Ignoring unknown stroke value '" + paint + "'");
            return null;
        }
        return fill != null ? new Stroke { Fill = fill } : null;
    }

    private Stroke? ParseStrokeAttributeSet(XmlReaderIterator.Node? element, Inheritance inheritance,
        out PathCorner corners, out PathEnding ending)
    {
        // These stand for miter and butt, the initial values in SVG. They are set before the early
        // return because the out values are needed without a stroke too, and an unknown keyword
        // below leaves them in place.
        corners = PathCorner.Tipped;
        ending = PathEnding.Chop;
        var stroke = ParseStrokeAndOpacity(element, inheritance);
        if (stroke == null) return null;

        float width = AttribLengthVal(_styles.Evaluate("stroke-width", inheritance), element, "stroke-width", 1f, DimType.Length);
        // The scene stores the distance from the centre line to the edge: a stroke-width of 3
        // becomes 1.5.
        stroke.HalfThickness = width * 0.5f;

        switch (_styles.Evaluate("stroke-linecap", inheritance)?.Trim())
        {
            case "butt": ending = PathEnding.Chop; break;
            case "square": ending = PathEnding.Square; break;
            case "round": ending = PathEnding.Round; break;
        }
        switch (_styles.Evaluate("stroke-linejoin", inheritance)?.Trim())
        {
            case "miter": corners = PathCorner.Tipped; break;
            case "round": corners = PathCorner.Round; break;
            case "bevel": corners = PathCorner.Beveled; break;
        }

        string? dashes = _styles.Evaluate("stroke-dasharray", inheritance);
        if (dashes != null && dashes != "none")
        {
            var parts = SplitList(dashes);
            var values = new List<float>();
            foreach (var part in parts) values.Add(AttribLengthVal(part, element, "stroke-dasharray", 0f, DimType.Length));
            // Dashes and gaps alternate, so a list of odd length is repeated once: 5 3 2 becomes 5
            // 3 2 5 3 2, and on the second round the 5 is a gap.
            if (values.Count % 2 == 1) values.AddRange(values.ToArray());
            stroke.Pattern = values.ToArray();
            stroke.PatternOffset = AttribLengthVal(_styles.Evaluate("stroke-dashoffset", inheritance), element,
                "stroke-dashoffset", 0f, DimType.Length);
        }

        float miterLimit = AttribLengthVal(_styles.Evaluate("stroke-miterlimit", inheritance), element,
            "stroke-miterlimit", 4f, DimType.Length);
        // The limit is a ratio of miter length to stroke width, and a miter is at least as long as
        // the stroke is wide.
        if (miterLimit < 1f)
        {
            const string Message = "'stroke-miterlimit' should be greater or equal to 1";
            throw element != null ? element.GetException(Message) : new SVGFormatException(Message);
        }
        stroke.TippedCornerLimit = miterLimit;
        return stroke;
    }

    private readonly HashSet<string> _warnedOnce = new(StringComparer.Ordinal);

    /// <summary>A warning said once for the document, however many copies meet its cause.</summary>
    private void WarnOnce(string message)
    {
        if (_warnedOnce.Add(message)) Debug.LogWarning(message);
    }

    private static void Warn(XmlReaderIterator.Node? element, string message) =>
        Debug.LogWarning(element != null
            ? "SVG (line " + element.Line + ", character " + element.Column + "): " + message
            : "SVG: " + message);

    /// <summary>
    /// Commas and white space both separate, and empty parts are dropped, so "1, 2" gives two
    /// parts.
    /// </summary>
    private static string[] SplitList(string text) =>
        text.Split(new[] { ' ', '\r', '\n', '\t', ',' }, StringSplitOptions.RemoveEmptyEntries);

    // ------------------------------------------------------------------ lengths and viewports

    internal float AttribLengthVal(string? text, XmlReaderIterator.Node? element, string attribName, float defaultValue,
        DimType dimType)
    {
        if (text == null) return defaultValue;
        text = text.Trim();
        if (text.EndsWith('%'))
        {
            float n = SVGAttribParser.ParseFloat(text.Substring(0, text.Length - 1));
            if (n < 0f)
            {
                string message = "Number in " + attribName + " cannot be negative";
                throw element != null ? element.GetException(message) : new SVGFormatException(message);
            }
            // Coordinates inside a viewBox are in its units, so its size comes before that of the
            // container.
            var reference = _currentViewBoxSize.Count > 0 ? _currentViewBoxSize.Peek() : _currentContainerSize.Peek();
            // In a box of 300 by 400, 50% gives 150 for Width and 200 for Height. For Length the
            // diagonal is 500, and 500 / 1.4142 / 2 gives about 176.8.
            return dimType switch
            {
                DimType.Width => n / 100f * reference.x,
                DimType.Height => n / 100f * reference.y,
                _ => n / 100f * reference.magnitude / SVGLengthFactor,
            };
        }
        // Empty text is not the same as an absent attribute: it goes to ParseFloat and does not
        // take the default. It has to be dealt with here because the next line reads the last
        // character.
        if (text.Length == 0) return SVGAttribParser.ParseFloat(text);
        char last = text[^1];
        // A final digit or point means that there is no unit; the number is in user units and the
        // dpi does not touch it.
        if (char.IsAsciiDigit(last) || last == '.') return SVGAttribParser.ParseFloat(text);

        // Lengths relative to a font need the text's font size, which art without text does not have.
        int letters = text.Length;
        while (letters > 0 && char.IsAsciiLetter(text[letters - 1])) letters--;
        // The whole run of letters is compared, so "1.5rem" is recognised as rem; the last two
        // letters alone would read as em with "1.5r" as the number.
        string suffix = text[letters..];
        if (suffix is "em" or "ex" or "rem")
        {
            string message = "Length unit " + suffix + " is not supported (in " + attribName + ")";
            throw element != null ? element.GetException(message) : new SVGFormatException(message);
        }

        // The units below all have two letters, so the last two characters are the unit and the
        // rest is the number.
        string unit = text.Length >= 2 ? text.Substring(text.Length - 2) : text;
        string number = text.Substring(0, text.Length - unit.Length);
        // Factors for 90 dots per inch: a centimetre is 90 / 2.54 = 35.433, a point 90 / 72 = 1.25
        // and a pica 12 points = 15. At a dpi of 180, "2cm" gives 2 x 35.433 x 2 = 141.7, while
        // "2px" stays 2.
        float factor = unit switch
        {
            "px" => 1f,
            "in" => 90f * _dpiScale,
            "cm" => 35.43307f * _dpiScale,
            "mm" => 3.543307f * _dpiScale,
            "pt" => 1.25f * _dpiScale,
            "pc" => 15f * _dpiScale,
            _ => throw new SVGFormatException("Unknown length unit type (" + unit + ")"),
        };
        return SVGAttribParser.ParseFloat(number) * factor;
    }

    private float AttribLengthVal(XmlReaderIterator.Node element, string attribName, float defaultValue, DimType dimType) =>
        AttribLengthVal(element[attribName], element, attribName, defaultValue, dimType);

    /// <summary>
    /// Goes through the style layers, so a value from a style rule counts as well as an attribute,
    /// but nothing is inherited from the parent.
    /// </summary>
    private float AttribFloatVal(string name, float defaultValue)
    {
        string? text = _styles.Evaluate(name, Inheritance.None);
        return text != null ? SVGAttribParser.ParseFloat(text) : defaultValue;
    }

    /// <summary>
    /// Percentages refer to the enclosing box, so a container must call this before it pushes its
    /// own sizes.
    /// </summary>
    private Rect ParseViewport(XmlReaderIterator.Node element, Vector2 defaultSize)
    {
        _scenePos.x = AttribLengthVal(element, "x", 0f, DimType.Width);
        _scenePos.y = AttribLengthVal(element, "y", 0f, DimType.Height);
        _sceneSize.x = AttribLengthVal(element, "width", defaultSize.x, DimType.Width);
        _sceneSize.y = AttribLengthVal(element, "height", defaultSize.y, DimType.Height);
        return new Rect(_scenePos, _sceneSize);
    }

    private ViewBoxInfo ParseViewBox(XmlReaderIterator.Node element, Rect viewport)
    {
        // The flag stays true when the attribute is absent or blank; a text without exactly four
        // parts is an error. A box with zero sides counts as present.
        var info = new ViewBoxInfo { IsEmpty = true };
        string? text = element["viewBox"]?.Trim();
        if (string.IsNullOrEmpty(text)) return info;
        var parts = text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) throw element.GetException("Invalid viewBox value");
        info.ViewBox = new Rect(
            AttribLengthVal(parts[0], element, "viewBox", 0f, DimType.Width),
            AttribLengthVal(parts[1], element, "viewBox", 0f, DimType.Height),
            AttribLengthVal(parts[2], element, "viewBox", viewport.width, DimType.Width),
            AttribLengthVal(parts[3], element, "viewBox", viewport.height, DimType.Height));
        ParseViewBoxAspectRatio(element, ref info);
        info.IsEmpty = false;
        return info;
    }

    /// <summary>
    /// Starts from the SVG default, xMidYMid meet, and lets each known word change its own part, in
    /// any order. Unknown words are passed over.
    /// </summary>
    private static void ParseViewBoxAspectRatio(XmlReaderIterator.Node element, ref ViewBoxInfo info)
    {
        info.AspectRatio = ViewBoxAspectRatio.FitLargestDim;
        info.AlignX = ViewBoxAlign.Mid;
        info.AlignY = ViewBoxAlign.Mid;
        string? text = element["preserveAspectRatio"];
        if (text == null) return;
        // Applied after the loop, so that "none slice" and "slice none" both mean none and a later
        // word cannot undo it.
        bool none = false;
        foreach (var token in text.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "none": none = true; break;
                case "meet": info.AspectRatio = ViewBoxAspectRatio.FitLargestDim; break;
                case "slice": info.AspectRatio = ViewBoxAspectRatio.FitSmallestDim; break;
                default:
                    // The form is x, three letters, Y, three letters: "xMinYMax" is cut into "Min"
                    // and "Max". Both halves must be known before either alignment is changed.
                    if (token.Length == 8 && token[0] == 'x' && token[4] == 'Y' &&
                        TryAlign(token.Substring(1, 3), out var ax) && TryAlign(token.Substring(5, 3), out var ay))
                    {
                        info.AlignX = ax;
                        info.AlignY = ay;
                    }
                    break;
            }
        }
        if (none) info.AspectRatio = ViewBoxAspectRatio.DontPreserve;
    }

    private static bool TryAlign(string text, out ViewBoxAlign align)
    {
        switch (text)
        {
            case "Min": align = ViewBoxAlign.Min; return true;
            case "Mid": align = ViewBoxAlign.Mid; return true;
            case "Max": align = ViewBoxAlign.Max; return true;
            default: align = ViewBoxAlign.Min; return false;
        }
    }

    /// <summary>
    /// A document that gives no size of its own (common for exported art: only a viewBox, or 100% of a window
    /// that an import does not have) takes its size from the viewBox, a missing side following the viewBox's
    /// proportions, instead of a viewport of nothing that would clip the whole picture away.
    /// </summary>
    private static Rect SizedByViewBox(Rect viewport, ViewBoxInfo viewBox)
    {
        if (viewBox.IsEmpty) return viewport;
        var box = viewBox.ViewBox.size;
        // The sides of the box are divided by below, so a box without area cannot supply
        // proportions.
        if (box.x <= 0f || box.y <= 0f) return viewport;
        var size = viewport.size;
        if (size.x > 0f && size.y > 0f) return viewport;
        // With a viewBox of 200 by 100, a viewport of 0 by 0 becomes 200 by 100, and one of 50 by
        // 0 becomes 50 by 50 x 100 / 200 = 25.
        if (size.x <= 0f && size.y <= 0f) size = box;
        else if (size.x <= 0f) size.x = size.y * box.x / box.y;
        else size.y = size.x * box.y / box.x;
        return new Rect(viewport.position, size);
    }

    private static void ApplyViewBox(SceneNode node, ViewBoxInfo viewBoxInfo, Rect viewport)
    {
        var boxSize = viewBoxInfo.ViewBox.size;
        var portSize = viewport.size;
        // Leaves the transform alone when the box or the viewport has next to no size, as there is
        // no useful scale between them.
        if (boxSize.sqrMagnitude < 1e-10f || portSize.sqrMagnitude < 1e-10f) return;

        Vector2 scale, offset = Vector2.zero;
        if (viewBoxInfo.AspectRatio == ViewBoxAspectRatio.DontPreserve)
        {
            scale = new Vector2(portSize.x / boxSize.x, portSize.y / boxSize.y);
        }
        else
        {
            // Tries the scale that makes the widths equal. For a box of 100 by 50 in a viewport of
            // 200 by 200, s is 2 and the height 100: FitLargestDim accepts this and Mid leaves 50
            // above. FitSmallestDim needs the height covered, so it takes s = 200 / 50 = 4, and
            // Mid shifts x by (200 - 400) / 2 = -100.
            float s = portSize.x / boxSize.x;
            bool fitX = viewBoxInfo.AspectRatio == ViewBoxAspectRatio.FitLargestDim
                ? boxSize.y * s <= portSize.y
                : boxSize.y * s > portSize.y;
            if (fitX)
            {
                offset.y = Aligned(viewBoxInfo.AlignY, portSize.y - boxSize.y * s);
            }
            else
            {
                s = portSize.y / boxSize.y;
                offset.x = Aligned(viewBoxInfo.AlignX, portSize.x - boxSize.x * s);
            }
            scale = new Vector2(s, s);
            // The offset was measured in viewport units but is applied inside the scale, so it is
            // turned into box units: 50 at a scale of 2 becomes 25.
            offset /= s;
        }
        // A point is first moved so that the box's corner is at the origin plus the offset, then
        // scaled, then put through the transform the node already had. Callers must therefore set
        // the node's own transform before this call.
        node.Transform = node.Transform * Matrix2D.Scale(scale) * Matrix2D.Translate(offset - viewBoxInfo.ViewBox.position);
    }

    private static float Aligned(ViewBoxAlign align, float free) => align switch
    {
        ViewBoxAlign.Mid => free * 0.5f,
        ViewBoxAlign.Max => free,
        _ => 0f,
    };

    // ------------------------------------------------------------------ containers

    private void Svg(XmlReaderIterator.Node element, SceneNode? walkNode)
    {
        // ParseChildren passes the node it made, so a node here means an svg inside another
        // element.
        if (walkNode != null)
        {
            NestedSvg(element, walkNode);
            return;
        }

        var node = new SceneNode();
        _scene.Root ??= node;
        // The root does not come through ParseChildren, so its style layer is pushed and popped
        // here.
        _styles.PushNode(element);
        ParseID(element, node);
        ParseDataName(element, node);
        ParseOpacity(node);

        sceneViewport = ParseViewport(element, new Vector2(_windowWidth, _windowHeight));
        var viewBox = ParseViewBox(element, sceneViewport);
        // Must happen before the viewBox is applied and the size is pushed, since both use the
        // final viewport.
        sceneViewport = SizedByViewBox(sceneViewport, viewBox);
        // Without this step the content stays in viewBox coordinates, and the caller has
        // sceneViewport to go by.
        if (_applyRootViewBox) ApplyViewBox(node, viewBox, sceneViewport);

        _currentContainerSize.Push(sceneViewport.size);
        if (!viewBox.IsEmpty) _currentViewBoxSize.Push(viewBox.ViewBox.size);
        _nodeGlobalSceneState[node] = _currentContainerSize.Peek();
        ParseChildrenInto(element, node);
        if (!viewBox.IsEmpty) _currentViewBoxSize.Pop();
        _currentContainerSize.Pop();
        _styles.PopLayer();
    }

    /// <summary>
    /// An inner svg element: its content is placed at its viewport in the enclosing coordinates, with its own
    /// viewBox mapped into it. The document's viewport stays the root element's.
    /// </summary>
    private void NestedSvg(XmlReaderIterator.Node element, SceneNode node)
    {
        ParseID(element, node);
        ParseDataName(element, node);
        ParseOpacity(node);
        // Default size of the inner svg, which amounts to 100% of the box around it.
        var container = _currentViewBoxSize.Count > 0 ? _currentViewBoxSize.Peek() : _currentContainerSize.Peek();
        var viewport = ParseViewport(element, container);
        node.Transform = Matrix2D.Translate(viewport.position);
        var viewBox = ParseViewBox(element, viewport);
        if (!viewBox.IsEmpty) ApplyViewBox(node, viewBox, viewport);

        // Pushed after the viewport and viewBox have been read, because those are still measured
        // against the enclosing box.
        _currentContainerSize.Push(viewport.size);
        if (!viewBox.IsEmpty) _currentViewBoxSize.Push(viewBox.ViewBox.size);
        _nodeGlobalSceneState[node] = _currentContainerSize.Peek();
        DeclareAllChildren("svg");
        ParseChildren(element, "svg");
        if (!viewBox.IsEmpty) _currentViewBoxSize.Pop();
        _currentContainerSize.Pop();
        // Comes after the pops, so that the enclosing sizes are in force again for the clip and
        // the mask.
        FinishDrawable(element, node);
    }

    private void G(XmlReaderIterator.Node element, SceneNode? node)
    {
        DeclareAllChildren("g");
        ParseID(element, node!);
        ParseDataName(element, node!);
        ParseOpacity(node!);
        node!.Transform = SVGAttribParser.ParseTransform(element["transform"]);
        // The group is registered before the walk reads its children. A use inside it therefore
        // finds the group, and ResolveReferencedNode leaves that use out.
        FinishDrawable(element, node);
    }

    private void Defs(XmlReaderIterator.Node element, SceneNode? _)
    {
        // Hangs under no parent, so the content is not drawn in place; its children register
        // themselves by id and are reached through references.
        var node = new SceneNode();
        ParseOpacity(node);
        node.Transform = SVGAttribParser.ParseTransform(element["transform"]);
        AddToSVGDictionaryIfPossible(element, node);
        ParseChildrenInto(element, node);
    }

    private void Symbol(XmlReaderIterator.Node element, SceneNode? _)
    {
        var node = new SceneNode();
        ParseID(element, node);
        ParseDataName(element, node);
        ParseOpacity(node);
        var viewBox = ParseViewBox(element, new Rect(Vector2.zero, _currentContainerSize.Peek()));
        // Kept and not applied here, because each use maps the same box into a viewport of its
        // own.
        _symbolViewBoxes[node] = viewBox;
        // Registered before the children are read, so a use inside the symbol finds the symbol and
        // is recognised as a reference to itself.
        AddToSVGDictionaryIfPossible(element, node);

        if (!viewBox.IsEmpty) _currentViewBoxSize.Push(viewBox.ViewBox.size);
        ParseChildrenInto(element, node);
        if (!viewBox.IsEmpty) _currentViewBoxSize.Pop();

        ParseClip(element, node);
        ParseMask(element, node);
        // ParseChildren resolves waiting uses for nodes it made. This node is detached, so the
        // symbol does it itself, once its children, clip and mask are complete.
        ResolvePostponedReferences(element, node);
    }

    private void Style(XmlReaderIterator.Node element, SceneNode? _)
    {
        DeclareNoChildren("style");
        string text = _docReader.ReadTextWithinElement(element);
        // Shapes read before this element have had their paint worked out already. An element
        // without text leaves the present sheet as it is.
        if (text.Length > 0) _styles.SetGlobalStyleSheet(SVGStyleSheetUtils.Parse(text));
    }

    // ------------------------------------------------------------------ shapes

    private void Circle(XmlReaderIterator.Node element, SceneNode? node)
    {
        DeclareNoChildren("circle");
        var center = new Vector2(AttribLengthVal(element, "cx", 0f, DimType.Width), AttribLengthVal(element, "cy", 0f, DimType.Height));
        float r = AttribLengthVal(element, "r", 0f, DimType.Length);
        // A temporary shape that supplies the contours; AddDrawable makes the one that ends up in
        // the scene.
        var shape = new Shape();
        ShapeBuilder.MakeCircleShape(shape, center, r);
        AddDrawable(element, node!, new[] { shape.Contours! });
        // Set after AddDrawable, which creates the shape; one contour set was passed, so the last
        // entry is this circle.
        node!.Shapes![^1].IsConvex = true;
        FinishDrawable(element, node);
    }

    private void Ellipse(XmlReaderIterator.Node element, SceneNode? node)
    {
        DeclareNoChildren("ellipse");
        var center = new Vector2(AttribLengthVal(element, "cx", 0f, DimType.Width), AttribLengthVal(element, "cy", 0f, DimType.Height));
        float rx = AttribLengthVal(element, "rx", 0f, DimType.Length);
        float ry = AttribLengthVal(element, "ry", 0f, DimType.Length);
        var shape = new Shape();
        ShapeBuilder.MakeEllipseShape(shape, center, rx, ry);
        AddDrawable(element, node!, new[] { shape.Contours! });
        node!.Shapes![^1].IsConvex = true;
        FinishDrawable(element, node);
    }

    private void Rect(XmlReaderIterator.Node element, SceneNode? node)
    {
        DeclareNoChildren("rect");
        float x = AttribLengthVal(element, "x", 0f, DimType.Width);
        float y = AttribLengthVal(element, "y", 0f, DimType.Height);
        // -1 stands for "not given", which has to be told apart from an explicit radius of 0.
        float rx = AttribLengthVal(element, "rx", -1f, DimType.Length);
        float ry = AttribLengthVal(element, "ry", -1f, DimType.Length);
        // Percentages of the width and height refer to the container's width and height.
        float width = AttribLengthVal(element, "width", 0f, DimType.Width);
        float height = AttribLengthVal(element, "height", 0f, DimType.Height);
        // A negative size is an error in this element alone: it is left out, the rest of the art is drawn.
        if (width < 0f || height < 0f)
        {
            Warn(element, "Ignoring rect with a negative " + (width < 0f ? "width" : "height"));
            // The node stays in the tree without a shape, and its id is not registered.
            return;
        }
        // A single radius serves for both directions: rx 5 without ry gives 5 and 5. With neither
        // given the corners are square.
        if (rx >= 0f && ry < 0f) ry = rx;
        else if (ry >= 0f && rx < 0f) rx = ry;
        else if (rx < 0f && ry < 0f) rx = ry = 0f;
        // Two corners share each side, so a radius may take half of it at most: a width of 10
        // reduces an rx of 8 to 5.
        rx = Math.Min(rx, width / 2f);
        ry = Math.Min(ry, height / 2f);
        var radius = new Vector2(rx, ry);
        var shape = new Shape();
        ShapeBuilder.MakeRectangleShape(shape, new Rect(x, y, width, height), radius, radius, radius, radius);
        AddDrawable(element, node!, new[] { shape.Contours! });
        node!.Shapes![^1].IsConvex = true;
        FinishDrawable(element, node);
    }

    private void Line(XmlReaderIterator.Node element, SceneNode? node)
    {
        DeclareNoChildren("line");
        var from = new Vector2(AttribLengthVal(element, "x1", 0f, DimType.Width), AttribLengthVal(element, "y1", 0f, DimType.Height));
        var to = new Vector2(AttribLengthVal(element, "x2", 0f, DimType.Width), AttribLengthVal(element, "y2", 0f, DimType.Height));
        var contour = new BezierContour { Segments = ShapeBuilder.MakePathLine(from, to), Closed = false };
        // A line encloses no area, so whatever fill it inherits is not looked up.
        AddDrawable(element, node!, new[] { new[] { contour } }, withFill: false);
        FinishDrawable(element, node!);
    }

    private void Path(XmlReaderIterator.Node element, SceneNode? node)
    {
        DeclareNoChildren("path");
        var contours = SVGAttribParser.ParsePath(element["d"]);
        if (contours != null && contours.Count > 0)
        {
            AddDrawable(element, node!, new[] { contours.ToArray() });
            ParseClip(element, node!);
            ParseMask(element, node!);
            AddToSVGDictionaryIfPossible(element, node!);
        }
        else
        {
            // A path without contours still gets its id, opacity and transform, so the node can be
            // found through nodeIDs, but it has no shape and is not entered as a target for
            // references.
            ParseID(element, node!);
            ParseDataName(element, node!);
            ParseOpacity(node!);
            node!.Transform = SVGAttribParser.ParseTransform(element["transform"]);
            ParseClip(element, node);
            ParseMask(element, node);
        }
    }

    private void Polygon(XmlReaderIterator.Node element, SceneNode? node) => Poly(element, node!, true);

    private void Polyline(XmlReaderIterator.Node element, SceneNode? node) => Poly(element, node!, false);

    private void Poly(XmlReaderIterator.Node element, SceneNode node, bool closed)
    {
        string name = closed ? "polygon" : "polyline";
        DeclareNoChildren(name);
        var parts = SplitList(element["points"] ?? "");
        // The numbers are read in pairs, so "0,0 10" with its three parts is an error.
        if (parts.Length % 2 != 0) throw element.GetException(name + " 'points' must specify x,y for each coordinate");
        if (parts.Length < 4)
            throw element.GetException(closed
                ? "polygon 'points' do not even specify one triangle"
                : "polyline 'points' do not even specify one line");

        var points = new Vector2[parts.Length / 2];
        for (int i = 0; i < points.Length; i++)
            points[i] = new Vector2(AttribLengthVal(parts[2 * i], element, "points", 0f, DimType.Width),
                AttribLengthVal(parts[2 * i + 1], element, "points", 0f, DimType.Height));

        var entries = new List<BezierPathSegment>();
        var lastKept = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            // Drops points that lie within 0.00001 of the last one kept, as a segment without
            // length has no direction. Comparing with the last kept point and not the previous one
            // lets many tiny steps add up to a segment.
            if ((points[i] - lastKept).sqrMagnitude < 1e-10f) continue;
            entries.Add(ShapeBuilder.MakePathLine(lastKept, points[i])[0]);
            lastKept = points[i];
        }

        var contourSets = new List<BezierContour[]>();
        if (entries.Count > 0)
        {
            // The last kept point gets a segment that leads back to the first one, and Closed
            // tells whether it counts as a side. The triangle 0,0 10,0 0,10 has two segments from
            // the loop and this as its third.
            entries.Add(ShapeBuilder.MakePathLine(lastKept, points[0])[0]);
            contourSets.Add(new[] { new BezierContour { Segments = entries.ToArray(), Closed = closed } });
        }
        // If all points coincide the list is empty, and the node is set up without a shape.
        AddDrawable(element, node, contourSets);
        FinishDrawable(element, node);
    }

    // ------------------------------------------------------------------ use, image and references

    private void Use(XmlReaderIterator.Node element, SceneNode? walkNode)
    {
        DeclareNoChildren("use");
        var node = walkNode!;
        ParseOpacity(node);
        var viewport = ParseViewport(element, Vector2.zero);
        // The use's own id travels with the reference, because it will name the clone and not this
        // node.
        var reference = new NodeReferenceData { node = node, viewport = viewport, id = element["id"] };

        string? href = element.Href;
        // An id that names something other than a node, such as a gradient, gives null here.
        var target = SVGAttribParser.ParseRelativeRef(href, _svgObjects) as SceneNode;
        // Not found among the elements read so far, so the use is put on the waiting list for the
        // part of the reference after the hash sign.
        if (target == null && !string.IsNullOrEmpty(href) && href.StartsWith('#'))
        {
            string id = href.Substring(1);
            if (!_postponedSymbolData.TryGetValue(id, out var list)) _postponedSymbolData[id] = list = new List<NodeReferenceData>();
            list.Add(reference);
        }

        // Set before the target is resolved, because a symbol's viewBox is multiplied onto this
        // transform. The x and y shift lies inside the element's own transform.
        node.Transform = SVGAttribParser.ParseTransform(element["transform"]) * Matrix2D.Translate(viewport.position);
        if (target != null) ResolveReferencedNode(target, reference, false);
        FinishDrawable(element, node);
    }

    private void Image(XmlReaderIterator.Node element, SceneNode? walkNode)
    {
        DeclareNoChildren("image");
        var node = walkNode!;
        string? href = element.Href;
        Engine.Rendering.Texture2D? texture = null;
        if (href != null)
        {
            // Embedded data is decoded and http or https is downloaded against the document's
            // budget. With any other scheme, or when no texture results, the node stays empty but
            // can still be referred to.
            if (href.ToLowerInvariant().StartsWith("data:", StringComparison.Ordinal))
                texture = SvgImages.DecodeTextureData(href);
            else if (href.Contains("://") && (href.StartsWith("http://", StringComparison.Ordinal) ||
                                              href.StartsWith("https://", StringComparison.Ordinal)))
                texture = SvgImages.Download(href, _downloads);
            else
                Debug.LogWarning("Unsupported URL scheme for <image> (only http/https is supported): " + href);
        }

        if (texture != null)
        {
            var fill = new TextureFill { Texture = texture, Mode = FillMode.NonZero, Addressing = AddressMode.Clamp };
            ParseID(element, node);
            ParseDataName(element, node);
            ParseOpacity(node);
            node.Transform = SVGAttribParser.ParseTransform(element["transform"]);
            var viewport = ParseViewport(element, _currentContainerSize.Peek());
            node.Transform = node.Transform * Matrix2D.Translate(viewport.position);
            // The picture is drawn as a rectangle of its own pixel size and fitted as if that were
            // its viewBox: a texture of 100 by 50 in a viewport of 200 by 200 is by default scaled
            // by 2 and centred.
            var size = new Vector2(texture.width, texture.height);
            var viewBox = new ViewBoxInfo { ViewBox = new Rect(Vector2.zero, size) };
            ParseViewBoxAspectRatio(element, ref viewBox);
            ApplyViewBox(node, viewBox, viewport);
            var shape = new Shape { Fill = fill };
            ShapeBuilder.MakeRectangleShape(shape, new Rect(Vector2.zero, size));
            node.Shapes ??= new List<Shape>();
            node.Shapes.Add(shape);
            ParseClip(element, node);
            ParseMask(element, node);
        }

        ResolvePostponedReferences(element, node);
        AddToSVGDictionaryIfPossible(element, node);
    }

    private void ResolvePostponedReferences(XmlReaderIterator.Node element, SceneNode target)
    {
        string? id = element["id"];
        if (string.IsNullOrEmpty(id) || !_postponedSymbolData.TryGetValue(id, out var references)) return;
        // Taken off the list first, so each use is served once even when this is called twice for
        // one element: Image calls it and ParseChildren calls it again afterwards.
        _postponedSymbolData.Remove(id);
        foreach (var reference in references) ResolveReferencedNode(target, reference, true);
    }

    private void ResolveReferencedNode(SceneNode target, NodeReferenceData reference, bool deferred)
    {
        // A use inside what it refers to (itself, an ancestor, or through other uses) would draw itself without end:
        // that use alone is left out, as SVG treats it as an error of its own.
        if (Holds(target, reference.node))
        {
            Warn(null, "Ignoring a use that refers to itself or to what holds it" +
                       (reference.id != null ? " (id \"" + reference.id + "\")" : ""));
            return;
        }
        // Only symbols have an entry here; any other target is drawn in the use's coordinates
        // without scaling.
        if (_symbolViewBoxes.TryGetValue(target, out var viewBox) && !viewBox.IsEmpty)
            ApplyViewBox(reference.node, viewBox, reference.viewport);
        reference.node.Children ??= new List<SceneNode>();

        int pushed = 0;
        // A use resolved on the spot still has its layer on the style stack. A postponed one was
        // popped long ago, so its saved layer is put back for the clone to inherit from.
        if (deferred && SavedLayer(reference.node) is { } referenceLayer)
        {
            _styles.PushLayer(referenceLayer);
            pushed++;
        }
        // Pushed above the layer of the use, so that values the target sets itself win over those
        // it would inherit.
        if (SavedLayer(target) is { } targetLayer)
        {
            _styles.PushLayer(targetLayer);
            pushed++;
        }

        // Checked before the copy, which calls itself for each level of the target.
        if (SceneHeight(target) > MaxSceneDepth)
            throw new SVGFormatException("The art nests deeper than " + MaxSceneDepth + " levels once its references are resolved");
        // Both lists come from the same walk over trees of the same form, so entry i of one
        // belongs to entry i of the other.
        var sources = SceneWalk.SceneNodes(target).ToList();
        var clone = CloneSceneNode(target);
        var clones = SceneWalk.SceneNodes(clone).ToList();
        for (int i = 0; i < clones.Count && i < sources.Count; i++)
        {
            var cloneNode = clones[i];
            if (cloneNode.Shapes == null) continue;
            var layer = SavedLayer(sources[i]);
            if (layer != null) _styles.PushLayer(layer);
            // Paint is worked out again because it can depend on the use: a red fill on the use
            // colours a path that sets none, while the original keeps its own.
            var fill = ParseFill(null, Inheritance.Inherited, out bool isDefaultFill);
            var stroke = ParseStrokeAttributeSet(null, Inheritance.Inherited, out var corners, out var ending);
            foreach (var shape in cloneNode.Shapes)
            {
                shape.PathProps = new PathProperties { Stroke = stroke, Head = ending, Tail = ending, Corners = corners };
                // With no fill given anywhere, the copied fill stays. The stroke above is replaced
                // in every case, even by none.
                if (!isDefaultFill) shape.Fill = fill;
            }
            if (layer != null) _styles.PopLayer();
        }

        // Takes off just the layers pushed above, one or two or none, so the caller finds its
        // stack as it left it.
        for (int i = 0; i < pushed; i++) _styles.PopLayer();
        // The id of the use leads to the clone, not to the node of the use that holds it.
        if (!string.IsNullOrEmpty(reference.id)) nodeIDs[reference.id] = clone;
        reference.node.Children.Add(clone);
    }

    /// <summary>The node of the document that the node was copied from; the node itself when it is no copy.</summary>
    private SceneNode OriginOf(SceneNode node) => _cloneOrigins.TryGetValue(node, out var origin) ? origin : node;

    /// <summary>Whether the node, or a copy made of it, is below (or is) the root.</summary>
    private bool Holds(SceneNode root, SceneNode node)
    {
        // Copies are compared through their origin: a clone holding a copy of the use would lead
        // back to it just as the use itself would.
        foreach (var below in SceneWalk.SceneNodes(root))
        {
            if (ReferenceEquals(below, node)) return true;
            if (_cloneOrigins.TryGetValue(below, out var origin) && ReferenceEquals(origin, node)) return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ cloning

    private SceneNode CloneSceneNode(SceneNode source)
    {
        // Counted before copying, so the limit stops an expansion partway. References to
        // references multiply: five levels of ten each already mean 10 x 10 x 10 x 10 x 10 =
        // 100,000 copies at the bottom.
        CountExpansion(1);
        // Pattern content reached through fills is cloned too, and patterns may fill each other.
        if (++_cloneDepth > MaxSceneDepth)
            throw new SVGFormatException("References and patterns are copied into each other deeper than " + MaxSceneDepth +
                                         " levels (patterns that fill each other?)");
        try
        {
            return CloneSceneNodeContent(source);
        }
        finally
        {
            _cloneDepth--;
        }
    }

    private SceneNode CloneSceneNodeContent(SceneNode source)
    {
        // ID and DataName are not copied, so the id goes on naming the original.
        var clone = new SceneNode { Transform = source.Transform };
        // A copy of a copy records the node of the document and not the copy in between, so one
        // lookup is enough to reach it.
        _cloneOrigins[clone] = _cloneOrigins.TryGetValue(source, out var origin) ? origin : source;
        if (source.Children != null)
        {
            clone.Children = new List<SceneNode>(source.Children.Count);
            foreach (var child in source.Children) clone.Children.Add(CloneSceneNode(child));
        }
        if (source.Shapes != null)
        {
            clone.Shapes = new List<Shape>(source.Shapes.Count);
            foreach (var shape in source.Shapes) clone.Shapes.Add(CloneShape(shape));
        }
        if (source.Clipper != null) clone.Clipper = CloneSceneNode(source.Clipper);
        // Facts about a node kept in side tables do not travel with the object and have to be
        // entered for the clone separately.
        if (_nodeGlobalSceneState.TryGetValue(source, out var size)) _nodeGlobalSceneState[clone] = size;
        if (nodeOpacity.TryGetValue(source, out var opacity)) nodeOpacity[clone] = opacity;
        return clone;
    }

    private Shape CloneShape(Shape source)
    {
        var shape = new Shape
        {
            Fill = CloneFill(source.Fill),
            FillTransform = source.FillTransform,
            IsConvex = source.IsConvex,
        };
        if (source.Contours != null)
        {
            shape.Contours = new BezierContour[source.Contours.Length];
            for (int i = 0; i < source.Contours.Length; i++)
                shape.Contours[i] = new BezierContour
                {
                    Segments = (BezierPathSegment[])source.Contours[i].Segments.Clone(),
                    Closed = source.Contours[i].Closed,
                };
        }
        var props = source.PathProps;
        if (props.Stroke != null)
        {
            var s = props.Stroke;
            // The stroke is a new object with its own dash array, but its fill is shared with the
            // source, unlike the shape's fill, which goes through CloneFill.
            props.Stroke = new Stroke
            {
                Fill = s.Fill,
                FillTransform = s.FillTransform,
                HalfThickness = s.HalfThickness,
                Pattern = (float[]?)s.Pattern?.Clone(),
                PatternOffset = s.PatternOffset,
                TippedCornerLimit = s.TippedCornerLimit,
            };
        }
        shape.PathProps = props;
        return shape;
    }

    private IFill? CloneFill(IFill? fill)
    {
        IFill? copy;
        switch (fill)
        {
            case null:
                return null;
            case SolidFill solid:
                copy = new SolidFill { Color = solid.Color, Opacity = solid.Opacity, Mode = solid.Mode };
                break;
            case TextureFill texture:
                copy = new TextureFill
                {
                    Texture = texture.Texture,
                    Mode = texture.Mode,
                    Opacity = texture.Opacity,
                    Addressing = texture.Addressing,
                };
                break;
            case GradientFill gradient:
                copy = CloneGradientFill(gradient, (GradientStop[]?)gradient.Stops?.Clone());
                // The extra gradient data is looked up by the fill object, so the copy needs an
                // entry of its own.
                if (_gradientExInfo.TryGetValue(gradient, out var ex)) _gradientExInfo[(GradientFill)copy] = ex;
                break;
            case PatternFill patternFill:
                {
                    // A pattern whose content is painted, directly or through other patterns, with the pattern being copied
                    // would be copied without end: that paint alone is left out.
                    var original = patternFill.Pattern != null ? OriginOf(patternFill.Pattern) : null;
                    // Add returns false when the pattern is already being copied further up. If A
                    // is painted with B and B with A, copying A enters A, then B, then meets A
                    // again, and that inner fill becomes null. Origins are compared because the
                    // inner occurrence may itself be a copy.
                    if (original != null && !_patternsBeingCopied.Add(original))
                    {
                        WarnOnce("Ignoring pattern used inside its own content");
                        return null;
                    }
                    SceneNode? patternNode;
                    try
                    {
                        patternNode = patternFill.Pattern != null ? CloneSceneNode(patternFill.Pattern) : null;
                    }
                    finally
                    {
                        // Taken out once this copy is done, so two shapes side by side may use the
                        // same pattern; nesting alone is refused.
                        if (original != null) _patternsBeingCopied.Remove(original);
                    }
                    // The pattern's data is stored by its node, so it is entered again under the
                    // new one.
                    if (patternFill.Pattern != null && patternNode != null &&
                        _patternData.TryGetValue(patternFill.Pattern, out var pd))
                        _patternData[patternNode] = pd;
                    copy = new PatternFill
                    {
                        Pattern = patternNode,
                        Rect = patternFill.Rect,
                        Mode = patternFill.Mode,
                        Opacity = patternFill.Opacity,
                    };
                    break;
                }
            default:
                // A kind of fill not listed above is shared between source and clone.
                return fill;
        }
        // A copy of a placeholder still waits for its reference.
        if (_postponedFills.TryGetValue(fill, out var pending)) _postponedFills[copy] = pending;
        return copy;
    }

    /// <summary>
    /// The caller supplies the stops and so decides whether the array is shared, copied or
    /// replaced; the other values are taken from the source.
    /// </summary>
    private static GradientFill CloneGradientFill(GradientFill source, GradientStop[]? stops) => new()
    {
        Type = source.Type,
        Stops = stops,
        Mode = source.Mode,
        Opacity = source.Opacity,
        Addressing = source.Addressing,
        RadialFocus = source.RadialFocus,
    };
}
