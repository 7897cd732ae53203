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

    /// <summary>One shape to draw, as the walk met it: where, how faded, under which clip regions (innermost first).</summary>
    internal sealed record Draw(Shape Shape, bool IsConvex, GeometryUsageFlags Flags, Rect? ClipBounds, Matrix2D WorldTransform,
        float WorldOpacity, PolygonList[] Regions)
    {
        /// <summary>The shape's geometry as first made, when this draw makes it or copies it; null to make it afresh.</summary>
        public ShapeTemplate? Template;
        /// <summary>Whether this draw makes the template's geometry (the others copy it).</summary>
        public bool First;
    }

    /// <summary>
    /// Notes a shape to draw. A shape met before is copied from its first draw, as long as the clip bounds shaped
    /// neither (they cut only fills reaching past them).
    /// </summary>
    internal Draw Plan(Shape shape, bool isConvex, GeometryUsageFlags flags, Rect? clipBounds, Matrix2D worldTransform,
        float worldOpacity, PolygonList[] regions)
    {
        var draw = new Draw(shape, isConvex, flags, clipBounds, worldTransform, worldOpacity, regions);
        var key = (shape, flags);
        if (!_shapes.TryGetValue(key, out var template)) _shapes[key] = template = new ShapeTemplate(shape);
        if (!template.Uncut(clipBounds)) return draw;
        draw.Template = template;
        draw.First = !template.Planned;
        if (draw.First) template.Planned = true;
        else template.Copies++;
        return draw;
    }

    /// <summary>
    /// The geometry of every draw in order, placed, faded and clipped. First draws (and those made afresh) run on all
    /// cores, then the copies; an error is the one the first failing draw in drawing order raised.
    /// </summary>
    internal List<Geometry> Tessellate(List<Draw> draws)
    {
        var pieces = new List<Geometry>?[draws.Count];
        var errors = new Exception?[draws.Count];
        void Run(int i, bool copies)
        {
            var draw = draws[i];
            bool copy = draw.Template != null && !draw.First;
            if (copy != copies) return;
            try
            {
                var geoms = new List<Geometry>();
                if (copy)
                {
                    draw.Template!.CopyInto(geoms);
                }
                else
                {
                    Tessellator.TessellateShape(draw.Shape, geoms, Options, draw.IsConvex, draw.Flags, draw.ClipBounds);
                    if (draw.First) draw.Template!.Keep(geoms, 0);
                }
                foreach (var geom in geoms)
                {
                    geom.Color.a *= draw.WorldOpacity;
                    geom.WorldTransform = draw.WorldTransform;
                    ClipStack.ClipGeometry(geom, draw.Regions);
                }
                pieces[i] = geoms;
            }
            catch (Exception e)
            {
                errors[i] = e;
            }
        }
        Parallel.For(0, draws.Count, i => Run(i, copies: false));
        if (Array.FindIndex(errors, e => e != null) is var failed and >= 0)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(errors[failed]!);
        Parallel.For(0, draws.Count, i => Run(i, copies: true));
        if (Array.FindIndex(errors, e => e != null) is var failedCopy and >= 0)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(errors[failedCopy]!);

        var result = new List<Geometry>();
        foreach (var list in pieces) result.AddRange(list!);
        return result;
    }

    /// <summary>A shape's geometry as first made: pristine arrays and paint, copied for each later visit.</summary>
    internal sealed class ShapeTemplate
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

        /// <summary>Whether a draw that makes this geometry is noted, and how many draws copy it.</summary>
        public bool Planned;
        public int Copies;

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

        /// <summary>
        /// Keeps the fresh geometry from <paramref name="start"/> on, before the walk fades, places and clips it; with
        /// copies to come, the cover of its triangles is worked out here, once.
        /// </summary>
        public void Keep(List<Geometry> geoms, int start)
        {
            var pieces = new List<(Paint, Vector2[], int[], PolygonList?)>(geoms.Count - start);
            for (int i = start; i < geoms.Count; i++)
            {
                var g = geoms[i];
                var paint = new Paint(g.Color, g.Fill, g.FillTransform, g.FillBounds, g.UsageFlags);
                var vertices = (Vector2[])g.SourceVertices!.Clone();
                var indices = (int[])g.SourceIndices!.Clone();
                var cover = Clone(g.PolygonListIfBuilt);
                if (cover == null && Copies > 0)
                    cover = VectorClip.BuildTriangleClipPaths(vertices, indices, Matrix2D.identity);
                pieces.Add((paint, vertices, indices, cover));
            }
            _pieces = pieces;
        }

        /// <summary>Appends copies of the kept geometry; reads the template only, so copies can be made at once.</summary>
        public void CopyInto(List<Geometry> geoms)
        {
            foreach (var (paint, vertices, indices, cover) in _pieces!)
            {
                geoms.Add(new Geometry((Vector2[])vertices.Clone(), (int[])indices.Clone(), Clone(cover))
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
