using Clipper2Lib;
using Engine;
using PimoPolygon;

namespace PimoVectorGraphics;

/// <summary>
/// Operations on a whole drawing-order stack of tessellated geometry: flattening it into pieces that do not
/// overlap, and dropping tiny polygons or translucent pieces.
/// </summary>
public static class VectorFlatten
{
    /// <summary>Converts square units of the 100,000 grid into square scene units.</summary>
    internal const double TinyPolygonAreaConversion = 1e-10;

    /// <summary>
    /// Drops the polygons whose area is at most <paramref name="tinyPolygonArea"/> square units (holes are
    /// kept) and the geometries left with none.
    /// </summary>
    public static void RemoveTinyPolygons(List<Geometry> geoms, float tinyPolygonArea, out double totalOriginalArea, out double totalNewArea)
    {
        var source = new List<Geometry>(geoms);
        geoms.Clear();
        totalOriginalArea = 0;
        totalNewArea = 0;
        foreach (var geom in source)
        {
            var polygons = geom.PolygonList!;
            var kept = new PolygonList(polygons.Count);
            bool changed = false;
            foreach (var polygon in polygons)
            {
                double area = CalcAreaForTinyPolygons(polygon);
                totalOriginalArea += area;
                if (area < 0 || area > tinyPolygonArea)
                {
                    kept.Add(polygon);
                    totalNewArea += area;
                }
                else
                {
                    changed = true;
                }
            }
            if (kept.Count == 0) continue;
            if (changed) geom.PolygonList = kept;
            geoms.Add(geom);
        }
    }

    private static double CalcAreaForTinyPolygons(Polygon polygon) => PimoClipper.Area(polygon) * TinyPolygonAreaConversion;

    /// <summary>Removes every geometry that is not fully opaque, keeping the order of the rest.</summary>
    public static void RemoveTransparentGeometry(List<Geometry> geoms)
    {
        for (int i = geoms.Count - 1; i >= 0; i--)
        {
            if (geoms[i].Color.a < 1f) geoms.RemoveAt(i);
        }
    }

