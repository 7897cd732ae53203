/*
 * Turns a scene tree into clipped geometry records and offers the lazy walks and bounds queries
 * that work on the same tree. TessellateScene clears the clip stack kept by the static VectorClip
 * class, then recurses node by node: push the node's clipper, tessellate and clip its own shapes,
 * descend, pop. Because that stack is shared state, pushes and pops must stay paired around a
 * node's whole subtree. Clipper outlines come from WorldTransformedSceneNodes, which also feeds
 * both bounds methods.
 */
using Engine;

namespace PimoVectorGraphics;

/// <summary>One node of a walk with the transform and opacity accumulated from the walk's start.</summary>
public struct SceneNodeWorldTransform
{
    public SceneNode Node;
    public SceneNode? Parent;
    /// <summary>
    /// Includes the node's own transform and that of the walk's root, so it maps the node's
    /// coordinates straight into the frame around the root.
    /// </summary>
    public Matrix2D WorldTransform;
    /// <summary>
    /// Product of the opacities looked up from the root down to this node; a node without an entry
    /// counts as 1.
    /// </summary>
    public float WorldOpacity;
}

public static partial class VectorUtils
{
    /// <summary>
    /// Tessellates a whole scene into geometry in drawing order: one record per filled shape and per
    /// stroked contour, each with its node's world transform and opacity and already clipped.
    /// </summary>
    public static List<Geometry> TessellateScene(Scene scene, TessellationOptions tessellationOptions,
        Dictionary<SceneNode, float>? nodeOpacities = null)
    {
        // Regions stay on the stack until popped, so the walk has to start from an empty one or
        // leftovers would cut this scene.
        VectorClip.ResetClip();
        var root = scene.Root!;
        var flags = GetGeometryUsageFlags(root, GeometryUsageFlags.All);
        // The root's own opacity counts like any other node's: art whose outermost group is faded must stay faded.
        float rootOpacity = 1f;
        if (nodeOpacities != null && nodeOpacities.TryGetValue(root, out float o)) rootOpacity = o;
        return TessellateNodeHierarchyRecursive(root, tessellationOptions, root.Transform, rootOpacity, nodeOpacities, flags);
    }

    /// <summary>
    /// Expects worldTransform and worldOpacity to include this node's own values already; the
    /// caller multiplies them in, as the child loop below does. The returned list holds the node's
    /// records first, then each child's subtree in order, which is the drawing order.
    /// </summary>
    internal static List<Geometry> TessellateNodeHierarchyRecursive(SceneNode node, TessellationOptions tessellationOptions,
        Matrix2D worldTransform, float worldOpacity, Dictionary<SceneNode, float>? nodeOpacities, GeometryUsageFlags flags)
    {
        // The outlines are in the clipped node's coordinates, with the clipper's own transform
        // applied by the trace, so worldTransform is the node's and not the clipper's.
        if (node.Clipper != null)
            VectorClip.PushClip(TraceNodeHierarchyShapes(node.Clipper, tessellationOptions), worldTransform);

        var geoms = new List<Geometry>();
        if (node.Shapes != null)
        {
            // Asked after the push, so the node's own clipper narrows the bounds too; one query
            // serves the node's shapes since they share a transform.
            var clipBounds = VectorClip.ClipBoundsIn(worldTransform);
            foreach (var shape in node.Shapes)
            {
                bool isConvex = shape.IsConvex && shape.Contours!.Length == 1;
                TessellateShape(shape, geoms, tessellationOptions, isConvex, flags, clipBounds);
            }
        }

        // Runs before the children are added, because their records come back already faded,
        // placed and clipped. A child at 0.5 under a parent at 0.5 gets 0.25 through its
        // worldOpacity; fading it here again would give 0.125.
        foreach (var geom in geoms)
        {
            geom.Color.a *= worldOpacity;
            geom.WorldTransform = worldTransform;
            // The record is all that ClipGeometry receives, so its world transform has to be set
            // first.
            VectorClip.ClipGeometry(geom);
        }

        if (node.Children != null)
        {
            foreach (var child in node.Children)
            {
                float childOpacity = 1f;
                if (nodeOpacities != null && nodeOpacities.TryGetValue(child, out float o)) childOpacity = o;
                var childGeoms = TessellateNodeHierarchyRecursive(child, tessellationOptions, worldTransform * child.Transform,
                    childOpacity * worldOpacity, nodeOpacities, GetGeometryUsageFlags(child, flags));
                geoms.AddRange(childGeoms);
            }
        }

        // Popped only after the children, so the clipper cuts the whole subtree but not the
        // siblings that follow.
        if (node.Clipper != null) VectorClip.PopClip();
        return geoms;
    }

