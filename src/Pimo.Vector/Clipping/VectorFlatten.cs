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
    /// The stack is walked from the top down. Each piece keeps of itself what the cover (the union of every piece
    /// above it) leaves, and the cover is kept cell by cell, so a piece is cut only by the cover near it, whose
    /// outline a page of fixed size bounds however many pieces lie above. What translucent pieces leave uncovered
    /// lies over what comes below as films, which split each lower piece they meet into composites. An opaque
    /// piece that no piece above meets keeps its own triangles; the others are triangulated from their cut outlines.
    /// </remarks>
    public static void FlattenGeometry(List<Geometry> geoms) => FlattenGeometry(geoms, out _);

    /// <summary>
    /// The points the cover's walk may clip into its cells (each piece's points once for every cell it spans, summed
    /// over the pieces): this many, or <see cref="ClippedPerPoint"/> times the pieces' points where that is more. The
    /// cells grow until the walk stays within it.
    /// </summary>
    internal const long MaxClippedPoints = 1L << 22;

    /// <summary>How many cells a point of the pieces is clipped into on average, at most, beyond <see cref="MaxClippedPoints"/>.</summary>
    internal const long ClippedPerPoint = 64;

    /// <summary>As <see cref="FlattenGeometry(List{Geometry})"/>, also giving the points the cover's walk was laid out to
    /// clip (within the bound of <see cref="MaxClippedPoints"/>, or all the pieces' points once where they exceed it).</summary>
    internal static void FlattenGeometry(List<Geometry> geoms, out long clippedPoints)
    {
        var source = new List<Piece>(geoms.Count);
        foreach (var geom in geoms) source.Add(new Piece(geom));
        geoms.Clear();

        var grid = new PieceGrid(source);
        // The outlines of every piece that lies over or under another are made first, all at once on the machine's
        // cores: each is its own triangles' union, which nothing else changes. The rest keep their triangles.
        var overlapping = Overlapping(source, grid);
        Parallel.ForEach(overlapping, i => source[i].World());

        var visible = new List<Piece>(source.Count);
        foreach (var piece in source)
        {
            if (!piece.geometry.IsVisibleMesh)
            {
                piece.geometry.PolygonList = piece.World();
                piece.geometry.WorldTransform = Matrix2D.identity;
                geoms.Add(piece.geometry);
            }
            else if (!piece.isEmpty)
            {
                piece.index = visible.Count;
                visible.Add(piece);
            }
        }

        // Which pieces lie under another (their own part is cut from the cover), and which under an opaque one
        // (they are cut whatever the films do).
        var above = grid.Empty();
        var met = new List<int>();
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            var piece = visible[i];
            above.Query(piece.bounds, met);
            piece.under = met.Count > 0;
            foreach (int j in met)
                if (visible[j].opaque)
                {
                    piece.cut = true;
                    break;
                }
            above.Insert(i, piece.bounds);
        }

        // The cover, and each piece under another cut by it (its own part).
        var cover = new CoverGrid(visible);
        clippedPoints = cover.clippedPoints;
        cover.Build(visible);

        // The films: what each translucent piece leaves uncovered, lying over what comes below. A film's walk down the
        // stack depends on no other film's, so the films are walked each on its own core.
        var placed = new List<Placed>(visible.Count);
        var films = new List<Film>();
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            var piece = visible[i];
            if (piece.opaque) continue;
            var own = piece.own ?? piece.World();
            var film = new Film([i], [piece.geometry], own);
            placed.Add(new Placed([i], piece.geometry, null, film));
            if (own.Count > 0) films.Add(film);
        }
        Parallel.ForEach(films, film =>
        {
            var split = Split(film, visible);
            lock (placed) placed.AddRange(split);
        });
        // Only a piece under another is cut (by the cover or by a film), and its own part was made.
        foreach (var piece in visible)
            if (piece.opaque) placed.Add(new Placed([piece.index], piece.geometry, piece.cut ? piece.own : null, null));

        // In drawing order: a composite lies just below the translucent piece on top of it, over what lies below it.
        placed.Sort(static (a, b) => CompareKeys(a.key, b.key));
        foreach (var p in placed)
        {
            var region = p.film?.region ?? p.region;
            if (region != null)
            {
                if (region.Count == 0) continue;
                p.geometry.PolygonList = region;
                p.geometry.WorldTransform = Matrix2D.identity;
            }
            else if (p.geometry.SourceVertices != null)
            {
                p.geometry.KeepSourceTriangles();
            }
            else
            {
                p.geometry.PolygonList = visible[p.key[0]].World();
                p.geometry.WorldTransform = Matrix2D.identity;
            }
            geoms.Add(p.geometry);
        }

        // The triangles of the pieces that were cut, on all cores.
        Parallel.ForEach(geoms, g => _ = g.Vertices);
    }

    /// <summary>
    /// Walks a film down the stack from the piece it was made at. Each piece under another that it meets is split into a
    /// composite (its shape within the film, of the composite colour) and what it keeps, and the film loses the piece's
    /// shape. Below a translucent piece the composite becomes a film of its own, walked on from there. Gives what the
    /// walks placed, in no particular order.
    /// </summary>
    private static List<Placed> Split(Film top, List<Piece> visible)
    {
        var placed = new List<Placed>();
        var pending = new Stack<Film>();
        pending.Push(top);
        while (pending.Count > 0)
        {
            var film = pending.Pop();
            for (int i = film.key[^1] - 1; i >= 0 && film.region.Count > 0; i--)
            {
                var piece = visible[i];
                if (!piece.under || !Meets(film.bounds, piece.bounds)) continue;
                var shape = piece.world!;
                PimoClipper.Intersect(film.region, shape, out var tree);
                if (tree.Children.Count == 0) continue;
                piece.cut = true;
                var overlap = PimoClipper.ToPolygonList(tree);
                var composite = piece.geometry;
                foreach (var upper in film.chain) composite = CompositeGeometry(composite, upper);
                int[] key = [.. film.key, i];
                film.Lose(shape);
                if (piece.opaque)
                {
                    placed.Add(new Placed(key, composite, overlap, null));
                    continue;
                }
                var next = new Film(key, [piece.geometry, .. film.chain], overlap);
                placed.Add(new Placed(key, composite, null, next));
                pending.Push(next);
            }
        }
        return placed;
    }

    private static bool Meets((long minX, long minY, long maxX, long maxY) a, (long minX, long minY, long maxX, long maxY) b) =>
        a.minX <= b.maxX && b.minX <= a.maxX && a.minY <= b.maxY && b.minY <= a.maxY;

    /// <summary>
    /// The drawing order of what flattening places: a piece by its place in the stack; a composite by the translucent
    /// piece over it, then by what it was made from, just below that piece.
    /// </summary>
    private static int CompareKeys(int[] a, int[] b)
    {
        for (int k = 0; k < Math.Min(a.Length, b.Length); k++)
            if (a[k] != b[k]) return a[k].CompareTo(b[k]);
        return b.Length.CompareTo(a.Length);
    }

    /// <summary>A piece or composite to be drawn: its outlines (null for a piece left uncut), or the film it became.</summary>
    private sealed record Placed(int[] key, Geometry geometry, PolygonList? region, Film? film);

    /// <summary>
    /// What a translucent piece, or a composite of one, leaves uncovered so far: the pieces below it meet it there. The
    /// chain holds the translucent pieces it is made of, lowest first; the last of its key is the piece it was made at.
    /// </summary>
    private sealed class Film(int[] key, Geometry[] chain, PolygonList region)
    {
        public readonly int[] key = key;
        public readonly Geometry[] chain = chain;
        public PolygonList region = region;
        /// <summary>The bounds of what it leaves: a piece beyond them cannot meet it.</summary>
        public (long, long, long, long) bounds = Extent(region);

        /// <summary>Loses the shape of a piece it met.</summary>
        public void Lose(PolygonList shape)
        {
            region = PimoClipper.ToPolygonList(PimoClipper.Remove(region, shape));
            bounds = Extent(region);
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
        /// <summary>Whether its outlines were cut (so its own triangles no longer fit it).</summary>
        public bool cut;
        /// <summary>Whether another piece above it meets its bounds.</summary>
        public bool under;
        /// <summary>What the cover above leaves of it (made only for a piece under another).</summary>
        public PolygonList? own;
        public readonly bool opaque;

        public Piece(Geometry geometry)
        {
            this.geometry = geometry;
            opaque = geometry.Color.a == 1f;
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

        private Paths64? _paths;

        /// <summary>
        /// Its outlines as the clipper takes them, made once (its outlines must have been made). The cells it spans may
        /// ask at once: each gets the same points.
        /// </summary>
        public Paths64 Paths()
        {
            if (_paths == null) Interlocked.CompareExchange(ref _paths, PimoClipper.ToPaths(world!), null);
            return _paths;
        }

        /// <summary>Its place among the visible pieces.</summary>
        public int index;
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

    [ThreadStatic] private static Clipper64? s_engine;
    private static Clipper64 ClipEngine => s_engine ??= new Clipper64();

    /// <summary>
    /// A uniform grid over the stack's extent, about one cell per piece; each piece is listed in every cell
    /// its bounds touch, so the pieces that may overlap a box are those listed in the cells it touches.
    /// </summary>
    private sealed class PieceGrid
    {
        private readonly Cells _grid;
        private readonly List<int>?[] _cells;
        private readonly List<(long, long, long, long)> _bounds = new();
        private int[] _seen = [];
        private int _stamp;

        public PieceGrid(List<Piece> pieces)
        {
            var (x0, y0, x1, y1) = Cells.Extent(pieces);
            int side = Math.Clamp((int)Math.Ceiling(Math.Sqrt(pieces.Count)), 1, 256);
            long cell = Math.Max(1, Math.Max(x1 - x0, y1 - y0) / side + 1);
            _grid = new Cells(x0, y0, cell, (int)Math.Min(side, (x1 - x0) / cell + 1), (int)Math.Min(side, (y1 - y0) / cell + 1));
            _cells = new List<int>?[_grid.columns * _grid.rows];
        }

        private PieceGrid(Cells grid)
        {
            _grid = grid;
            _cells = new List<int>?[grid.columns * grid.rows];
        }

        /// <summary>A grid of the same cells with nothing in it.</summary>
        public PieceGrid Empty() => new(_grid);

        public void Insert(int index, (long, long, long, long) bounds)
        {
            while (_bounds.Count <= index) _bounds.Add(default);
            _bounds[index] = bounds;
            var (c0, r0, c1, r1) = _grid.Span(bounds);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    (_cells[r * _grid.columns + c] ??= new List<int>()).Add(index);
        }

        /// <summary>The pieces whose bounds overlap the box, in the order they were inserted.</summary>
        public void Query((long minX, long minY, long maxX, long maxY) box, List<int> result)
        {
            result.Clear();
            if (_seen.Length < _bounds.Count) Array.Resize(ref _seen, Math.Max(_bounds.Count, _seen.Length * 2));
            _stamp++;
            var (c0, r0, c1, r1) = _grid.Span(box);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    var cell = _cells[r * _grid.columns + c];
                    if (cell == null) continue;
                    foreach (int i in cell)
                    {
                        if (_seen[i] == _stamp) continue;
                        _seen[i] = _stamp;
                        if (Meets(_bounds[i], box)) result.Add(i);
                    }
                }
            result.Sort();
        }
    }

    /// <summary>Square cells of one size laid from a corner: which of them a box spans, clamped to the grid.</summary>
    private readonly struct Cells(long x0, long y0, long cell, int columns, int rows)
    {
        public readonly long cell = cell;
        public readonly int columns = columns, rows = rows;

        /// <summary>The bounds of the visible pieces that are not empty (a unit square when there are none).</summary>
        public static (long, long, long, long) Extent(List<Piece> pieces)
        {
            long x0 = long.MaxValue, y0 = long.MaxValue, x1 = long.MinValue, y1 = long.MinValue;
            foreach (var p in pieces)
            {
                if (p.isEmpty || !p.geometry.IsVisibleMesh) continue;
                x0 = Math.Min(x0, p.minX); y0 = Math.Min(y0, p.minY);
                x1 = Math.Max(x1, p.maxX); y1 = Math.Max(y1, p.maxY);
            }
            return x0 > x1 ? (0, 0, 1, 1) : (x0, y0, x1, y1);
        }

        public (int c0, int r0, int c1, int r1) Span((long minX, long minY, long maxX, long maxY) b) => (
            (int)Math.Clamp((b.minX - x0) / cell, 0, columns - 1), (int)Math.Clamp((b.minY - y0) / cell, 0, rows - 1),
            (int)Math.Clamp((b.maxX - x0) / cell, 0, columns - 1), (int)Math.Clamp((b.maxY - y0) / cell, 0, rows - 1));

        public Rect64 Rect(int column, int row) => new(x0 + column * cell, y0 + row * cell, x0 + (column + 1) * cell, y0 + (row + 1) * cell);
    }

    /// <summary>
    /// The cover, cell by cell: for each cell, the union of the pieces above that reach into it, clipped to the cell, as it
    /// stood over each piece in turn. The cells are about as large as a typical piece, so a piece spans a few, and the
    /// cover within one has an outline that the cell's size bounds, however many pieces lie above it. The cells are
    /// built each on its own core, and each piece is cut by the cells it spans.
    /// </summary>
    private sealed class CoverGrid
    {
        private readonly Cells _cells;
        /// <summary>For each piece under another, the cover over it in each cell it spans (row by row).</summary>
        private readonly Paths64?[]?[] _over;
        /// <summary>The points the walk may clip: each walked piece's points times the cells it spans.</summary>
        public readonly long clippedPoints;

        /// <summary>The grid over the visible pieces.</summary>
        public CoverGrid(List<Piece> pieces)
        {
            var (x0, y0, x1, y1) = Cells.Extent(pieces);
            var sides = new long[pieces.Count];
            for (int i = 0; i < pieces.Count; i++) sides[i] = Math.Max(pieces[i].maxX - pieces[i].minX, pieces[i].maxY - pieces[i].minY);
            Array.Sort(sides);
            long typical = sides.Length > 0 ? sides[sides.Length / 2] : 1;
            const int MaxSide = 256;
            long cell = Math.Max(Math.Max(1, typical), Math.Max(x1 - x0, y1 - y0) / MaxSide + 1);
            _cells = Grid(cell);
            // Each cell a piece spans clips all its points. A piece thousands of times larger than the typical one (a
            // stroke far wider than the picture) spans every cell of the grid, and a few such pieces with detailed
            // outlines (round caps) kept the walk busy for minutes: the cells grow until the clipping is bounded. At a
            // single cell it is every point once.
            long bound = Math.Max(MaxClippedPoints, ClippedPerPoint * ClippedPoints(pieces, Grid(Math.Max(x1 - x0, y1 - y0) + 1)));
            while ((clippedPoints = ClippedPoints(pieces, _cells)) > bound && (_cells.columns > 1 || _cells.rows > 1))
                _cells = Grid(cell *= 2);
            _over = new Paths64?[]?[pieces.Count];

            Cells Grid(long side) => new(x0, y0, side, (int)((x1 - x0) / side + 1), (int)((y1 - y0) / side + 1));
        }

        /// <summary>The points of the pieces the walk lists (see <see cref="Build"/>), each times the cells it spans.</summary>
        private static long ClippedPoints(List<Piece> pieces, Cells cells)
        {
            long points = 0;
            foreach (var piece in pieces)
            {
                if (piece.world == null) continue;
                var (c0, r0, c1, r1) = cells.Span(piece.bounds);
                long count = 0;
                foreach (var polygon in piece.world) count += polygon.Count;
                points += count * (c1 - c0 + 1) * (r1 - r0 + 1);
            }
            return points;
        }

        /// <summary>
        /// Walks each cell from the top of the stack down, noting the cover over each piece as it goes. A piece under
        /// another is cut (its own part made) as soon as the cover over it is known in every cell it spans, and those
        /// covers are let go: kept to the end, they made the live heap, and each collection, grow with the stack.
        /// </summary>
        public void Build(List<Piece> pieces)
        {
            var lists = new List<int>?[_cells.columns * _cells.rows];
            var waiting = new int[pieces.Count];
            for (int i = pieces.Count - 1; i >= 0; i--)
            {
                var piece = pieces[i];
                // A piece whose outlines were never made meets no other piece's bounds: it covers nothing below.
                if (piece.world == null && !piece.under) continue;
                var (c0, r0, c1, r1) = _cells.Span(piece.bounds);
                if (piece.under) _over[i] = new Paths64?[waiting[i] = (c1 - c0 + 1) * (r1 - r0 + 1)];
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++)
                        (lists[r * _cells.columns + c] ??= new List<int>()).Add(i);
            }
            Parallel.For(0, lists.Length, k =>
            {
                var list = lists[k];
                if (list == null) return;
                int row = k / _cells.columns, column = k % _cells.columns;
                var rect = _cells.Rect(column, row);
                double full = (double)_cells.cell * _cells.cell;
                var cover = new Paths64();
                bool covered = false;
                var engine = ClipEngine;
                // The cover is read by the pieces under another only: past the last of them in the cell it is not grown.
                int last = list.Count - 1;
                while (last >= 0 && !pieces[list[last]].under) last--;
                for (int n = 0; n <= last; n++)
                {
                    int i = list[n];
                    var piece = pieces[i];
                    if (piece.under)
                    {
                        var (c0, r0, c1, _) = _cells.Span(piece.bounds);
                        _over[i]![(row - r0) * (c1 - c0 + 1) + column - c0] = cover;
                        // The engine is clear between unions: the cut may use it.
                        if (Interlocked.Decrement(ref waiting[i]) == 0)
                        {
                            piece.own = Cut(piece);
                            _over[i] = null;
                        }
                    }
                    if (n == last || covered || piece.world == null) continue;
                    var clip = Clipper.RectClip(rect, piece.Paths());
                    if (clip.Count == 0) continue;
                    engine.Clear();
                    engine.AddSubject(cover);
                    engine.AddSubject(clip);
                    var union = new Paths64();
                    engine.Execute(ClipType.Union, Clipper2Lib.FillRule.NonZero, union);
                    engine.Clear();
                    cover = union;
                    covered = Math.Abs(Clipper.Area(cover)) >= full;
                }
            });
        }

        /// <summary>What the cover over the piece leaves of it, in one difference against the cells it spans.</summary>
        private PolygonList Cut(Piece piece)
        {
            var over = _over[piece.index]!;
            var engine = ClipEngine;
            engine.Clear();
            engine.AddSubject(piece.Paths());
            // Only what lies within the piece's box can cut it: the rest of a cell would only slow the sweep.
            var box = new Rect64(piece.minX - 1, piece.minY - 1, piece.maxX + 1, piece.maxY + 1);
            var (c0, r0, c1, r1) = _cells.Span(piece.bounds);
            int k = 0;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++, k++)
                {
                    var cover = over[k];
                    if (cover == null || cover.Count == 0) continue;
                    var rect = _cells.Rect(c, r);
                    bool inside = rect.left >= box.left && rect.top >= box.top && rect.right <= box.right && rect.bottom <= box.bottom;
                    var clip = inside ? cover : Clipper.RectClip(box, cover);
                    if (clip.Count > 0) engine.AddClip(clip);
                }
            var tree = new PolyTree64();
            engine.Execute(ClipType.Difference, Clipper2Lib.FillRule.NonZero, tree);
            engine.Clear();
            return PimoClipper.ToPolygonList(PimoClipper.FromTree(tree));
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
