using Engine;
using PimoPolygon;

namespace PimoVectorGraphics;

/// <summary>
/// What one tessellation of a scene carries down its walk: the options, the nodes' own opacities and the clip
/// regions of the nodes it is inside. Made afresh by each <see cref="Tessellator.TessellateScene"/>, never shared.
/// </summary>
/// <remarks>
/// A node may be reached many times in one walk: a pattern's tiles all hold the pattern's one content node and share
/// one clip node. Each is traced and tessellated once; later visits take copies of the first one's result (their own
/// arrays, which the walk then places, fades and clips like fresh ones), so the work grows with the art, not with the
/// tiles.
/// </remarks>
public sealed class TessellationContext
{
    private readonly Dictionary<SceneNode, List<Vector2[]>> _clipOutlines = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Shape, GeometryUsageFlags), ShapeTemplate> _shapes = new();

    public TessellationContext(TessellationOptions options, Dictionary<SceneNode, float>? nodeOpacities = null)
    {
        Options = options;
        NodeOpacities = nodeOpacities;
    }

    public TessellationOptions Options { get; }
    public Dictionary<SceneNode, float>? NodeOpacities { get; }
    public ClipStack Clips { get; } = new();

    /// <summary>The node's own opacity; 1 when none is given for it.</summary>
    public float OpacityOf(SceneNode node) =>
        NodeOpacities != null && NodeOpacities.TryGetValue(node, out float opacity) ? opacity : 1f;

    /// <summary>The traced outlines of a clip node's shapes in the node's frame; traced on the first visit only.</summary>
    internal List<Vector2[]> ClipOutlines(SceneNode clipper)
    {
        if (!_clipOutlines.TryGetValue(clipper, out var outlines))
            _clipOutlines[clipper] = outlines = Tessellator.TraceNodeHierarchyShapes(clipper, Options);
        return outlines;
    }

    /// <summary>
    /// Appends the shape's geometry, as <see cref="Tessellator.TessellateShape"/> does. A shape met before gets copies of
    /// its earlier geometry, as long as the clip bounds did not shape either (they cut only fills reaching past them).
    /// </summary>
    internal void TessellateShape(Shape shape, List<Geometry> geoms, bool isConvex, GeometryUsageFlags flags, Rect? clipBounds)
    {
        var key = (shape, flags);
        if (_shapes.TryGetValue(key, out var template) && template.Kept && template.Uncut(clipBounds))
        {
            template.CopyInto(geoms);
            return;
        }
        int start = geoms.Count;
        Tessellator.TessellateShape(shape, geoms, Options, isConvex, flags, clipBounds);
        if (template == null)
        {
            template = new ShapeTemplate(shape);
            _shapes[key] = template;
        }
        if (!template.Kept && template.Uncut(clipBounds)) template.Keep(geoms, start);
    }

    /// <summary>A shape's geometry as first made: pristine arrays and paint, copied for each later visit.</summary>
    private sealed class ShapeTemplate
    {
        private readonly Rect _controlBounds;
        private readonly bool _hasControlPoints;

        public ShapeTemplate(Shape shape)
        {
            var min = new Vector2(float.MaxValue, float.MaxValue);
            var max = new Vector2(-float.MaxValue, -float.MaxValue);
            foreach (var contour in shape.Contours ?? [])
                foreach (var s in contour.Segments ?? [])
                {
                    min = Vector2.Min(min, Vector2.Min(s.P0, Vector2.Min(s.P1, s.P2)));
                    max = Vector2.Max(max, Vector2.Max(s.P0, Vector2.Max(s.P1, s.P2)));
                }
            _hasControlPoints = min.x <= max.x;
            _controlBounds = _hasControlPoints ? Rect.MinMaxRect(min.x, min.y, max.x, max.y) : default;
        }

        /// <summary>The paint and usage of one piece as made, before the walk fades, places and clips it.</summary>
        private sealed record Paint(Color Color, IFill? Fill, Matrix2D FillTransform, Rect? FillBounds, GeometryUsageFlags UsageFlags);

        private List<(Paint Paint, Vector2[] Vertices, int[] Indices, PolygonList? Cover)>? _pieces;

        public bool Kept => _pieces != null;

        /// <summary>
        /// Whether clip bounds leave the shape's fill as it is: none are given, or they (with the margin fills are
        /// cut with) hold every control point, so every traced point.
        /// </summary>
        public bool Uncut(Rect? clipBounds)
        {
            if (clipBounds is not { } b) return true;
            if (!_hasControlPoints) return true;
            float margin = 1f + 0.01f * Math.Max(b.width, b.height);
            return _controlBounds.xMin >= b.xMin - margin && _controlBounds.xMax <= b.xMax + margin &&
                   _controlBounds.yMin >= b.yMin - margin && _controlBounds.yMax <= b.yMax + margin;
        }

        public void Keep(List<Geometry> geoms, int start)
        {
            _pieces = new List<(Paint, Vector2[], int[], PolygonList?)>(geoms.Count - start);
            for (int i = start; i < geoms.Count; i++)
            {
                var g = geoms[i];
                var paint = new Paint(g.Color, g.Fill, g.FillTransform, g.FillBounds, g.UsageFlags);
                _pieces.Add((paint, (Vector2[])g.SourceVertices!.Clone(), (int[])g.SourceIndices!.Clone(), Clone(g.PolygonListIfBuilt)));
            }
        }

        public void CopyInto(List<Geometry> geoms)
        {
            for (int i = 0; i < _pieces!.Count; i++)
            {
                var (paint, vertices, indices, cover) = _pieces[i];
                // The cover of the triangles is worked out once, when a second visit shows the shape is drawn again.
                cover ??= VectorClip.BuildTriangleClipPaths(vertices, indices, Matrix2D.identity) ?? new PolygonList();
                _pieces[i] = (paint, vertices, indices, cover);
                geoms.Add(new Geometry((Vector2[])vertices.Clone(), (int[])indices.Clone(), cover.Count > 0 ? Clone(cover) : null)
                {
                    Color = paint.Color,
                    Fill = paint.Fill,
                    FillTransform = paint.FillTransform,
                    FillBounds = paint.FillBounds,
                    UsageFlags = paint.UsageFlags,
                });
            }
        }

        private static PolygonList? Clone(PolygonList? polygons)
        {
            if (polygons == null) return null;
            var copy = new PolygonList(polygons.Count);
            foreach (var polygon in polygons) copy.Add(new Polygon(polygon));
            return copy;
        }
    }
}
