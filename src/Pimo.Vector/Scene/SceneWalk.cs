/*
 * Flattens a node graph into a sequence and measures the outlines found in it. Both walks keep an
 * explicit stack instead of recursing, so deep art cannot exhaust the call stack. The two bounds
 * methods consume the transformed walk, bring each contour into the root's outer space and merge
 * the results. Only Children are followed, so clip sub-trees and pattern tiles are neither visited
 * nor measured. No visited set is kept: a node shared by two parents comes up once per path, and
 * the graph must have no cycles.
 */
using Engine;
using static PimoVectorGraphics.BezierMath;

namespace PimoVectorGraphics;

/// <summary>One node of a walk with the transform and opacity accumulated from the walk's start.</summary>
public struct SceneNodeWorldTransform
{
    public SceneNode Node;
    public SceneNode? Parent;
    /// <summary>
    /// Maps the node's local coordinates to the space outside the walk's root, since the root's own
    /// Transform is included.
    /// </summary>
    public Matrix2D WorldTransform;
    public float WorldOpacity;
}

/// <summary>Walks over a scene's nodes and the bounds of what they draw.</summary>
public static class SceneWalk
{
    /// <summary>A lazy depth-first pre-order walk with accumulated transforms and opacities.</summary>
    public static IEnumerable<SceneNodeWorldTransform> WorldTransformedSceneNodes(SceneNode root,
        Dictionary<SceneNode, float>? nodeOpacities)
    {
        var stack = new Stack<(SceneNode node, SceneNodeWorldTransform parent)>();
        // A neutral parent for the root, so that the loop treats the root like any other node.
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
            // Nodes without an entry count as fully opaque, as does everything when the dictionary
            // is null.
            if (nodeOpacities != null && nodeOpacities.TryGetValue(node, out float o)) opacity = o;
            // The node's own transform acts before its ancestors', so it stands on the right.
            // Opacities multiply: 0.5 below 0.5 gives 0.25.
            var element = new SceneNodeWorldTransform
            {
                Node = node,
                Parent = parent.Node,
                WorldTransform = parent.WorldTransform * node.Transform,
                WorldOpacity = parent.WorldOpacity * opacity,
            };
            yield return element;
            if (node.Children == null) continue;
            // Pushed last to first, so the first child is popped first and its whole subtree
            // precedes its siblings, matching drawing order.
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
            // Children are read only once the caller asks for the next node, so changes made to
            // this node's list in the meantime are followed.
            if (node.Children == null) continue;
            for (int i = node.Children.Count - 1; i >= 0; i--) stack.Push(node.Children[i]);
        }
    }

    /// <summary>The exact bounds of every contour below the root; the zero rectangle when there are none.</summary>
    public static Rect SceneNodeBounds(SceneNode root)
    {
        // The box starts inside out, so the first contour's bounds replace both corners.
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
                // Every shape needs a Contours array here; an empty one adds nothing. Stroke width
                // is not counted.
                foreach (var contour in shape.Contours!)
                {
                    // Transforms before measuring: under rotation, the box of a transformed curve
                    // can be tighter than the transformed box of the curve.
                    var bounds = BezierMath.Bounds(TransformBezierPath(contour.Segments, nodeInfo.WorldTransform));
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
        // Without this flag, a scene with no contours would return the inside-out starting box.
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
                    // A cubic stays within the hull of its four points, so boxing them encloses it
                    // without solving for extremes. With points at heights 0, 4, 4 and 0 the curve
                    // peaks at 3, yet this reports 4.
                    foreach (var s in TransformBezierPath(contour.Segments, nodeInfo.WorldTransform))
                    {
                        points.Add(s.P0);
                        points.Add(s.P1);
                        points.Add(s.P2);
                    }
                }
            }
        }
        return BezierMath.Bounds(points);
    }
}
