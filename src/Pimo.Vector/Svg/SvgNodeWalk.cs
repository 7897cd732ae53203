using Engine;

namespace PimoVectorGraphics;

/// <summary>The node walks and bounds that the importer needs while it builds a scene.</summary>
internal static class SvgNodeWalk
{
    internal readonly struct NodeInWorld
    {
        public NodeInWorld(SceneNode node, SceneNode? parent, Matrix2D worldTransform)
        {
            Node = node;
            Parent = parent;
            WorldTransform = worldTransform;
        }

        public SceneNode Node { get; }
        public SceneNode? Parent { get; }
        public Matrix2D WorldTransform { get; }
    }

    /// <summary>Depth-first pre-order: the root, then each child's subtree in order.</summary>
    public static List<SceneNode> SceneNodes(SceneNode root)
    {
        var result = new List<SceneNode>();
        var stack = new Stack<SceneNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            result.Add(node);
            if (node.Children == null) continue;
            for (int i = node.Children.Count - 1; i >= 0; i--) stack.Push(node.Children[i]);
        }
        return result;
    }

    /// <summary>
    /// Depth-first pre-order with world transforms; the root's own entry has its own transform applied and names
    /// itself as its parent.
    /// </summary>
    public static List<NodeInWorld> WorldTransformedSceneNodes(SceneNode root)
    {
        var result = new List<NodeInWorld>();
        var stack = new Stack<(SceneNode node, SceneNode parent, Matrix2D parentWorld)>();
        stack.Push((root, root, Matrix2D.identity));
        while (stack.Count > 0)
        {
            var (node, parent, parentWorld) = stack.Pop();
            var world = parentWorld * node.Transform;
            result.Add(new NodeInWorld(node, parent, world));
            if (node.Children == null) continue;
            for (int i = node.Children.Count - 1; i >= 0; i--) stack.Push((node.Children[i], node, world));
        }
        return result;
    }

    /// <summary>Exact bounds of every contour below the root, in the root's parent space; zero when none.</summary>
    public static Rect SceneNodeBounds(SceneNode root)
    {
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        foreach (var entry in WorldTransformedSceneNodes(root))
        {
            if (entry.Node.Shapes == null) continue;
            foreach (var shape in entry.Node.Shapes)
            {
                if (shape.Contours == null) continue;
                foreach (var contour in shape.Contours)
                {
                    var path = VectorUtils.TransformBezierPath(contour.Segments, entry.WorldTransform);
                    var bounds = VectorUtils.Bounds(path);
                    min = Vector2.Min(min, bounds.min);
                    max = Vector2.Max(max, bounds.max);
                }
            }
        }
        if (min.x == float.MaxValue) return Rect.zero;
        return new Rect(min, max - min);
    }
}
