/*
 * Reads SVG gradients, patterns, clip paths and masks into fills and scene nodes, then fits them
 * to the shapes that use them. The element handlers register their results by id and keep units
 * and transforms in side tables keyed by object, since a fill or node has no place for them here.
 * A reference to something not yet read waits in one of the postponed tables. AdjustFills must run
 * after the elements are read: it resolves waiting fills, computes gradient transforms from shape
 * bounds and swaps pattern-filled nodes for groups of tiles, calling itself on the pattern
 * content.
 */
using Engine;

namespace PimoVectorGraphics;

/// <summary>
/// Settings kept beside a GradientFill until a shape is known. FillTransform holds the transform as
/// the element gives it; AdjustGradientFill inverts it when mapping shape coordinates to the
/// gradient.
/// </summary>
internal class GradientExData
{
    /// <summary>
    /// True for userSpaceOnUse, where coordinates are in user units; false for objectBoundingBox,
    /// where 0 to 1 spans the shape's bounds.
    /// </summary>
    public bool WorldRelative;
    public Matrix2D FillTransform;
}

internal sealed class LinearGradientExData : GradientExData
{
    /// <summary>
    /// Kept as text because a percentage needs the container size, known once a shape uses the
    /// gradient. Null means the attribute was absent, which lets a linked gradient or a default
    /// fill it in.
    /// </summary>
    public string? X1, Y1, X2, Y2;
}

internal sealed class RadialGradientExData : GradientExData
{
    /// <summary>
    /// Set once the focus and moved stops have been worked out for one fill. After that _focusGiven
    /// decides for the other fills sharing this data.
    /// </summary>
    public bool Parsed;
    public string? Cx, Cy, Fx, Fy, R, Fr;
}

internal struct ClipData
{
    public bool WorldRelative;
}

internal struct PatternData
{
    public bool WorldRelative;
    /// <summary>
    /// The two unit settings are independent: the tile may be a fraction of the shape's bounds
    /// while the content is in user units, which is what Pattern picks when neither attribute nor
    /// link says otherwise.
    /// </summary>
    public bool ContentWorldRelative;
    public Matrix2D PatternTransform;
}

internal struct MaskData
{
    public bool WorldRelative;
    public bool ContentWorldRelative;
}

/// <summary>
/// A swap found while walking the scene. It is carried out after the walk, so no child list changes
/// while it is being enumerated.
/// </summary>
internal struct HierarchyUpdate
{
    public SceneNode Parent;
    public SceneNode NewNode;
    public SceneNode ReplaceNode;
}

/// <summary>Paint servers, clip paths and masks, and the pass that settles fills once the document is read.</summary>
internal sealed partial class SVGDocument
{
    /// <summary>
    /// Compared by reference, so two fills with equal contents keep separate settings. A fill
    /// without an entry here gets an identity transform from AdjustGradientFill.
    /// </summary>
    private readonly Dictionary<GradientFill, GradientExData> _gradientExInfo = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the id a gradient links to; the list holds the gradients that take their stops from
    /// it. A gradient leaves the list when it gets a stop of its own.
    /// </summary>
    private readonly Dictionary<string, List<GradientFill>> _postponedStopData = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneNode, ClipData> _clipData = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the id of a clip path that was not found; ClipPath applies itself to the listed
    /// nodes when it reads that id.
    /// </summary>
    private readonly Dictionary<string, List<SceneNode>> _postponedClip = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneNode, PatternData> _patternData = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneNode, MaskData> _maskData = new(ReferenceEqualityComparer.Instance);
    private readonly SVGPostponedFills _postponedFills = new();
    /// <summary>
    /// Radial fills whose focus and stops are settled. Without it the stops of a shared definition
    /// could be moved twice, or a copy of it be left without a focus.
    /// </summary>
    private readonly HashSet<GradientFill> _focusGiven = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by the paint server; the list begins with the server itself, followed by its copies
    /// for other pairs of opacity and fill mode.
    /// </summary>
    private readonly Dictionary<IFill, List<IFill>> _fillUses = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The gradient that following stop elements belong to. Gradient sets this and the three fields
    /// below together, and Stop relies on them agreeing.
    /// </summary>
    private GradientFill? _currentGradientFill;
    private string? _currentGradientId;
    private string? _currentGradientLink;
    private bool _currentGradientHasOwnStops;
    /// <summary>
    /// The patterns whose content is being settled now, by their originals. It serves both to
    /// detect a pattern inside itself and to count the nesting depth.
    /// </summary>
    private readonly HashSet<SceneNode> _patternsInProgress = new(ReferenceEqualityComparer.Instance);

    // How many times the pattern content being adjusted is drawn: the product of the tiles of the patterns
    // around it.
    private long _patternRepeat = 1;

    // ------------------------------------------------------------------ gradients

    private void LinearGradient(XmlReaderIterator.Node element, SceneNode? _) => Gradient(element, false);

    private void RadialGradient(XmlReaderIterator.Node element, SceneNode? _) => Gradient(element, true);