    /// <summary>
    /// Rewrites a drawing-order stack of geometry into pieces that do not overlap and still look the same:
    /// an opaque piece cuts its shape out of what lies below; where a translucent piece overlaps an earlier
    /// one, the overlap becomes a piece of the composite colour. Pieces that are not drawn pass through
    /// uncut, first. Every result is in world space with the identity transform.
    /// </summary>
    /// <remarks>
    /// What lies below a piece is found through a grid of the pieces' bounds, not by trying every earlier
    /// piece. The opaque pieces that land on a piece are only noted; the piece is cut once, by all of them
    /// together, when a translucent piece meets it or at the end. An opaque piece that nothing lands on keeps
    /// its own triangles; the others are triangulated from their cut outlines.
    /// </remarks>
    public static void FlattenGeometry(List<Geometry> geoms)
    {
        var source = new List<Piece>(geoms.Count);
        foreach (var geom in geoms) source.Add(new Piece(geom));
        geoms.Clear();

        var grid = new PieceGrid(source);
        // The outlines of every piece that lies over or under another are made first, all at once on the machine's
        // cores: each is its own triangles' union, which nothing else changes. The rest keep their triangles.
        var overlapping = Overlapping(source, grid);
        Parallel.ForEach(overlapping, i => source[i].World());
        var flattened = new List<Piece>(source.Count);
        var candidates = new List<int>();
        var snapshot = new PolygonList?[source.Count];
        foreach (var top in source)
        {
            if (!top.geometry.IsVisibleMesh)
            {
                top.geometry.PolygonList = top.World();
                top.geometry.WorldTransform = Matrix2D.identity;
                geoms.Add(top.geometry);
                continue;
            }
            if (top.isEmpty) continue;

            grid.Query(top.bounds, candidates);
            if (top.geometry.Color.a == 1f)
            {
                foreach (int i in candidates) (flattened[i].cutters ??= new List<Piece>()).Add(top);
                Add(top);
                continue;
            }

            var shape = top.World();
            // The pieces below are worked on all cores at once: each is settled, then split into what the top piece
            // covers and what it leaves. Each reads its cutters as they were before any of them changed; as every
            // cutter lies above the piece it cuts, that is how they stood when the pieces were taken one by one.
            int count = candidates.Count;
            if (snapshot.Length < flattened.Count) Array.Resize(ref snapshot, Math.Max(flattened.Count, snapshot.Length * 2));
            for (int i = 0; i < flattened.Count; i++) snapshot[i] = flattened[i].world;
            var overlaps = new PolygonList?[count];
            var rests = new PolygonList?[count];
            var befores = new PolygonList?[count];
            Parallel.For(0, count, k =>
            {
                var below = flattened[candidates[k]];
                below.Settle(snapshot);
                if (below.world!.Count == 0) return;
                // The pieces below do not overlap one another, so the top piece's whole shape meets each
                // of them exactly where what is left of it would. Each side loses the other's shape,
                // which is the overlap for it. The overlap itself is not cut away, and neither is a
                // remainder already cut: their corners are the clipper's rounded crossings, lying a unit
                // off the edges they came from, and differences against such slivers can lose regions.
                PimoClipper.Intersect(below.world, shape, out var tree);
                if (tree.Children.Count == 0) return;
                overlaps[k] = PimoClipper.ToPolygonList(tree);
                befores[k] = below.world;
                rests[k] = PimoClipper.ToPolygonList(PimoClipper.Remove(below.world, shape));
            });
            var composites = new List<Piece>();
            var covered = new List<PolygonList>();
            for (int k = 0; k < count; k++)
            {
                if (overlaps[k] == null) continue;
                var below = flattened[candidates[k]];
                below.Cut(rests[k]!);
                composites.Add(new Piece(CompositeGeometry(below.geometry, top.geometry), overlaps[k]!));
                covered.Add(befores[k]!);
            }
            // What the top piece keeps of itself: its shape less every piece it met, one after the other (one sweep
            // over them all would round its crossings otherwise).
            var remainder = shape;
            foreach (var c in covered) remainder = PimoClipper.ToPolygonList(PimoClipper.Remove(remainder, c));
            foreach (var composite in composites) Add(composite);
            top.Cut(remainder);
            Add(top);
        }

        // What is left to cut is cut on all cores: each piece by the outlines its cutters have now, as it would be one
        // after the other (every cutter lies above the piece it cuts, so in order it is cut only after it).
        var shapes = new PolygonList?[flattened.Count];
        for (int i = 0; i < flattened.Count; i++)
        {
            flattened[i].index = i;
            shapes[i] = flattened[i].world;
        }
        Parallel.For(0, flattened.Count, i => flattened[i].Settle(shapes));
        foreach (var piece in flattened)
        {
            if (piece.cut)
            {
                if (piece.world!.Count == 0) continue;
                piece.geometry.PolygonList = piece.world;
                piece.geometry.WorldTransform = Matrix2D.identity;
            }
            else if (piece.geometry.SourceVertices != null)
            {
                piece.geometry.KeepSourceTriangles();
            }
            else
            {
                piece.geometry.PolygonList = piece.World();
                piece.geometry.WorldTransform = Matrix2D.identity;
            }
            geoms.Add(piece.geometry);
        }

        // The triangles of the pieces that were cut, on all cores too.
        Parallel.ForEach(geoms, g => _ = g.Vertices);

        void Add(Piece piece)
        {
            piece.index = flattened.Count;
            flattened.Add(piece);
            grid.Insert(flattened.Count - 1, piece.bounds);
        }
    }