    /// <param name="clipBounds">Where the shape can show at all, in its own units (the bounds of the clip regions it
    /// is drawn under), or null; fills are cut to it before they are resolved.</param>
    internal static void TessellateShape(Shape vectorShape, List<Geometry> geoms, TessellationOptions tessellationOptions,
        bool isConvex, GeometryUsageFlags usageFlags, Rect? clipBounds = null)
    {
        // A null or pattern fill yields no fill geometry, yet the stroke below is still drawn.
        // Fill goes in before stroke so that the stroke lies on top.
        var fill = vectorShape.Fill;
        if (fill != null && fill is not PatternFill)
        {
            var color = Color.white;
            if (fill is SolidFill solid) color = solid.Color;
            // The fill's opacity multiplies the colour's own alpha: alpha 0.5 with opacity 0.5
            // gives 0.25. Fills other than solid ones start from white, so only their opacity
            // shows here.
            color.a *= fill.Opacity;
            if (isConvex && vectorShape.Contours!.Length == 1)
                TessellateConvexContour(vectorShape, vectorShape.PathProps.Stroke, color, geoms, tessellationOptions, usageFlags);
            else
                TessellateShapeGeneral(vectorShape, color, geoms, tessellationOptions, usageFlags, clipBounds);
        }

        var stroke = vectorShape.PathProps.Stroke;
        if (stroke == null || stroke.HalfThickness <= Epsilon) return;

        var strokeColor = Color.white;
        IFill? strokeFill = null;
        if (stroke.Fill is SolidFill solidStroke)
        {
            // A solid stroke's colour already carries its opacity.
            strokeColor = solidStroke.Color;
        }
        else
        {
            // Other paints (gradients) keep their stroke opacity on the white they modulate.
            strokeFill = stroke.Fill;
            if (strokeFill != null) strokeColor.a *= strokeFill.Opacity;
        }

        foreach (var contour in vectorShape.Contours!)
        {
            TessellatePath(contour, vectorShape.PathProps, tessellationOptions, out var vertices, out var indices);
            AdjustWinding(vertices, indices, WindingDir.CCW);
            if (indices.Length == 0) continue;
            // FillBounds spans the shape's contours together, so a gradient runs across the whole
            // shape instead of restarting on each contour.
            var geom = new Geometry(vertices, indices)
            {
                Color = strokeColor,
                Fill = strokeFill,
                FillTransform = stroke.FillTransform,
                FillBounds = ContourBounds(vectorShape),
                UsageFlags = usageFlags,
            };
            if (geom.IsValid) geoms.Add(geom);
        }
    }

    /// <summary>One closed outline per traced contour below <paramref name="root"/>, in the walk's world coordinates.</summary>
    internal static List<Vector2[]> TraceNodeHierarchyShapes(SceneNode root, TessellationOptions tessellationOptions)
    {
        var shapes = new List<Vector2[]>();
        foreach (var nodeInfo in WorldTransformedSceneNodes(root, null))
        {
            if (nodeInfo.Node.Shapes == null) continue;
            foreach (var shape in nodeInfo.Node.Shapes)
            {
                foreach (var contour in shape.Contours!)
                {
                    var outline = TraceShape(contour, shape.PathProps.Stroke, tessellationOptions);
                    if (outline.Length == 0) continue;
                    // Moves the points in place, so clippers built from nested nodes end up in one
                    // common frame.
                    for (int i = 0; i < outline.Length; i++) outline[i] = nodeInfo.WorldTransform.MultiplyPoint(outline[i]);
                    shapes.Add(outline);
                }
            }
        }
        return shapes;
    }