    /// <summary>
    /// Builds the fill and its settings in this order: units, spread, transform, then coordinates,
    /// with a linked gradient supplying what is absent. The stops come later through Stop, which
    /// finds the fill in _currentGradientFill.
    /// </summary>
    private void Gradient(XmlReaderIterator.Node element, bool radial)
    {
        string name = radial ? "radialGradient" : "linearGradient";
        if (ShouldDeclareSupportedChildren(name)) SupportElems(name, "stop");

        string? href = element.Href;
        // Finds a gradient already read. For a link to a later one this is null, and the stops
        // arrive through _postponedStopData instead.
        var reference = SVGAttribParser.ParseRelativeRef(href, _svgObjects) as GradientFill;
        GradientExData? referenceEx = null;
        if (reference != null) _gradientExInfo.TryGetValue(reference, out referenceEx);

        bool worldRelative = referenceEx != null && (radial ? referenceEx is RadialGradientExData : referenceEx is LinearGradientExData)
            && referenceEx.WorldRelative;
        switch (element["gradientUnits"])
        {
            case null: break;
            case "objectBoundingBox": worldRelative = false; break;
            case "userSpaceOnUse": worldRelative = true; break;
            default: throw element.GetUnsupportedAttribValException("gradientUnits");
        }

        // A missing spreadMethod keeps the linked gradient's mode, or clamps when there is no
        // link; an unknown value throws instead of falling back.
        var addressing = reference?.Addressing ?? AddressMode.Clamp;
        switch (element["spreadMethod"])
        {
            case null: break;
            case "pad": addressing = AddressMode.Clamp; break;
            case "reflect": addressing = AddressMode.Mirror; break;
            case "repeat": addressing = AddressMode.Wrap; break;
            default: throw element.GetUnsupportedAttribValException("spreadMethod");
        }

        // A gradient that refers to another takes the other's geometry and transform where it has none of its own.
        var gradientTransform = element["gradientTransform"] == null && referenceEx != null
            ? referenceEx.FillTransform
            : SVGAttribParser.ParseTransform(element["gradientTransform"], "gradientTransform");
        var fill = reference != null ? CloneGradientFill(reference, reference.Stops) : new GradientFill();
        fill.Addressing = addressing;
        fill.Type = radial ? GradientFillType.Radial : GradientFillType.Linear;

        GradientExData ex;
        // These lengths are parsed and the results dropped. It lets a bad value be met while the
        // element is at hand, since AdjustGradientFill parses the same text again with null for
        // the element. The unit container stands for the size while doing so.
        _currentContainerSize.Push(Vector2.one);
        try
        {
            if (radial)
            {
                var r = new RadialGradientExData
                {
                    Cx = element["cx"],
                    Cy = element["cy"],
                    Fx = element["fx"],
                    Fy = element["fy"],
                    R = element["r"],
                    Fr = element["fr"],
                };
                if (referenceEx is RadialGradientExData inherited)
                {
                    // An own attribute wins and the link fills the gaps, one coordinate at a time.
                    // With cx given here and cx and r given on the link, the result has this cx
                    // and the linked r.
                    r.Cx ??= inherited.Cx; r.Cy ??= inherited.Cy; r.Fx ??= inherited.Fx; r.Fy ??= inherited.Fy; r.R ??= inherited.R;
                    r.Fr ??= inherited.Fr;
                }
                AttribLengthVal(r.Cx, element, "cx", 0.5f, DimType.Width);
                AttribLengthVal(r.Cy, element, "cy", 0.5f, DimType.Height);
                AttribLengthVal(r.Fx, element, "fx", 0.5f, DimType.Width);
                AttribLengthVal(r.Fy, element, "fy", 0.5f, DimType.Height);
                AttribLengthVal(r.R, element, "r", 0.5f, DimType.Length);
                AttribLengthVal(r.Fr, element, "fr", 0f, DimType.Length);
                ex = r;
            }
            else
            {
                var l = new LinearGradientExData { X1 = element["x1"], Y1 = element["y1"], X2 = element["x2"], Y2 = element["y2"] };
                if (referenceEx is LinearGradientExData inherited)
                {
                    l.X1 ??= inherited.X1; l.Y1 ??= inherited.Y1; l.X2 ??= inherited.X2; l.Y2 ??= inherited.Y2;
                }
                AttribLengthVal(l.X1, element, "x1", 0f, DimType.Width);
                AttribLengthVal(l.Y1, element, "y1", 0f, DimType.Height);
                AttribLengthVal(l.X2, element, "x2", 1f, DimType.Width);
                AttribLengthVal(l.Y2, element, "y2", 0f, DimType.Height);
                ex = l;
            }
        }
        finally
        {
            _currentContainerSize.Pop();
        }
        ex.WorldRelative = worldRelative;
        ex.FillTransform = gradientTransform;
        // Stored by fill so that the fill pass and later gradients linking to this one find the
        // settings.
        _gradientExInfo[fill] = ex;

        _currentGradientFill = fill;
        _currentGradientId = element["id"];
        _currentGradientLink = string.IsNullOrEmpty(href) ? null : SVGAttribParser.CleanIri(href);
        _currentGradientHasOwnStops = false;
        // The gradient joins the list even if the link was found, because the list is also how
        // stops read later for that id reach it. The first stop of its own takes it off again.
        if (!string.IsNullOrEmpty(_currentGradientLink))
        {
            if (!_postponedStopData.TryGetValue(_currentGradientLink, out var waiting))
                _postponedStopData[_currentGradientLink] = waiting = new List<GradientFill>();
            waiting.Add(fill);
        }
        AddToSVGDictionaryIfPossible(element, fill);
    }