    /// <summary>The indices of the visible pieces whose bounds meet another visible piece's.</summary>
    private static List<int> Overlapping(List<Piece> pieces, PieceGrid grid)
    {
        var all = grid.Empty();
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].geometry.IsVisibleMesh && !pieces[i].isEmpty) all.Insert(i, pieces[i].bounds);
        var result = new List<int>();
        var found = new List<int>();
        for (int i = 0; i < pieces.Count; i++)
        {
            if (!pieces[i].geometry.IsVisibleMesh || pieces[i].isEmpty || pieces[i].world != null) continue;
            all.Query(pieces[i].bounds, found);
            if (found.Count > 1) result.Add(i);
        }
        return result;
    }

    /// <summary>One piece of the stack while it is flattened: its world-space outlines, made when first needed.</summary>
    private sealed class Piece
    {
        public readonly Geometry geometry;
        public PolygonList? world;
        public readonly long minX, minY, maxX, maxY;
        /// <summary>Opaque pieces above that may cover part of this one, not yet cut away.</summary>
        public List<Piece>? cutters;
        /// <summary>Whether its outlines were cut (so its own triangles no longer fit it).</summary>
        public bool cut;

        public Piece(Geometry geometry)
        {
            this.geometry = geometry;
            var source = geometry.SourceVertices;
            if (source != null && geometry.PolygonListIfBuilt == null)
            {
                // The bounds of the triangles, a little wide for the rounding of the fixed-point outlines.
                var transform = geometry.WorldTransform;
                double x0 = double.MaxValue, y0 = double.MaxValue, x1 = double.MinValue, y1 = double.MinValue;
                foreach (var v in source)
                {
                    var p = transform.MultiplyPoint(v);
                    x0 = Math.Min(x0, p.x); y0 = Math.Min(y0, p.y);
                    x1 = Math.Max(x1, p.x); y1 = Math.Max(y1, p.y);
                }
                const double Slack = 16;
                (minX, minY) = ((long)Math.Floor(x0 * VectorClip.k_ClipperScale - Slack), (long)Math.Floor(y0 * VectorClip.k_ClipperScale - Slack));
                (maxX, maxY) = ((long)Math.Ceiling(x1 * VectorClip.k_ClipperScale + Slack), (long)Math.Ceiling(y1 * VectorClip.k_ClipperScale + Slack));
                isEmpty = source.Length == 0;
            }
            else
            {
                world = World();
                (minX, minY, maxX, maxY) = Extent(world);
                isEmpty = world.Count == 0;
            }
        }

        public Piece(Geometry geometry, PolygonList world)
        {
            this.geometry = geometry;
            this.world = world;
            cut = true;
            (minX, minY, maxX, maxY) = Extent(world);
        }

        public readonly bool isEmpty;

        public (long, long, long, long) bounds => (minX, minY, maxX, maxY);

        /// <summary>Its outlines in world space, in fixed point, outlines counter-clockwise.</summary>
        public PolygonList World()
        {
            if (world != null) return world;

            var transform = geometry.WorldTransform;
            world = geometry.PolygonList == null ? new PolygonList() : VectorClip.GetTransformedPolygons(geometry);
            // A mirroring transform turns every outline the other way round; the cuts add outlines up by winding.
            if (transform.m00 * transform.m11 - transform.m01 * transform.m10 < 0)
                foreach (var polygon in world) polygon.Reverse();
            return world;
        }

        public void Cut(PolygonList rest)
        {
            world = rest;
            cut = true;
        }

        /// <summary>Its place in the flattened stack.</summary>
        public int index;

        /// <summary>Cuts away, in one pass, the opaque pieces noted as lying over it.</summary>
        /// <param name="shapes">The cutters' outlines by their place in the stack, as they were when these cuts began (a
        /// cutter not listed is read as it is).</param>
        public void Settle(PolygonList?[] shapes)
        {
            var shape = World();
            if (cutters == null) return;
            var engine = ClipEngine;
            engine.Clear();
            engine.AddSubject(PimoClipper.ToPaths(shape));
            // Only what lies within this piece's box can cut it: the rest of a long cutter would only slow the sweep.
            var box = new Rect64(minX - 1, minY - 1, maxX + 1, maxY + 1);
            foreach (var c in cutters)
            {
                var clip = PimoClipper.ToPaths((c.index < shapes.Length ? shapes[c.index] : null) ?? c.World());
                if (c.minX < box.left || c.minY < box.top || c.maxX > box.right || c.maxY > box.bottom) clip = Clipper.RectClip(box, clip);
                if (clip.Count > 0) engine.AddClip(clip);
            }
            var tree = new PolyTree64();
            engine.Execute(ClipType.Difference, Clipper2Lib.FillRule.NonZero, tree);
            engine.Clear();
            cutters = null;
            Cut(PimoClipper.ToPolygonList(PimoClipper.FromTree(tree)));
        }

        private static (long, long, long, long) Extent(PolygonList polygons)
        {
            long x0 = long.MaxValue, y0 = long.MaxValue, x1 = long.MinValue, y1 = long.MinValue;
            foreach (var polygon in polygons)
                foreach (var p in polygon)
                {
                    x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
                    x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
                }
            return (x0, y0, x1, y1);
        }
    }

    [ThreadStatic] private static Clipper64? s_engine;
    private static Clipper64 ClipEngine => s_engine ??= new Clipper64();

    /// <summary>
    /// A uniform grid over the stack's extent, about one cell per piece; each piece is listed in every cell
    /// its bounds touch, so the pieces that may overlap a box are those listed in the cells it touches.
    /// </summary>
    private sealed class PieceGrid
    {
        private readonly long _x0, _y0, _cell;
        private readonly int _columns, _rows;
        private readonly List<int>?[] _cells;
        private readonly List<(long, long, long, long)> _bounds = new();
        private int[] _seen = [];
        private int _stamp;

        public PieceGrid(List<Piece> pieces)
        {
            long x0 = long.MaxValue, y0 = long.MaxValue, x1 = long.MinValue, y1 = long.MinValue;
            foreach (var p in pieces)
            {
                if (p.isEmpty || !p.geometry.IsVisibleMesh) continue;
                x0 = Math.Min(x0, p.minX); y0 = Math.Min(y0, p.minY);
                x1 = Math.Max(x1, p.maxX); y1 = Math.Max(y1, p.maxY);
            }
            if (x0 > x1) (x0, y0, x1, y1) = (0, 0, 1, 1);
            int side = Math.Clamp((int)Math.Ceiling(Math.Sqrt(pieces.Count)), 1, 256);
            _cell = Math.Max(1, Math.Max(x1 - x0, y1 - y0) / side + 1);
            _x0 = x0;
            _y0 = y0;
            _columns = (int)Math.Min(side, (x1 - x0) / _cell + 1);
            _rows = (int)Math.Min(side, (y1 - y0) / _cell + 1);
            _cells = new List<int>?[_columns * _rows];
        }

        private PieceGrid(long x0, long y0, long cell, int columns, int rows)
        {
            (_x0, _y0, _cell, _columns, _rows) = (x0, y0, cell, columns, rows);
            _cells = new List<int>?[columns * rows];
        }

        /// <summary>A grid of the same cells with nothing in it.</summary>
        public PieceGrid Empty() => new(_x0, _y0, _cell, _columns, _rows);

        private (int c0, int r0, int c1, int r1) Span((long minX, long minY, long maxX, long maxY) b) => (
            (int)Math.Clamp((b.minX - _x0) / _cell, 0, _columns - 1), (int)Math.Clamp((b.minY - _y0) / _cell, 0, _rows - 1),
            (int)Math.Clamp((b.maxX - _x0) / _cell, 0, _columns - 1), (int)Math.Clamp((b.maxY - _y0) / _cell, 0, _rows - 1));

        public void Insert(int index, (long, long, long, long) bounds)
        {
            while (_bounds.Count <= index) _bounds.Add(default);
            _bounds[index] = bounds;
            var (c0, r0, c1, r1) = Span(bounds);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    (_cells[r * _columns + c] ??= new List<int>()).Add(index);
        }

        /// <summary>The pieces whose bounds overlap the box, in the order they were inserted.</summary>
        public void Query((long minX, long minY, long maxX, long maxY) box, List<int> result)
        {
            result.Clear();
            if (_seen.Length < _bounds.Count) Array.Resize(ref _seen, Math.Max(_bounds.Count, _seen.Length * 2));
            _stamp++;
            var (c0, r0, c1, r1) = Span(box);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    var cell = _cells[r * _columns + c];
                    if (cell == null) continue;
                    foreach (int i in cell)
                    {
                        if (_seen[i] == _stamp) continue;
                        _seen[i] = _stamp;
                        var b = _bounds[i];
                        if (b.Item1 > box.maxX || b.Item3 < box.minX || b.Item2 > box.maxY || b.Item4 < box.minY) continue;
                        result.Add(i);
                    }
                }
            result.Sort();
        }
    }

    /// <summary>The upper piece seen over the lower one: a plain colour, the lower piece's transform and usage.</summary>
    private static Geometry CompositeGeometry(Geometry lower, Geometry upper)
    {
        var color = Color.Lerp(lower.Color, upper.Color, upper.Color.a);
        color.a = lower.Color.a + upper.Color.a * (1f - lower.Color.a);
        return new Geometry
        {
            Color = color,
            WorldTransform = lower.WorldTransform,
            UsageFlags = lower.UsageFlags,
        };
    }
}