    /// <summary>A lazy depth-first pre-order walk with accumulated transforms and opacities.</summary>
    public static IEnumerable<SceneNodeWorldTransform> WorldTransformedSceneNodes(SceneNode root,
        Dictionary<SceneNode, float>? nodeOpacities)
    {
        // Each entry carries its parent's accumulated record, so a popped node needs just one
        // multiplication, with no look back up the tree.
        var stack = new Stack<(SceneNode node, SceneNodeWorldTransform parent)>();
        var seed = new SceneNodeWorldTransform
        {
            Node = root,
            Parent = null,
            WorldTransform = Matrix2D.identity,
            WorldOpacity = 1f,
        };
        stack.Push((root, seed));
        while (stack.Count > 0)
        {
            var (node, parent) = stack.Pop();
            float opacity = 1f;
            if (nodeOpacities != null && nodeOpacities.TryGetValue(node, out float o)) opacity = o;
            var element = new SceneNodeWorldTransform
            {
                Node = node,
                Parent = parent.Node,
                WorldTransform = parent.WorldTransform * node.Transform,
                WorldOpacity = parent.WorldOpacity * opacity,
            };
            yield return element;
            if (node.Children == null) continue;
            // Pushed last to first because the stack reverses order: for children A, B, C, A pops
            // first and its descendants are visited before B. Children are read only once the
            // consumer asks for the next element.
            for (int i = node.Children.Count - 1; i >= 0; i--) stack.Push((node.Children[i], element));
        }
    }

    /// <summary>A lazy depth-first pre-order walk of the nodes.</summary>
    public static IEnumerable<SceneNode> SceneNodes(SceneNode root)
    {
        var stack = new Stack<SceneNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            if (node.Children == null) continue;
            for (int i = node.Children.Count - 1; i >= 0; i--) stack.Push(node.Children[i]);
        }
    }

    /// <summary>The exact bounds of every contour below the root; the zero rectangle when there are none.</summary>
    public static Rect SceneNodeBounds(SceneNode root)
    {
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        bool any = false;
        foreach (var nodeInfo in WorldTransformedSceneNodes(root, null))
        {
            if (nodeInfo.Node.Shapes == null) continue;
            var nodeMin = new Vector2(float.MaxValue, float.MaxValue);
            var nodeMax = new Vector2(-float.MaxValue, -float.MaxValue);
            bool nodeHasContour = false;
            foreach (var shape in nodeInfo.Node.Shapes)
            {
                foreach (var contour in shape.Contours!)
                {
                    // The curve is transformed before it is measured; transforming a finished box
                    // instead could give a looser one under rotation.
                    var bounds = Bounds(TransformBezierPath(contour.Segments, nodeInfo.WorldTransform));
                    nodeMin = Vector2.Min(nodeMin, bounds.min);
                    nodeMax = Vector2.Max(nodeMax, bounds.max);
                    nodeHasContour = true;
                }
            }
            if (!nodeHasContour) continue;
            min = Vector2.Min(min, nodeMin);
            max = Vector2.Max(max, nodeMax);
            any = true;
        }
        // Without a contour, min and max still hold their starting extremes and the subtraction
        // would overflow to negative infinity, hence the flag.
        return any ? new Rect(min, max - min) : default;
    }

    /// <summary>The bounds of every contour point and control point below the root: at least the exact bounds.</summary>
    public static Rect ApproximateSceneNodeBounds(SceneNode root)
    {
        var points = new List<Vector2>(100);
        foreach (var nodeInfo in WorldTransformedSceneNodes(root, null))
        {
            if (nodeInfo.Node.Shapes == null) continue;
            foreach (var shape in nodeInfo.Node.Shapes)
            {
                foreach (var contour in shape.Contours!)
                {
                    // A Bézier curve stays inside the hull of its control points, so a box around
                    // the points also covers the curve, without solving for its extremes.
                    foreach (var s in TransformBezierPath(contour.Segments, nodeInfo.WorldTransform))
                    {
                        points.Add(s.P0);
                        points.Add(s.P1);
                        points.Add(s.P2);
                    }
                }
            }
        }
        return Bounds(points);
    }
}