    private void Stop(XmlReaderIterator.Node element, SceneNode? _)
    {
        DeclareNoChildren("stop");
        var gradient = _currentGradientFill;
        // A stop met before any gradient has nothing to join and is dropped.
        if (gradient == null) return;

        string? colorText = _styles.Evaluate("stop-color", Inheritance.None);
        var color = new Color(0f, 0f, 0f, 1f);
        if (colorText != null && !SVGAttribParser.TryParseColor(colorText.Trim(), out color))
        {
            Warn(element, "Ignoring unknown stop-color '" + colorText + "'");
            // The failed parse has already written to color through its out parameter, so opaque
            // black is set again.
            color = new Color(0f, 0f, 0f, 1f);
        }
        // The stop's opacity scales the colour's own alpha (#rrggbbaa, rgba()), which is 1 for plain colours.
        string? opacityText = _styles.Evaluate("stop-opacity", Inheritance.None);
        // An alpha of 0.5 with a stop-opacity of 0.5 gives 0.25.
        if (opacityText != null) color.a *= SVGAttribParser.ParseFloat(opacityText);

        float offset = 0f;
        string? offsetText = _styles.Evaluate("offset", Inheritance.None)?.Trim();
        if (!string.IsNullOrEmpty(offsetText))
        {
            // The percent sign is cut off before parsing, so "25%" and "0.25" both give 0.25.
            offset = offsetText.EndsWith('%')
                ? SVGAttribParser.ParseFloat(offsetText.Substring(0, offsetText.Length - 1)) / 100f
                : SVGAttribParser.ParseFloat(offsetText);
        }
        // Offsets outside the ramp are pulled to its ends: 120% becomes 1 and a negative offset
        // becomes 0.
        offset = Math.Clamp(offset, 0f, 1f);

        // A gradient's own stops replace those it took from its link; and a stop may not come before the
        // one above it (it is moved up to it), which keeps the offsets ascending for sampling.
        var previous = _currentGradientHasOwnStops ? gradient.Stops ?? Array.Empty<GradientStop>() : Array.Empty<GradientStop>();
        // Offsets 0.6 and then 0.4 are stored as 0.6 and 0.6, which makes a hard colour change at
        // that point.
        if (previous.Length > 0) offset = Math.Max(offset, previous[^1].StopPercentage);
        // A new array is made for each stop instead of writing into the old one, because the old
        // one may be shared with linked gradients.
        var stops = new GradientStop[previous.Length + 1];
        Array.Copy(previous, stops, previous.Length);
        stops[^1] = new GradientStop { Color = color, StopPercentage = offset };
        gradient.Stops = stops;
        _currentGradientHasOwnStops = true;

        // Gradients waiting for this id get the list after each stop, so by the last stop they
        // hold the full set.
        if (!string.IsNullOrEmpty(_currentGradientId) && _postponedStopData.TryGetValue(_currentGradientId, out var waiting))
            foreach (var fill in waiting) fill.Stops = stops;
        // Now that it has own stops, the gradient must leave the link's list; otherwise a later
        // stop of the linked gradient would overwrite them.
        if (!string.IsNullOrEmpty(_currentGradientLink) && _postponedStopData.TryGetValue(_currentGradientLink, out var linked))
            linked.Remove(gradient);
    }

    // ------------------------------------------------------------------ patterns, clip paths, masks

    private void Pattern(XmlReaderIterator.Node element, SceneNode? _)
    {
        var node = new SceneNode();
        // A pattern that refers to an earlier one takes, as SVG draws it, each setting it does not give itself, and the
        // other's content when it has none of its own.
        var reference = SVGAttribParser.ParseRelativeRef(element.Href, _svgObjects) as PatternFill;
        // Nullable, so that no usable link can be told from a link whose settings are false.
        PatternData? referenceData = null;
        if (reference?.Pattern != null && _patternData.TryGetValue(reference.Pattern, out var found)) referenceData = found;
        // An absent patternUnits takes the link's setting, and bounding box units without one. The
        // content units below fall back the other way, to user space.
        bool worldRelative = element["patternUnits"] switch
        {
            null => referenceData?.WorldRelative ?? false,
            "objectBoundingBox" => false,
            "userSpaceOnUse" => true,
            _ => throw element.GetUnsupportedAttribValException("patternUnits"),
        };
        bool contentWorldRelative = element["patternContentUnits"] switch
        {
            null => referenceData?.ContentWorldRelative ?? true,
            "userSpaceOnUse" => true,
            "objectBoundingBox" => false,
            _ => throw element.GetUnsupportedAttribValException("patternContentUnits"),
        };
        // Each of the four numbers is inherited separately, so a pattern may give a new width and
        // keep the linked x, y and height.
        var inheritedTile = reference?.Rect ?? default;
        var tile = new Rect(
            element["x"] == null && reference != null ? inheritedTile.x : AttribLengthVal(element, "x", 0f, DimType.Width),
            element["y"] == null && reference != null ? inheritedTile.y : AttribLengthVal(element, "y", 0f, DimType.Height),
            element["width"] == null && reference != null ? inheritedTile.width : AttribLengthVal(element, "width", 0f, DimType.Width),
            element["height"] == null && reference != null ? inheritedTile.height : AttribLengthVal(element, "height", 0f, DimType.Height));
        var patternTransform = element["patternTransform"] == null && referenceData is { } inheritedData
            ? inheritedData.PatternTransform
            : SVGAttribParser.ParseTransform(element["patternTransform"], "patternTransform");
        _patternData[node] = new PatternData
        {
            WorldRelative = worldRelative,
            ContentWorldRelative = contentWorldRelative,
            PatternTransform = patternTransform,
        };
        // Registered before the children are read, so content that refers to this id finds it. A
        // pattern that ends up inside itself is caught in AdjustPatternFill. The fill holds the
        // same node the children are then read into.
        AddToSVGDictionaryIfPossible(element, new PatternFill { Pattern = node, Rect = tile });
        ParseChildrenInto(element, node);
        if (node.Children is not { Count: > 0 } && reference?.Pattern is { Children.Count: > 0 } inheritedContent)
            node.Children = [CloneSceneNode(inheritedContent)];
    }

