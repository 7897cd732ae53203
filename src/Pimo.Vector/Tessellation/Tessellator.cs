using System.Globalization;
using Engine;
using static PimoVectorGraphics.BezierMath;
using static PimoVectorGraphics.SceneWalk;
using static PimoVectorGraphics.Stroker;
using static PimoVectorGraphics.VectorMesh;

namespace PimoVectorGraphics;

public static partial class Tessellator
{
    /// <summary>
    /// Tessellates a whole scene into geometry in drawing order: one record per filled shape and per
    /// stroked contour, each with its node's world transform and opacity and already clipped. Each call walks with
    /// its own <see cref="TessellationContext"/>, so scenes can be tessellated on several threads at once.
    /// </summary>
    /// <remarks>
    /// The walk itself (transforms, opacities, clip regions) is one pass in drawing order; it notes each shape to draw
    /// with all it needs. The shapes are then tessellated and clipped on all cores, each on its own, and their pieces
    /// put back in drawing order, so the result is the same however the work is shared out.
    /// </remarks>
    public static List<Geometry> TessellateScene(Scene scene, TessellationOptions tessellationOptions,
        Dictionary<SceneNode, float>? nodeOpacities = null)
    {
        var context = new TessellationContext(tessellationOptions, nodeOpacities);
        var root = scene.Root!;
        var flags = GetGeometryUsageFlags(root, GeometryUsageFlags.All);
        var draws = new List<TessellationContext.Draw>();
        // The root's own opacity counts like any other node's: art whose outermost group is faded must stay faded.
        PlanNodeHierarchyRecursive(context, root, root.Transform, context.OpacityOf(root), flags, draws);
        return context.Tessellate(draws);
    }

    private static void PlanNodeHierarchyRecursive(TessellationContext context, SceneNode node, Matrix2D worldTransform,
        float worldOpacity, GeometryUsageFlags flags, List<TessellationContext.Draw> draws)
    {
        var clips = context.Clips;
        if (node.Clipper != null)
            clips.PushClip(context.ClipOutlines(node.Clipper), worldTransform);

        if (node.Shapes is { Count: > 0 })
        {
            var clipBounds = clips.ClipBoundsIn(worldTransform);
            var regions = clips.Snapshot();
            foreach (var shape in node.Shapes)
            {
                bool isConvex = shape.IsConvex && shape.Contours!.Length == 1;
                draws.Add(context.Plan(shape, isConvex, flags, clipBounds, worldTransform, worldOpacity, regions));
            }
        }

        if (node.Children != null)
        {
            foreach (var child in node.Children)
                PlanNodeHierarchyRecursive(context, child, worldTransform * child.Transform, context.OpacityOf(child) * worldOpacity,
                    GetGeometryUsageFlags(child, flags), draws);
        }

        if (node.Clipper != null) clips.PopClip();
    }

    /// <param name="clipBounds">Where the shape can show at all, in its own units (the bounds of the clip regions it
    /// is drawn under), or null; fills are cut to it before they are resolved.</param>
    internal static void TessellateShape(Shape vectorShape, List<Geometry> geoms, TessellationOptions tessellationOptions,
        bool isConvex, GeometryUsageFlags usageFlags, Rect? clipBounds = null)
    {
        var fill = vectorShape.Fill;
        if (fill != null && fill is not PatternFill)
        {
            var color = Color.white;
            if (fill is SolidFill solid) color = solid.Color;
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
                    for (int i = 0; i < outline.Length; i++) outline[i] = nodeInfo.WorldTransform.MultiplyPoint(outline[i]);
                    shapes.Add(outline);
                }
            }
        }
        return shapes;
    }

    private static GeometryUsageFlags GetGeometryUsageFlags(SceneNode? node, GeometryUsageFlags parentFlags = GeometryUsageFlags.All)
    {
        if (node == null) return parentFlags;
        if (IsSpecialHiddenName(node.DataName) || IsSpecialHiddenName(node.ID))
            return parentFlags & ~GeometryUsageFlags.Mesh;
        return parentFlags;
    }

    /// <summary>
    /// Art named with a "~hidden" mark shapes the bounds without being drawn. The lower-casing is the
    /// invariant one: under a Turkish culture "HIDDEN" would otherwise lower-case to a dotless ı and miss.
    /// </summary>
    internal static bool IsSpecialHiddenName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        string lower = name.ToLower(CultureInfo.InvariantCulture);
        return lower.Contains("~hidden", StringComparison.Ordinal) || lower.Contains("_x7e_hidden", StringComparison.Ordinal);
    }

    /// <summary>The union of the bounds of a shape's contours, the frame its fill transform is expressed in; null without contours.</summary>
    internal static Rect? ContourBounds(Shape shape)
    {
        if (shape.Contours == null || shape.Contours.Length == 0) return null;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(-float.MaxValue, -float.MaxValue);
        foreach (var contour in shape.Contours)
        {
            if (contour.Segments == null || contour.Segments.Length == 0) continue;
            var b = BezierMath.Bounds(contour.Segments);
            min = Vector2.Min(min, b.min);
            max = Vector2.Max(max, b.max);
        }
        return min.x <= max.x ? new Rect(min, max - min) : null;
    }
}