    private void ClipPath(XmlReaderIterator.Node element, SceneNode? _)
    {
        // The clip path's own transform sits on its node, inside the bounding box scaling that
        // WrapInBounds may put around it.
        var node = new SceneNode { Transform = SVGAttribParser.ParseTransform(element["transform"]) };
        bool worldRelative = element["clipPathUnits"] switch
        {
            null or "userSpaceOnUse" => true,
            "objectBoundingBox" => false,
            _ => throw element.GetUnsupportedAttribValException("clipPathUnits"),
        };
        _clipData[node] = new ClipData { WorldRelative = worldRelative };
        AddToSVGDictionaryIfPossible(element, node);
        ParseChildrenInto(element, node);

        string? id = element["id"];
        // Runs after the children are read, because ApplyClipper searches the clip's content for
        // the node being clipped and would miss a cycle in a half-read one.
        if (!string.IsNullOrEmpty(id) && _postponedClip.TryGetValue(id, out var waiting))
        {
            _postponedClip.Remove(id);
            foreach (var clipped in waiting) ApplyClipper(node, clipped, worldRelative);
        }
    }

    private void Mask(XmlReaderIterator.Node element, SceneNode? _)
    {
        var node = new SceneNode();
        bool worldRelative = element["maskUnits"] switch
        {
            null or "userSpaceOnUse" => true,
            "objectBoundingBox" => false,
            _ => throw element.GetUnsupportedAttribValException("maskUnits"),
        };
        bool contentWorldRelative = element["maskContentUnits"] switch
        {
            null or "userSpaceOnUse" => true,
            "objectBoundingBox" => false,
            _ => throw element.GetUnsupportedAttribValException("maskContentUnits"),
        };
        _maskData[node] = new MaskData { WorldRelative = worldRelative, ContentWorldRelative = contentWorldRelative };
        AddToSVGDictionaryIfPossible(element, node);
        ParseChildrenInto(element, node);
    }

    /// <summary>
    /// Sets the clipper from the clip-path property at once if the clip path is known, or puts the
    /// node on the waiting list for its id.
    /// </summary>
    private void ParseClip(XmlReaderIterator.Node element, SceneNode node)
    {
        string? reference = SVGAttribParser.ParseURLRef(_styles.Evaluate("clip-path", Inheritance.None));
        if (reference == null) return;
        SceneNode? clip = null;
        // An id that names something other than a scene node, such as a gradient, counts as not
        // found, so the node waits as for an unknown id.
        if (reference.StartsWith('#') && _svgObjects.TryGetValue(reference.Substring(1), out var found))
            clip = found as SceneNode;
        if (clip == null)
        {
            // A bare "#" has no id to wait for, and a reference without a leading "#" is not
            // looked up; both leave the node unclipped.
            if (reference.Length > 1 && reference.StartsWith('#'))
            {
                string id = reference.Substring(1);
                if (!_postponedClip.TryGetValue(id, out var list)) _postponedClip[id] = list = new List<SceneNode>();
                list.Add(node);
            }
            return;
        }
        // A node without clip data, one not made by ClipPath, is taken as being in user space.
        ApplyClipper(clip, node, !_clipData.TryGetValue(clip, out var data) || data.WorldRelative);
    }

    private static void ApplyClipper(SceneNode clip, SceneNode node, bool worldRelative)
    {
        // A clip path may not clip its own content: that would make the scene a cycle.
        if (SceneWalk.SceneNodes(clip).ToList().Contains(node))
        {
            Debug.LogWarning("Ignoring clip path " + (clip.ID ?? "") + " used inside itself");
            return;
        }
        // The wrapper is made for this one user, since another node has other bounds; the shared
        // clip path itself is not altered.
        if (!worldRelative) clip = WrapInBounds(clip, node);
        node.Clipper = clip;
    }

    /// <summary>
    /// Maps content given in fractions of a bounding box onto the node's bounds, scaling first and
    /// then moving. With bounds at (10, 20) of size (100, 50), the content point (0.5, 0.5) goes to
    /// (50, 25) and then to (60, 45).
    /// </summary>
    private static SceneNode WrapInBounds(SceneNode content, SceneNode node)
    {
        var bounds = SceneWalk.SceneNodeBounds(node);
        return new SceneNode
        {
            Children = new List<SceneNode> { content },
            Transform = Matrix2D.Translate(bounds.position) * Matrix2D.Scale(bounds.size),
        };
    }

    /// <summary>
    /// A mask is used as a clip region. Only a mask that names an existing node changes the clip, so a broken
    /// mask reference does not remove a clip path the element has.
    /// </summary>
    private void ParseMask(XmlReaderIterator.Node element, SceneNode node)
    {
        string? reference = SVGAttribParser.ParseURLRef(element["mask"]);
        if (reference == null || !reference.StartsWith('#')) return;
        // An id that names a fill instead of a node is ignored, which leaves the clipper as it
        // was.
        if (!_svgObjects.TryGetValue(reference.Substring(1), out var found) || found is not SceneNode maskNode) return;
        if (_maskData.TryGetValue(maskNode, out var data) && !data.ContentWorldRelative)
            maskNode = WrapInBounds(maskNode, node);
        // Takes the place of a clipper the node already has; the two are not combined.
        node.Clipper = maskNode;
    }

    // ------------------------------------------------------------------ the fill pass

    private void AdjustFills(SceneNode root)
    {
        // Work on each shape has a fixed order: waiting references are resolved first, then paint
        // that cannot be measured is dropped, and transforms and tiles come last because they need
        // the final fill.
        var updates = new List<HierarchyUpdate>();
        foreach (var entry in SceneWalk.WorldTransformedSceneNodes(root, null))
        {
            var node = entry.Node;
            if (node.Shapes == null) continue;
            foreach (var shape in node.Shapes)
            {
                // The placeholder fill carries the opacity and mode of the element that refers to
                // the paint, so they are passed on to FillFor along with the resolved server.
                if (shape.Fill != null && _postponedFills.TryGetValue(shape.Fill, out var pending) &&
                    SVGAttribParser.ParseRelativeRef(pending, _svgObjects) is IFill resolved)
                    shape.Fill = FillFor(resolved, shape.Fill.Opacity, shape.Fill.Mode);

                if (shape.PathProps.Stroke is { Fill: { } strokeRef } referencing &&
                    _postponedFills.TryGetValue(strokeRef, out var strokePending) &&
                    SVGAttribParser.ParseRelativeRef(strokePending, _svgObjects) is IFill strokeResolved)
                    referencing.Fill = FillFor(strokeResolved, strokeRef.Opacity, strokeRef.Mode);

                // Paint measured across the shape's bounding box has nothing to be measured across on a shape with
                // no width or no height (a straight line): SVG draws nothing with it.
                if (shape.PathProps.Stroke?.Fill is { } strokePaint && MeasuredAcrossNoArea(strokePaint, shape.Contours))
                    shape.PathProps.Stroke = null;
                if (shape.Fill != null && MeasuredAcrossNoArea(shape.Fill, shape.Contours)) shape.Fill = null;

                // A stroke's gradient is measured over the bounds of the contours; the width of
                // the stroke does not enlarge them.
                if (shape.PathProps.Stroke is { Fill: GradientFill strokeGradient } stroke)
                    stroke.FillTransform = AdjustGradientFill(node, strokeGradient, shape.Contours);

                if (shape.Fill is GradientFill gradient)
                {
                    shape.FillTransform = AdjustGradientFill(node, gradient, shape.Contours);
                }
                else if (shape.Fill is PatternFill)
                {
                    var replacement = AdjustPatternFill(node, shape);
                    if (replacement != null)
                        // The root has no parent to be replaced in.
                        if (entry.Parent != null) updates.Add(new HierarchyUpdate { Parent = entry.Parent, NewNode = replacement, ReplaceNode = node });
                }
            }
        }

        foreach (var update in updates)
        {
            // The replacement takes the old node's index, which keeps the painting order among its
            // siblings.
            int index = update.Parent.Children?.IndexOf(update.ReplaceNode) ?? -1;
            if (index >= 0) update.Parent.Children![index] = update.NewNode;
            else if (ReferenceEquals(_scene.Root, update.ReplaceNode)) _scene.Root = update.NewNode;
        }
    }

    /// <summary>
    /// The paint server as one element uses it: the first use takes the server itself, a use with another
    /// opacity or fill rule takes a copy of its own (made once per combination), so no element's values
    /// leak into another's.
    /// </summary>
    private IFill FillFor(IFill server, float opacity, FillMode mode)
    {
        // For three elements using one gradient with opacities 1, 0.5 and 0.5 in the same mode,
        // the first takes the server, the second gets a copy and the third shares that copy.
        if (!_fillUses.TryGetValue(server, out var uses))
        {
            server.Opacity = opacity;
            server.Mode = mode;
            _fillUses[server] = uses = new List<IFill> { server };
            return server;
        }
        foreach (var use in uses)
            if (use.Opacity == opacity && use.Mode == mode) return use;
        // The fill pass looks settings up by gradient fill or by pattern node, so a copy must have
        // its own entry in _gradientExInfo or _patternData to be laid out like its server.
        var copy = CloneFill(server)!;
        copy.Opacity = opacity;
        copy.Mode = mode;
        uses.Add(copy);
        return copy;
    }

    /// <summary>
    /// Whether the paint is a gradient or pattern laid out in the shape's bounding box units (objectBoundingBox) while
    /// the shape's bounding box has no width or no height.
    /// </summary>
    private bool MeasuredAcrossNoArea(IFill paint, BezierContour[]? contours)
    {
        // Paint in user units, plain colours and paint without recorded settings do not depend on
        // the box, so they are kept whatever the shape's size.
        bool boxUnits = paint switch
        {
            GradientFill gradient => _gradientExInfo.TryGetValue(gradient, out var ex) && !ex.WorldRelative,
            PatternFill { Pattern: { } content } => _patternData.TryGetValue(content, out var pd) && !pd.WorldRelative,
            _ => false,
        };
        if (!boxUnits) return false;
        // The box starts inside out so that the first contour sets both corners. If no contour has
        // segments it stays so, the differences are negative, and the answer is true.
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        foreach (var contour in contours ?? [])
        {
            if (contour.Segments is not { Length: > 0 }) continue;
            var b = BezierMath.Bounds(contour.Segments);
            min = Vector2.Min(min, b.min);
            max = Vector2.Max(max, b.max);
        }
        // A line from (0, 0) to (10, 0) has width 10 and height 0, so the result is true. The
        // negated test also gives true for NaN sizes.
        return !(max.x - min.x > 0f && max.y - min.y > 0f);
    }

    /// <summary>
    /// Maps coordinates normalised to the shape's bounds to the gradient's unit space. The bounds' own size
    /// cancels out of the product, so it is left out: a shape of zero width or height (a straight line) keeps a
    /// finite transform. A gradient of zero length or radius paints its last stop everywhere.
    /// </summary>
    internal Matrix2D AdjustGradientFill(SceneNode node, GradientFill? fill, BezierContour[]? contours)
    {
        if (fill == null || contours == null || contours.Length == 0) return Matrix2D.identity;
        // Without recorded settings there is no geometry to map to, so the fill is used with an
        // identity transform.
        if (!_gradientExInfo.TryGetValue(fill, out var ex)) return Matrix2D.identity;

        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        foreach (var contour in contours)
        {
            var b = BezierMath.Bounds(contour.Segments);
            min = Vector2.Min(min, b.min);
            max = Vector2.Max(max, b.max);
        }
        var bounds = new Rect(min, max - min);

        // Percentages in user units refer to the size recorded for the node, or to the window when
        // none was recorded.
        var container = _nodeGlobalSceneState.TryGetValue(node, out var c) ? c : new Vector2(_windowWidth, _windowHeight);
        // In bounding box units the container is 1 by 1, so 50% and 0.5 mean the same.
        var size = ex.WorldRelative ? container : Vector2.one;
        _currentContainerSize.Push(size);
        Matrix2D gradientMatrix;
        try
        {
            switch (ex)
            {
                case LinearGradientExData linear:
                    {
                        float x1 = AttribLengthVal(linear.X1, null, "x1", 0f, DimType.Width);
                        float y1 = AttribLengthVal(linear.Y1, null, "y1", 0f, DimType.Height);
                        float x2 = AttribLengthVal(linear.X2, null, "x2", size.x, DimType.Width);
                        float y2 = AttribLengthVal(linear.Y2, null, "y2", 0f, DimType.Height);
                        var d = new Vector2(x2 - x1, y2 - y1);
                        float length = d.magnitude;
                        if (length < BezierMath.Epsilon)
                        {
                            // With the other entries zero, every point maps to (1, 0), the end of
                            // the ramp. The matrices multiplied on afterwards cannot change that
                            // constant.
                            gradientMatrix = new Matrix2D { m02 = 1f };
                            break;
                        }
                        // Applied from right to left: the start moves to the origin, the
                        // gradient's direction turns onto the x axis, and its length becomes 1.
                        // For a gradient from (10, 0) to (10, 20), the point (10, 10) becomes (0,
                        // 10), then (10, 0), then 0.5 along the ramp.
                        gradientMatrix = Matrix2D.Scale(new Vector2(1f / length, 1f / length)) *
                                         Matrix2D.RotateLH(MathF.Atan2(d.y, d.x)) *
                                         Matrix2D.Translate(new Vector2(-x1, -y1));
                        break;
                    }
                case RadialGradientExData radial:
                    {
                        var half = size * 0.5f;
                        float cx = AttribLengthVal(radial.Cx, null, "cx", half.x, DimType.Width);
                        float cy = AttribLengthVal(radial.Cy, null, "cy", half.y, DimType.Height);
                        // An absent focus falls back to the resolved centre, not to a fixed 50%,
                        // so it follows a centre that was moved.
                        float fx = AttribLengthVal(radial.Fx, null, "fx", cx, DimType.Width);
                        float fy = AttribLengthVal(radial.Fy, null, "fy", cy, DimType.Height);
                        // The radius belongs to neither axis, so its default comes from half the
                        // container's diagonal divided by SVGLengthFactor.
                        float r = AttribLengthVal(radial.R, null, "r", half.magnitude / SVGLengthFactor, DimType.Length);
                        if (r < BezierMath.Epsilon)
                        {
                            // Every point maps to (1, 0.5), the right edge of the unit circle
                            // around (0.5, 0.5), where the last stop lies.
                            gradientMatrix = new Matrix2D { m02 = 1f, m12 = 0.5f };
                            break;
                        }
                        // Once per fill, not per definition: copies made for other users share the definition's data.
                        if (!radial.Parsed || _focusGiven.Add(fill))
                        {
                            // The focus is stored relative to the centre in radii: with cx 50, r
                            // 40 and fx 70, its x is 0.5.
                            var focus = new Vector2((fx - cx) / r, (fy - cy) / r);
                            const float Limit = 1f - 1e-6f;
                            // A focus on or beyond the circle is moved along its direction to just
                            // inside the edge.
                            if (focus.sqrMagnitude > Limit) focus = focus / focus.magnitude * Limit;
                            fill.RadialFocus = focus;
                            // A focal radius: the gradient begins on the circle of that radius round the focus, not at the
                            // focus itself, so the stops are moved into the part of the ramp beyond it (this fill's own copy).
                            float fr = AttribLengthVal(radial.Fr, null, "fr", 0f, DimType.Length);
                            if (fr > BezierMath.Epsilon && fill.Stops is { Length: > 0 } stops)
                            {
                                // With fr 10 and r 40 the ramp starts at 0.25, so stops at 0, 0.5
                                // and 1 move to 0.25, 0.625 and 1. A focal radius of r or more
                                // puts them all at 1.
                                float start = Math.Min(fr / r, 1f);
                                // Written to a new array, since other fills may share the old one
                                // and still need its unmoved offsets.
                                var moved = new GradientStop[stops.Length];
                                for (int i = 0; i < stops.Length; i++)
                                    moved[i] = new GradientStop { Color = stops[i].Color, StopPercentage = start + stops[i].StopPercentage * (1f - start) };
                                fill.Stops = moved;
                            }
                            radial.Parsed = true;
                            // Needed because the first pass enters through Parsed being false and
                            // skips the Add in the condition. Without it the fill's next use would
                            // move its stops again, 0.25 to 0.4375.
                            _focusGiven.Add(fill);
                        }
                        // Fits the circle's bounding square into 0 to 1: x at cx - r gives 0, cx
                        // gives 0.5 and cx + r gives 1.
                        gradientMatrix = Matrix2D.Scale(new Vector2(0.5f / r, 0.5f / r)) *
                                         Matrix2D.Translate(new Vector2(r - cx, r - cy));
                        break;
                    }
                default:
                    Debug.LogError("Unsupported gradient type: " + ex.GetType().Name);
                    // The finally block still pops the container size on this way out.
                    return Matrix2D.identity;
            }
        }
        finally
        {
            _currentContainerSize.Pop();
        }

        // The incoming coordinates run from 0 to 1 across the bounds. For a user space gradient
        // they are turned back into user units: with bounds from x 100 to 300, 0.25 becomes 150.
        // Bounding box gradients already use these coordinates.
        var toUser = ex.WorldRelative
            ? Matrix2D.Translate(bounds.position) * Matrix2D.Scale(bounds.size)
            : Matrix2D.identity;
        return gradientMatrix * ex.FillTransform.Inverse() * toUser;
    }

    /// <summary>
    /// Builds a group to stand in for the node: the tiles clipped to the node, then the node
    /// itself. Null means no replacement is made and the scene stays as it is. The caller puts the
    /// group into the parent.
    /// </summary>
    private SceneNode? AdjustPatternFill(SceneNode node, Shape shape)
    {
        if (shape.Fill is not PatternFill fill || fill.Pattern == null) return null;
        var tile = fill.Rect;
        // A tile without width or height cannot cover anything, and the divisions by its size
        // below need it to be nonzero.
        if (Math.Abs(tile.width) < BezierMath.Epsilon || Math.Abs(tile.height) < BezierMath.Epsilon) return null;
        if (!_patternData.TryGetValue(fill.Pattern, out var pd)) return null;
        // Copies made for other opacities or for uses stand for the pattern they were copied from.
        var original = OriginOf(fill.Pattern);
        if (_patternsInProgress.Contains(original))
        {
            WarnOnce("Ignoring pattern used inside its own content");
            return null;
        }

        var nodeBounds = SceneWalk.SceneNodeBounds(node);
        if (!pd.WorldRelative)
        {
            // Box units turn fractions into lengths: a tile of 0.25 by 0.5 on a node of 200 by 100
            // becomes 50 by 50.
            tile.position = Vector2.Scale(tile.position, nodeBounds.size);
            tile.size = Vector2.Scale(tile.size, nodeBounds.size);
        }

        // The grid is laid in the pattern's space: the node's bounds mapped back through the pattern transform.
        var inverse = pd.PatternTransform.Inverse();
        // All four corners are mapped because under a rotation or skew the mapped minimum and
        // maximum alone do not bound the area.
        var corners = new[]
        {
            inverse.MultiplyPoint(nodeBounds.min), inverse.MultiplyPoint(new Vector2(nodeBounds.xMax, nodeBounds.yMin)),
            inverse.MultiplyPoint(nodeBounds.max), inverse.MultiplyPoint(new Vector2(nodeBounds.xMin, nodeBounds.yMax)),
        };
        var gMin = corners[0];
        var gMax = corners[0];
        foreach (var p in corners)
        {
            gMin = Vector2.Min(gMin, p);
            gMax = Vector2.Max(gMax, p);
        }

        // The guard counts the tiles over the area's extent, so a small shape far from the origin still gets
        // its pattern.
        if (tile.width < BezierMath.Epsilon || tile.height < BezierMath.Epsilon ||
            !((gMax.x - gMin.x) / tile.width * ((gMax.y - gMin.y) / tile.height) <= 5000f))
        {
            // Also reached by negative tile sizes, which pass the Math.Abs test above, and by NaN,
            // because the comparison is negated. An area of 200 by 100 with tiles of 10 by 10
            // counts 200 and passes.
            Debug.LogWarning("Ignoring pattern which would result in too many repetitions");
            return null;
        }

        // Tiles are counted, not stepped through in floats: far from the origin a step of one tile may not move a
        // float at all.
        float y0 = tile.height * MathF.Truncate(gMin.y / tile.height) - tile.height;
        // Truncation rounds towards zero, so one more tile is taken off to start at or before the
        // area on both sides of the origin. With width 10, a minimum of 25 starts at 10 and a
        // minimum of -25 starts at -30.
        float x0 = tile.width * MathF.Truncate(gMin.x / tile.width) - tile.width;
        long rows = Math.Max(0L, (long)Math.Ceiling(((double)gMax.y - y0) / tile.height));
        // From a start of 10 to a maximum of 55 with width 10 the quotient is 4.5, so there are 5
        // columns, the last starting at 50.
        long columns = Math.Max(0L, (long)Math.Ceiling(((double)gMax.x - x0) / tile.width));
        // Tested before this pattern is added to the set, so the count is that of the patterns
        // around it.
        if (_patternsInProgress.Count >= MaxPaintServerDepth)
            throw new SVGFormatException("Patterns are painted inside each other deeper than " + MaxPaintServerDepth + " levels");
        long tiles = rows * columns;
        // Counted before any tile is built. A pattern of 20 tiles inside content drawn 30 times
        // counts as 600.
        CountExpansion(tiles * _patternRepeat);

        // The group takes over the node's transform and the node gets identity. The node now sits
        // inside the group, and keeping its own transform would apply it twice.
        var replacement = new SceneNode { Transform = node.Transform, Children = new List<SceneNode>() };
        node.Transform = Matrix2D.identity;

        var content = fill.Pattern;
        // Content in box units is drawn in fractions, so it is scaled by the node's size: half a
        // unit on a node 200 wide is 100.
        if (!pd.ContentWorldRelative)
            content = new SceneNode
            {
                Transform = Matrix2D.Scale(nodeBounds.size),
                Children = new List<SceneNode> { fill.Pattern },
            };
        _patternsInProgress.Add(original);
        // Restored in the finally block, so sibling patterns are counted with the repeat of their
        // own surroundings. The cap just above MaxClonedNodes keeps deep nesting from overflowing
        // the product.
        long outerRepeat = _patternRepeat;
        // Everything the content expands to is drawn once in every tile.
        _patternRepeat = Math.Max(1L, Math.Min(MaxClonedNodes + 1L, tiles * _patternRepeat));
        try
        {
            // Settles the fills inside the content, which may contain patterns in turn. The tiles
            // all refer to this one content node, so it is walked once for the grid.
            AdjustFills(content);
        }
        finally
        {
            _patternsInProgress.Remove(original);
            _patternRepeat = outerRepeat;
        }

        var grid = new SceneNode { Transform = pd.PatternTransform, Children = new List<SceneNode>() };
        // The node's outline cuts the tiles at the edge of the shape. The pattern transform sits
        // on the grid below, so it does not move that outline.
        var clipped = new SceneNode { Children = new List<SceneNode> { grid }, Clipper = node };
        var tileClip = new SceneNode { Shapes = new List<Shape>() };
        var clipShape = new Shape();
        // The rectangle starts at the origin because it is used inside the tile's own translation;
        // one clip node serves all tiles.
        ShapeBuilder.MakeRectangleShape(clipShape, new Rect(0f, 0f, tile.width, tile.height));
        tileClip.Shapes.Add(clipShape);

        for (long row = 0; row < rows; row++)
        {
            float y = y0 + row * tile.height;
            for (long column = 0; column < columns; column++)
            {
                float x = x0 + column * tile.width;
                grid.Children.Add(new SceneNode
                {
                    Transform = Matrix2D.Translate(new Vector2(tile.x + x, tile.y + y)),
                    Children = new List<SceneNode> { content },
                    Clipper = tileClip,
                });
            }
        }

        // The element's opacity now belongs to the group standing in for it (tiles and stroke together), and
        // its fill opacity to the tiles alone.
        if (nodeOpacity.Remove(node, out float elementOpacity)) nodeOpacity[replacement] = elementOpacity;
        // An element with opacity 0.5 and fill opacity 0.4 shows its tiles at 0.2 in effect, while
        // its stroke stays at 0.5.
        if (fill.Opacity != 1f) nodeOpacity[clipped] = fill.Opacity;

        // The tiles come first so that the node's own stroke is painted over them.
        replacement.Children.Add(clipped);
        replacement.Children.Add(node);
        return replacement;
    }
}
