using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine.Rendering;

/// <summary>How a draw uses the depth buffer.</summary>
internal readonly record struct DepthState(bool test, bool write);

/// <summary>A draw's stencil test: compare the reference with the stored value; on a pass, apply the operation.</summary>
internal readonly record struct StencilState(CompareFunction compare, int reference, StencilOp pass)
{
    public static readonly StencilState Off = new(CompareFunction.Disabled, 0, StencilOp.Keep);
    public bool enabled => compare != CompareFunction.Disabled;

    public bool Test(byte stored) => compare switch
    {
        CompareFunction.Never => false,
        CompareFunction.Less => reference < stored,
        CompareFunction.Equal => reference == stored,
        CompareFunction.LessEqual => reference <= stored,
        CompareFunction.Greater => reference > stored,
        CompareFunction.NotEqual => reference != stored,
        CompareFunction.GreaterEqual => reference >= stored,
        _ => true,
    };

    public byte Apply(byte stored) => pass switch
    {
        StencilOp.Zero => 0,
        StencilOp.Replace => (byte)reference,
        StencilOp.IncrementSaturate => stored == 255 ? stored : (byte)(stored + 1),
        StencilOp.DecrementSaturate => stored == 0 ? stored : (byte)(stored - 1),
        StencilOp.Invert => (byte)~stored,
        StencilOp.IncrementWrap => unchecked((byte)(stored + 1)),
        StencilOp.DecrementWrap => unchecked((byte)(stored - 1)),
        _ => stored,
    };
}

/// <summary>
/// Paints triangles into a <see cref="SoftwareSurface"/> as a GPU does: vertices snapped to 1/256 of a pixel,
/// exact integer edge tests with the top-left rule (a pixel on an edge shared by two triangles is painted by
/// exactly one), coverage tested at each sample position, the program run once per pixel at its centre,
/// perspective-correct inputs, stencil and depth tests per sample, then blending.
/// <para>
/// A draw's triangles are set up first (<see cref="Begin"/>, <see cref="Add"/>): snapped corners, edge functions,
/// a bounding box clipped to the viewport, the scissor and the target. <see cref="End"/> then paints them tile by
/// tile, the tiles on several threads when the draw is large enough to be worth it; each tile takes the draw's
/// triangles in order, so every pixel sees them in the order they were given, as one thread would paint them.
/// Inside a tile each triangle is walked in blocks of 8 × 8 pixels whose edge functions are tested at the
/// block's corners: a block outside an edge is skipped whole, a block inside all three skips the per-sample edge
/// tests, and the others step their edge functions incrementally from pixel to pixel.
/// </para>
/// </summary>
// Every stack buffer here is written before it is read: left unzeroed, a block's buffers cost nothing to take.
[SkipLocalsInit]
internal sealed class SoftwareRasterizer : IRasterJob
{
    private const int SubPixel = 256;
    private const int BlockShift = 3;
    private const int BlockMask = (1 << BlockShift) - 1;
    // Corners up to this far out (in 1/256 pixel) keep every edge product inside 64 bits, so edge functions are
    // linear and a block's corners bound it; a triangle reaching further is tested sample by sample, with the
    // same wrapped arithmetic as before.
    private const long LinearReach = 1L << 26;
    // Corners this near (in 1/256 pixel) keep every edge value of the pixels they bound under 2^51, where a 64-bit
    // integer converts to a double exactly through the bits of 2^52 + 2^51, four lanes at once.
    private const long NarrowReach = 1L << 23;
    // Below this many samples in its boxes a draw is painted on the calling thread alone.
    private const long ParallelWork = 1 << 14;
    // Depths kept this far inside [0, 1] at the corners cannot leave it inside the triangle, whatever the rounding.
    private const float DepthMargin = 1e-4f;
    // More than a depth interpolated inside a triangle can stray past its corners' through rounding.
    private const float DepthSlack = 1e-5f;

    private readonly Func<Texture, (Color32[] pixels, int width, int height)> _pixels;
    // One painting state for each thread that may paint, made with the rasteriser: which thread paints a tile is
    // the machine's choice (on a busy one the helpers can take every tile for many frames), so a state made at its
    // thread's first tile was garbage in the middle of play, on the frame's own thread when the caller came last.
    private readonly SoftwareFragment[] _fragments;

    public SoftwareRasterizer(Func<Texture, (Color32[] pixels, int width, int height)> pixels)
    {
        _pixels = pixels;
        _fragments = new SoftwareFragment[RasterWorkers.count];
        for (int w = 0; w < _fragments.Length; w++) _fragments[w] = new SoftwareFragment(pixels);
        _dispatch = new RasterDispatch(this);
        _setUp = new RasterDispatch(new SetUpJob(this));
    }

    private readonly RasterDispatch _setUp;

    private readonly RasterDispatch _dispatch;

    /// <summary>Sample positions inside a pixel (x, y from its lower-left corner), in 1/256 of a pixel.</summary>
    public static (int x, int y)[] SamplePositions(int samples) => samples switch
    {
        1 => One,
        2 => Two,
        4 => Four,
        _ => Eight,
    };

    private static readonly (int x, int y)[] One = [(128, 128)];
    // The standard positions: the GPU's own for 4 samples (as it reports them), the same pattern family for 2 and 8.
    private static readonly (int x, int y)[] Two = [(192, 192), (64, 64)];
    private static readonly (int x, int y)[] Four = [(96, 32), (224, 96), (32, 160), (160, 224)];
    private static readonly (int x, int y)[] Eight = [(144, 80), (112, 176), (208, 144), (80, 48), (48, 208), (16, 112), (176, 240), (240, 16)];

    public readonly struct Vertex
    {
        public Vertex(Vector4 clip, Color color, Vector2 uv, Vector2 uv2)
        {
            this.clip = clip;
            this.color = color;
            this.uv = uv;
            this.uv2 = uv2;
        }

        public readonly Vector4 clip;
        public readonly Color color;
        public readonly Vector2 uv, uv2;
    }

    /// <summary>One triangle as set up for painting: counter-clockwise, snapped, with its edges and its box.</summary>
    private struct Setup
    {
        public long x0, y0, x1, y1, x2, y2;
        public long ex0, ey0, ex1, ey1, ex2, ey2, bias0, bias1, bias2;
        public int minX, minY, maxX, maxY;
        public float z0, z1, z2, w0, w1, w2, zMin, zMax;
        public double invArea;
        public Color c0, c1, c2;
        public Vector2 uv0, uv1, uv2, second0, second1, second2, flatUv2;
        public bool linear, narrow, depthInside;
        // The draw it belongs to (an index into the waiting draws).
        public int draw;
    }

    /// <summary>A draw as set up for painting: its triangles (a range of the set-up list), its box and its state.</summary>
    private struct Draw
    {
        public int first, count, minX, minY, maxX, maxY, stamp;
        public Material material;
        public MaterialPropertyBlock? block;
        public DepthState depth;
        public StencilState stencil;
        public SoftwareProgram program;
        public BlendMode blend;
        public float[]? depthBuffer;
        public byte[]? stencilBuffer;
        public Texture? mainTexture;
        public (Color32[] pixels, int width, int height) mainPixels;
        // A built-in stage painted inline (single-sample targets without a stencil test), and its "_Color".
        public SimpleStage simple;
        public Color tint;
        // A registered stage that colours runs of pixels, painted the same way.
        public ISoftwareSpanStage? span;
    }

    /// <summary>
    /// Paints the built-in stages that read no texture inline, without a fragment, where the processor has the
    /// vector instructions the inline painting uses (on by default; off, every draw
    /// runs its stage per fragment: the same picture, which the tests compare).
    /// </summary>
    internal bool inlineStages = true;

    // The triangles of the draws waiting to be painted, and the draw being built (from _first on).
    private Setup[] _triangles = new Setup[16];
    private int _count, _first;
    private Draw[] _draws = new Draw[4];
    private int _drawCount;
    private bool _batching;
    private SoftwareSurface _surface = null!;
    private PixelRect _viewport;
    private PixelRect? _scissor;
    private Material _material = null!;
    private MaterialPropertyBlock? _block;
    private DepthState _depth;
    private StencilState _stencil;
    private int _minX, _minY, _maxX, _maxY, _stamp;
    // The waiting draws' box and work together.
    private int _batchMinX, _batchMinY, _batchMaxX, _batchMaxY;
    private long _work;
    // The bins (of the batch's box) that hold triangles: the items the tiles are painted as.
    private int[] _tiles = [];
    private int _tileCount;
    // The triangles each tile of the batch's box meets, in the order they were given: tile k's are
    // _binned[_binStart[k] … _binStart[k + 1] − 1]; _binTiles lists the tiles that meet any.
    private int[] _binStart = [], _binned = [], _binTiles = [];

    /// <summary>Paints one triangle (a draw of its own).</summary>
    public void Triangle(SoftwareSurface surface, PixelRect viewport, PixelRect? scissor, in Vertex a, in Vertex b, in Vertex c,
        Material material, MaterialPropertyBlock? block, DepthState depth, StencilState stencil)
    {
        Begin(surface, viewport, scissor, material, block, depth, stencil);
        Add(a, b, c);
        End();
    }

    /// <summary>
    /// Holds the draws that follow, into one surface, until <see cref="EndBatch"/>: their tiles are then painted
    /// together, each tile taking the draws in order, so the helper threads wake once for all of them. What a draw
    /// reads (its textures, the other surfaces) must not change until then.
    /// </summary>
    public void BeginBatch() => _batching = true;

    /// <summary>Paints the draws held since <see cref="BeginBatch"/>.</summary>
    public void EndBatch()
    {
        _batching = false;
        Flush();
    }

    /// <summary>Starts a draw: its triangles follow through <see cref="Add"/>, and <see cref="End"/> paints them.</summary>
    public void Begin(SoftwareSurface surface, PixelRect viewport, PixelRect? scissor, Material material, MaterialPropertyBlock? block,
        DepthState depth, StencilState stencil)
    {
        if (_drawCount > 0 && !ReferenceEquals(surface, _surface)) Flush();
        _surface = surface;
        _viewport = viewport;
        _scissor = scissor;
        _material = material;
        _block = block;
        _depth = depth;
        _stencil = stencil;
        _first = _count;
        _minX = _minY = int.MaxValue;
        _maxX = _maxY = int.MinValue;
    }

    /// <summary>Sets up one triangle of the draw (nothing when it is behind the eye, has no area or is clipped away).</summary>
    public void Add(in Vertex a, in Vertex b, in Vertex c)
    {
        if (_count == _triangles.Length) Array.Resize(ref _triangles, _count * 2);
        ref var t = ref _triangles[_count];
        if (!SetUp(ref t, a, b, c)) return;
        _count++;
        _minX = Math.Min(_minX, t.minX); _minY = Math.Min(_minY, t.minY);
        _maxX = Math.Max(_maxX, t.maxX); _maxY = Math.Max(_maxY, t.maxY);
        _work += (long)(t.maxX - t.minX + 1) * (t.maxY - t.minY + 1) * _surface.samples;
    }

    // Below this many triangles a draw's list is set up on the calling thread alone; above, in runs of this many.
    private const int ParallelSetUp = 4096;
    private const int SetUpRun = 512;

    /// <summary>
    /// Sets up the draw's triangles listed in <paramref name="triangles"/> (three corners a triangle, indices into
    /// <paramref name="vertices"/>), as <see cref="Add"/> would one after another. A long list is set up on the
    /// helper threads too, a run of triangles each, every triangle into its own place in the order given; a triangle
    /// dropped there leaves an empty place, which nothing paints.
    /// </summary>
    public void AddIndexed(Vertex[] vertices, int[] triangles)
    {
        int n = triangles.Length / 3;
        if (n < ParallelSetUp)
        {
            for (int i = 0; i < n; i++) Add(vertices[triangles[3 * i]], vertices[triangles[3 * i + 1]], vertices[triangles[3 * i + 2]]);
            return;
        }
        if (_count + n > _triangles.Length) Array.Resize(ref _triangles, Math.Max(_count + n, 2 * _triangles.Length));
        int runs = (n + SetUpRun - 1) / SetUpRun;
        if (_runBoxes.Length < runs) _runBoxes = new RunBox[Math.Max(runs, 2 * _runBoxes.Length)];
        (_setUpVertices, _setUpTriangles, _setUpCount) = (vertices, triangles, n);
        try
        {
            _setUp.Run(runs);
        }
        finally
        {
            (_setUpVertices, _setUpTriangles) = (null!, null!);
        }
        _count += n;
        for (int r = 0; r < runs; r++)
        {
            ref var box = ref _runBoxes[r];
            if (box.minX > box.maxX) continue;
            _minX = Math.Min(_minX, box.minX); _minY = Math.Min(_minY, box.minY);
            _maxX = Math.Max(_maxX, box.maxX); _maxY = Math.Max(_maxY, box.maxY);
            _work += box.work;
        }
    }

    // A run of set-up triangles' box and work together.
    private struct RunBox
    {
        public int minX, minY, maxX, maxY;
        public long work;
    }

    private RunBox[] _runBoxes = [];
    private Vertex[] _setUpVertices = null!;
    private int[] _setUpTriangles = null!;
    private int _setUpCount;

    // Sets up run r of the list AddIndexed was given, each triangle into its own place (an empty one when dropped).
    private void SetUpRunOf(int r)
    {
        var vertices = _setUpVertices;
        var triangles = _setUpTriangles;
        int from = r * SetUpRun, to = Math.Min(_setUpCount, from + SetUpRun);
        var box = new RunBox { minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue };
        int samples = _surface.samples;
        for (int i = from; i < to; i++)
        {
            ref var t = ref _triangles[_count + i];
            if (!SetUp(ref t, vertices[triangles[3 * i]], vertices[triangles[3 * i + 1]], vertices[triangles[3 * i + 2]]))
            {
                (t.minX, t.maxX, t.minY, t.maxY) = (1, 0, 1, 0);
                continue;
            }
            box.minX = Math.Min(box.minX, t.minX); box.minY = Math.Min(box.minY, t.minY);
            box.maxX = Math.Max(box.maxX, t.maxX); box.maxY = Math.Max(box.maxY, t.maxY);
            box.work += (long)(t.maxX - t.minX + 1) * (t.maxY - t.minY + 1) * samples;
        }
        _runBoxes[r] = box;
    }

    private sealed class SetUpJob(SoftwareRasterizer raster) : IRasterJob
    {
        public void Run(int item, int worker) => raster.SetUpRunOf(item);
    }

    // Sets up one triangle into t; false (t left as it was, or partly written) when it is dropped.
    private bool SetUp(ref Setup t, in Vertex a, in Vertex b, in Vertex c)
    {
        // Behind the eye: nothing a 2D scene draws; the GPU would clip, we drop the triangle.
        if (a.clip.w <= 0 || b.clip.w <= 0 || c.clip.w <= 0) return false;
        var surface = _surface;
        var viewport = _viewport;
        Span<long> fixedX = stackalloc long[3], fixedY = stackalloc long[3];
        Span<float> depthZ = stackalloc float[3], iW = stackalloc float[3];
        ReadOnlySpan<Vertex> vertices = [a, b, c];
        for (int k = 0; k < 3; k++)
        {
            var v = vertices[k].clip;
            float iw = 1f / v.w;
            double sx = viewport.x + (v.x * iw * 0.5 + 0.5) * viewport.width;
            double sy = viewport.y + (v.y * iw * 0.5 + 0.5) * viewport.height;
            fixedX[k] = (long)Math.Round(sx * SubPixel);
            fixedY[k] = (long)Math.Round(sy * SubPixel);
            depthZ[k] = v.z * iw * 0.5f + 0.5f;
            iW[k] = iw;
        }
        long area = (fixedX[1] - fixedX[0]) * (fixedY[2] - fixedY[0]) - (fixedY[1] - fixedY[0]) * (fixedX[2] - fixedX[0]);
        if (area == 0) return false;
        // Counter-clockwise from here on; the vertex order of the inputs follows.
        int i0 = 0, i1 = 1, i2 = 2;
        if (area < 0)
        {
            (i1, i2) = (i2, i1);
            area = -area;
        }
        long x0 = fixedX[i0], y0 = fixedY[i0], x1 = fixedX[i1], y1 = fixedY[i1], x2 = fixedX[i2], y2 = fixedY[i2];

        int minX = (int)Math.Floor(Math.Min(x0, Math.Min(x1, x2)) / (double)SubPixel);
        int maxX = (int)Math.Ceiling(Math.Max(x0, Math.Max(x1, x2)) / (double)SubPixel);
        int minY = (int)Math.Floor(Math.Min(y0, Math.Min(y1, y2)) / (double)SubPixel);
        int maxY = (int)Math.Ceiling(Math.Max(y0, Math.Max(y1, y2)) / (double)SubPixel);
        minX = Math.Max(minX, Math.Max(viewport.x, 0));
        minY = Math.Max(minY, Math.Max(viewport.y, 0));
        maxX = Math.Min(maxX, Math.Min(viewport.x + viewport.width, surface.width) - 1);
        maxY = Math.Min(maxY, Math.Min(viewport.y + viewport.height, surface.height) - 1);
        if (_scissor is { } clip)
        {
            minX = Math.Max(minX, clip.x); minY = Math.Max(minY, clip.y);
            maxX = Math.Min(maxX, clip.x + clip.width - 1); maxY = Math.Min(maxY, clip.y + clip.height - 1);
        }
        if (minX > maxX || minY > maxY) return false;

        t.x0 = x0; t.y0 = y0; t.x1 = x1; t.y1 = y1; t.x2 = x2; t.y2 = y2;
        // Edge k is the one opposite vertex k. A pixel exactly on an edge belongs to the triangle when the edge is a
        // top edge (horizontal, the inside below it) or a left edge (the inside to its right); the bias makes the
        // test "value - bias >= 0".
        t.ex0 = x2 - x1; t.ey0 = y2 - y1; t.ex1 = x0 - x2; t.ey1 = y0 - y2; t.ex2 = x1 - x0; t.ey2 = y1 - y0;
        t.bias0 = TopLeft(t.ex0, t.ey0) ? 0 : 1;
        t.bias1 = TopLeft(t.ex1, t.ey1) ? 0 : 1;
        t.bias2 = TopLeft(t.ex2, t.ey2) ? 0 : 1;
        t.minX = minX; t.minY = minY; t.maxX = maxX; t.maxY = maxY;
        t.z0 = depthZ[i0]; t.z1 = depthZ[i1]; t.z2 = depthZ[i2];
        t.w0 = iW[i0]; t.w1 = iW[i1]; t.w2 = iW[i2];
        t.invArea = 1.0 / area;
        ref readonly var va = ref vertices[i0];
        ref readonly var vb = ref vertices[i1];
        ref readonly var vc = ref vertices[i2];
        t.c0 = va.color; t.c1 = vb.color; t.c2 = vc.color;
        t.uv0 = va.uv; t.uv1 = vb.uv; t.uv2 = vc.uv;
        t.second0 = va.uv2; t.second1 = vb.uv2; t.second2 = vc.uv2;
        t.flatUv2 = c.uv2;
        t.draw = _drawCount;
        t.linear = Reach(x0) && Reach(y0) && Reach(x1) && Reach(y1) && Reach(x2) && Reach(y2);
        t.narrow = Near(x0) && Near(y0) && Near(x1) && Near(y1) && Near(x2) && Near(y2);
        t.depthInside = t.linear && Inside(t.z0) && Inside(t.z1) && Inside(t.z2);
        // What the triangle can write (a triangle reaching past [0, 1] writes only depths inside it) and test.
        t.zMin = t.depthInside ? Math.Min(t.z0, Math.Min(t.z1, t.z2)) - DepthSlack : 0f;
        t.zMax = t.depthInside ? Math.Max(t.z0, Math.Max(t.z1, t.z2)) + DepthSlack : 1f;
        return true;

        static bool Reach(long v) => v > -LinearReach && v < LinearReach;
        static bool Near(long v) => v > -NarrowReach && v < NarrowReach;
        static bool Inside(float z) => z >= DepthMargin && z <= 1f - DepthMargin;
    }

    /// <summary>Paints the draw's triangles (when the draws are batched: once the batch ends).</summary>
    public void End()
    {
        // Nothing kept (every place of the draw's list empty): no draw.
        if (_count == _first || _minX > _maxX)
        {
            _count = _first;
            _material = null!;
            _block = null;
            if (!_batching) Flush();
            return;
        }
        if (_drawCount == _draws.Length) Array.Resize(ref _draws, _drawCount * 2);
        ref var d = ref _draws[_drawCount++];
        var surface = _surface;
        d.first = _first;
        d.count = _count - _first;
        (d.minX, d.minY, d.maxX, d.maxY) = (_minX, _minY, _maxX, _maxY);
        d.material = _material;
        d.block = _block;
        d.depth = _depth;
        d.stencil = _stencil;
        d.program = SoftwarePrograms.For(_material.shader, out var span);
        d.blend = _material.shader.blendMode;
        d.depthBuffer = _depth.test || _depth.write ? surface.DepthBuffer() : null;
        d.stencilBuffer = _stencil.enabled ? surface.StencilBuffer() : null;
        d.stamp = ++_stamp;
        // The main texture is read here, once, so the threads painting the draw find its pixels in their fragments
        // and never wait on each other for them.
        d.mainTexture = null;
        d.mainPixels = default;
        if (_material.shader.HasProperty(Material.MainTexId) && (_block?.GetTexture(Material.MainTexId) ?? _material.GetTexture(Material.MainTexId))
                is (Texture2D or RenderTexture) and { isDestroyed: false } main)
        {
            d.mainTexture = main;
            d.mainPixels = _pixels(main);
        }
        d.simple = SimpleStage.None;
        if (inlineStages && Avx2.IsSupported && surface.samples == 1 && !_stencil.enabled)
        {
            // What the fragment would find for "_Color" and "_MainTex" (a texture it reads as white when destroyed).
            var shader = _material.shader;
            bool textured = shader.HasProperty(Material.MainTexId)
                && (_block?.GetTexture(Material.MainTexId) ?? _material.GetTexture(Material.MainTexId)) is { isDestroyed: false };
            d.simple = SoftwarePrograms.Simple(d.program, textured);
            if (d.simple == SimpleStage.None && span != null) (d.simple, d.span) = (SimpleStage.Span, span);
            d.tint = !shader.HasProperty(Material.ColorId) ? Color.white
                : _block != null && _block.HasValue(Material.ColorId) ? _block.GetColor(Material.ColorId) : _material.GetColor(Material.ColorId);
        }
        if (_drawCount == 1) (_batchMinX, _batchMinY, _batchMaxX, _batchMaxY) = (_minX, _minY, _maxX, _maxY);
        else
        {
            _batchMinX = Math.Min(_batchMinX, _minX); _batchMinY = Math.Min(_batchMinY, _minY);
            _batchMaxX = Math.Max(_batchMaxX, _maxX); _batchMaxY = Math.Max(_batchMaxY, _maxY);
        }
        _material = null!;
        _block = null;
        if (!_batching) Flush();
    }

    // Paints the waiting draws, tile by tile.
    private void Flush()
    {
        if (_drawCount == 0)
        {
            Release();
            return;
        }
        var surface = _surface;
        int tx0 = _batchMinX >> SoftwareSurface.TileShift, tx1 = _batchMaxX >> SoftwareSurface.TileShift;
        int ty0 = _batchMinY >> SoftwareSurface.TileShift, ty1 = _batchMaxY >> SoftwareSurface.TileShift;
        Bin(tx0, ty0, tx1, ty1);
        try
        {
            _dispatch.Run(_tileCount, _work >= ParallelWork);
        }
        finally
        {
            Release();
        }
    }

    // Sorts the waiting triangles into the tiles of the batch's box (tiles tx0…tx1, ty0…ty1) that their boxes meet,
    // keeping their order, and lists the tiles that meet any: a tile then walks only its own triangles.
    private void Bin(int tx0, int ty0, int tx1, int ty1)
    {
        int across = tx1 - tx0 + 1, tiles = across * (ty1 - ty0 + 1);
        if (_binStart.Length < tiles + 1) _binStart = new int[Math.Max(tiles, _surface.tilesX * _surface.tilesY) + 1];
        if (_tiles.Length < tiles) _tiles = new int[_binStart.Length - 1];
        var start = _binStart;
        Array.Clear(start, 0, tiles + 1);
        var triangles = _triangles;
        // Counted first (each tile's count one place on), then the counts summed into starts.
        long total = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var t = ref triangles[i];
            // An empty place (a triangle dropped while set up on a helper) meets no tile.
            if (t.minX > t.maxX) continue;
            int ax = (t.minX >> SoftwareSurface.TileShift) - tx0, bx = (t.maxX >> SoftwareSurface.TileShift) - tx0;
            int ay = (t.minY >> SoftwareSurface.TileShift) - ty0, by = (t.maxY >> SoftwareSurface.TileShift) - ty0;
            for (int y = ay; y <= by; y++)
                for (int x = ax, k = y * across + ax; x <= bx; x++, k++) start[k + 1]++;
            total += (long)(bx - ax + 1) * (by - ay + 1);
        }
        if (_binned.Length < total) _binned = new int[Math.Max(total, 2L * _binned.Length)];
        // The tiles are handed out a column at a time, the even columns first: tiles painted at the same moment are
        // then seldom side by side, where their rows would share the cache lines at their edges.
        _tileCount = 0;
        int down = tiles / across;
        for (int parity = 0; parity < 2; parity++)
            for (int x = parity; x < across; x += 2)
                for (int y = 0, k = x; y < down; y++, k += across)
                    if (start[k + 1] > 0) _tiles[_tileCount++] = k;
        for (int k = 0; k < tiles; k++) start[k + 1] += start[k];
        // Filled from each tile's start, which moves on to the next tile's (so each start is read back one tile on).
        var binned = _binned;
        for (int i = 0; i < _count; i++)
        {
            ref var t = ref triangles[i];
            // An empty place (a triangle dropped while set up on a helper) meets no tile.
            if (t.minX > t.maxX) continue;
            int ax = (t.minX >> SoftwareSurface.TileShift) - tx0, bx = (t.maxX >> SoftwareSurface.TileShift) - tx0;
            int ay = (t.minY >> SoftwareSurface.TileShift) - ty0, by = (t.maxY >> SoftwareSurface.TileShift) - ty0;
            for (int y = ay; y <= by; y++)
                for (int x = ax, k = y * across + ax; x <= bx; x++, k++) binned[start[k]++] = i;
        }
        for (int k = tiles; k > 0; k--) start[k] = start[k - 1];
        start[0] = 0;
        _binTx0 = tx0;
        _binTy0 = ty0;
        _binAcross = across;
    }

    private int _binTx0, _binTy0, _binAcross;

    // Lets go of the draws' objects, so the rasteriser keeps nothing alive between batches.
    private void Release()
    {
        Array.Clear(_draws, 0, _drawCount);
        _drawCount = 0;
        _surface = null!;
        _material = null!;
        _block = null;
        _count = _first = 0;
        _work = 0;
    }

    private SoftwareFragment Fragment(int worker, ref Draw d)
    {
        var f = _fragments[worker];
        if (f.drawStamp != d.stamp)
        {
            f.BeginDraw(d.material, d.block, d.mainTexture, d.mainPixels);
            f.drawStamp = d.stamp;
        }
        return f;
    }

    // Paints the triangles binned into one tile, draw after draw.
    void IRasterJob.Run(int item, int worker)
    {
        var surface = _surface;
        int bin = _tiles[item];
        int tile = (_binTy0 + bin / _binAcross) * surface.tilesX + _binTx0 + bin % _binAcross;
        var (tx0, ty0, tx1, ty1) = surface.TileBounds(tile);
        tx1--;
        ty1--;
        bool touched = false;
        int drawIndex = -1;
        SoftwareFragment? f = null;
        var triangles = _triangles;
        var binned = _binned;
        for (int j = _binStart[bin], end = _binStart[bin + 1]; j < end; j++)
        {
            ref var t = ref triangles[binned[j]];
            int x0 = Math.Max(t.minX, tx0), x1 = Math.Min(t.maxX, tx1), y0 = Math.Max(t.minY, ty0), y1 = Math.Min(t.maxY, ty1);
            if (x0 > x1 || y0 > y1) continue;
            ref var d = ref _draws[t.draw];
            if (t.draw != drawIndex)
            {
                drawIndex = t.draw;
                f = d.simple is SimpleStage.None or SimpleStage.Span ? Fragment(worker, ref d) : null;
                surface.PrepareTile(tile, d.depthBuffer, d.stencilBuffer);
            }
            if (f != null && d.simple == SimpleStage.None)
            {
                f.flatUv2 = t.flatUv2;
                f.Corners(t.c0, t.c1, t.c2, t.uv0, t.uv1, t.uv2, t.second0, t.second1, t.second2);
            }
            // Depths are worked out where a test or a write needs them, or to drop what lies outside [0, 1]; a
            // test-only draw skips them where every depth the tile holds is at or behind the whole triangle.
            bool needZ = !t.depthInside || d.depth.write || (d.depth.test && t.zMax > surface.DepthFloor(tile));
            if (d.depth.write) surface.LowerDepthFloor(tile, t.zMin);
            touched |= Paint(ref t, ref d, x0, y0, x1, y1, f, needZ);
        }
        if (touched) surface.MarkDrawn(tile);
    }

    // Paints the part of a triangle inside pixels x0…x1, y0…y1 (inclusive), block by block.
    private bool Paint(ref Setup t, ref Draw d, int x0, int y0, int x1, int y1, SoftwareFragment? f, bool needZ)
    {
        int n = _surface.samples;
        var positions = SamplePositions(n);
        int sxMin = int.MaxValue, sxMax = int.MinValue, syMin = int.MaxValue, syMax = int.MinValue;
        Span<long> off = stackalloc long[3 * n];
        for (int s = 0; s < n; s++)
        {
            var (sx, sy) = positions[s];
            sxMin = Math.Min(sxMin, sx); sxMax = Math.Max(sxMax, sx);
            syMin = Math.Min(syMin, sy); syMax = Math.Max(syMax, sy);
            off[3 * s] = t.ex0 * sy - t.ey0 * sx;
            off[3 * s + 1] = t.ex1 * sy - t.ey1 * sx;
            off[3 * s + 2] = t.ex2 * sy - t.ey2 * sx;
        }
        bool touched = false;
        for (int by = y0; by <= y1; by = (by | BlockMask) + 1)
        {
            int byEnd = Math.Min(y1, by | BlockMask);
            for (int bx = x0; bx <= x1; bx = (bx | BlockMask) + 1)
            {
                int bxEnd = Math.Min(x1, bx | BlockMask);
                bool full = false;
                if (t.linear)
                {
                    long pxLo = (long)bx * SubPixel + sxMin, pxHi = (long)bxEnd * SubPixel + sxMax;
                    long pyLo = (long)by * SubPixel + syMin, pyHi = (long)byEnd * SubPixel + syMax;
                    // Each edge function grows along (−ey, ex): its largest and smallest values over the block's
                    // samples are at opposite corners of the samples' box.
                    long hi0 = t.ex0 * ((t.ex0 > 0 ? pyHi : pyLo) - t.y1) - t.ey0 * ((t.ey0 < 0 ? pxHi : pxLo) - t.x1);
                    long hi1 = t.ex1 * ((t.ex1 > 0 ? pyHi : pyLo) - t.y2) - t.ey1 * ((t.ey1 < 0 ? pxHi : pxLo) - t.x2);
                    long hi2 = t.ex2 * ((t.ex2 > 0 ? pyHi : pyLo) - t.y0) - t.ey2 * ((t.ey2 < 0 ? pxHi : pxLo) - t.x0);
                    if (hi0 - t.bias0 < 0 || hi1 - t.bias1 < 0 || hi2 - t.bias2 < 0) continue;
                    long lo0 = t.ex0 * ((t.ex0 > 0 ? pyLo : pyHi) - t.y1) - t.ey0 * ((t.ey0 < 0 ? pxLo : pxHi) - t.x1);
                    long lo1 = t.ex1 * ((t.ex1 > 0 ? pyLo : pyHi) - t.y2) - t.ey1 * ((t.ey1 < 0 ? pxLo : pxHi) - t.x2);
                    long lo2 = t.ex2 * ((t.ex2 > 0 ? pyLo : pyHi) - t.y0) - t.ey2 * ((t.ey2 < 0 ? pxLo : pxHi) - t.x0);
                    full = lo0 - t.bias0 >= 0 && lo1 - t.bias1 >= 0 && lo2 - t.bias2 >= 0;
                }
                touched |= d.simple == SimpleStage.None ? PaintBlock(ref t, ref d, bx, by, bxEnd, byEnd, full, needZ, off, f!)
                    : PaintSimpleBlock(ref t, ref d, bx, by, bxEnd, byEnd, full, needZ, off, f);
            }
        }
        return touched;
    }

    private bool PaintBlock(ref Setup t, ref Draw d, int bx0, int by0, int bx1, int by1, bool full, bool needZ, ReadOnlySpan<long> off, SoftwareFragment f)
    {
        var surface = _surface;
        int n = surface.samples;
        Span<int> covered = stackalloc int[n];
        Span<float> depths = stackalloc float[n];
        var colours = MemoryMarshal.Cast<Color32, uint>(surface.color.AsSpan());
        // The four channels as one vector where the processor has the instructions (the same bytes either way).
        bool vector = Sse41.IsSupported;
        var depthBuffer = d.depthBuffer;
        var stencilBuffer = d.stencilBuffer;
        var depth = d.depth;
        var stencil = d.stencil;
        var program = d.program;
        var blend = d.blend;
        long stepX0 = t.ey0 * SubPixel, stepX1 = t.ey1 * SubPixel, stepX2 = t.ey2 * SubPixel;
        long centre0 = (t.ex0 - t.ey0) * (SubPixel / 2), centre1 = (t.ex1 - t.ey1) * (SubPixel / 2), centre2 = (t.ex2 - t.ey2) * (SubPixel / 2);
        bool testZ = depth.test && needZ;
        bool touched = false;
        // The last blend of this block: the same source over the same stored colour blends to the same colour.
        Vector128<float> lastSrc = default;
        uint lastDst = 0, lastOut = 0;
        bool haveLast = false;

        Span<int> masks = stackalloc int[1 << BlockShift];
        int allSamples = (1 << n) - 1, width = bx1 - bx0 + 1;
        for (int y = by0; y <= by1; y++)
        {
            long py = (long)y * SubPixel, px = (long)bx0 * SubPixel;
            // The edge functions at the pixel's lower-left corner, stepped along the row.
            long b0 = t.ex0 * (py - t.y1) - t.ey0 * (px - t.x1);
            long b1 = t.ex1 * (py - t.y2) - t.ey1 * (px - t.x2);
            long b2 = t.ex2 * (py - t.y0) - t.ey2 * (px - t.x0);
            if (full) masks.Fill(allSamples);
            else Coverage(ref t, b0, b1, b2, width, off, n, masks);
            for (int x = bx0, i = 0; x <= bx1; x++, i++, b0 -= stepX0, b1 -= stepX1, b2 -= stepX2)
            {
                int mask = masks[i], count = 0;
                if (mask == 0) continue;
                for (int s = 0; s < n; s++)
                {
                    if ((mask & (1 << s)) == 0) continue;
                    float z = 0f;
                    if (needZ)
                    {
                        long e0 = b0 + off[3 * s], e1 = b1 + off[3 * s + 1];
                        float l0 = (float)(e0 * t.invArea), l1 = (float)(e1 * t.invArea), l2 = 1f - l0 - l1;
                        z = l0 * t.z0 + l1 * t.z1 + l2 * t.z2;
                        if (z < 0f || z > 1f) continue;
                    }
                    covered[count] = s;
                    depths[count++] = z;
                }
                if (count == 0) continue;

                // The program runs at the pixel centre, with inputs weighted by 1/w (perspective-correct).
                {
                    var (p0, p1) = Perspective((b0 + centre0) * t.invArea, (b1 + centre1) * t.invArea, t.w0, t.w1, t.w2);
                    f.At(p0, p1, 1f - p0 - p1);
                }
                var src = Clamp01(Lanes(program(f)));
                if (!haveLast || !Vector128.EqualsAll(src.AsInt32(), lastSrc.AsInt32()))
                {
                    lastSrc = src;
                    haveLast = false;
                }

                int pixel = (y * surface.width + x) * n;
                for (int k = 0; k < count; k++)
                {
                    int index = pixel + covered[k];
                    if (stencil.enabled && !stencil.Test(stencilBuffer![index])) continue;
                    if (testZ && depths[k] > depthBuffer![index]) continue;
                    if (stencil.enabled) stencilBuffer![index] = stencil.Apply(stencilBuffer[index]);
                    if (depth.write) depthBuffer![index] = depths[k];
                    uint dst = colours[index];
                    if (!haveLast || dst != lastDst)
                    {
                        lastDst = dst;
                        lastOut = vector ? Blend(dst, src, blend) : Packed(Blend(Unpacked(dst), Unlanes(src), blend));
                        haveLast = true;
                    }
                    colours[index] = lastOut;
                    touched = true;
                }
            }
        }
        return touched;
    }

    /// <summary>
    /// <see cref="PaintBlock"/> for a single-sample target without a stencil test and a built-in stage that reads
    /// no texture, the stage worked out inline: the same arithmetic in the same order, so the same bits, without a
    /// fragment, a call per pixel or the sample lists. Each row's edge tests give a mask of its pixels at once, and
    /// the pixels are then worked out four at a time, a lane each (weights, depth, colour and blend, the channels a
    /// vector each), and written under the mask. A stage that colours runs of pixels is handed the uvs of the
    /// block's pixels that pass their tests (interpolated as the fragment interpolates them) in one call, and their
    /// colours are then blended in the same order (the pixels are all different, so deferring their writes to the
    /// end of the block changes nothing).
    /// </summary>
    private unsafe bool PaintSimpleBlock(ref Setup t, ref Draw d, int bx0, int by0, int bx1, int by1, bool full, bool needZ, ReadOnlySpan<long> off,
        SoftwareFragment? f)
    {
        var surface = _surface;
        var depthBuffer = d.depthBuffer;
        bool testZ = d.depth.test && needZ, writeZ = d.depth.write;
        var blend = d.blend;
        var simple = d.simple;
        var tint = Lanes(d.tint);
        // A single sample sits at the pixel centre: its edge offsets are the centre's.
        long stepX0 = t.ey0 * SubPixel, stepX1 = t.ey1 * SubPixel, stepX2 = t.ey2 * SubPixel;
        long centre0 = off[0], centre1 = off[1], centre2 = off[2];
        long bias0 = t.bias0, bias1 = t.bias1, bias2 = t.bias2;
        double invArea = t.invArea;
        bool narrow = t.narrow;
        float z0 = t.z0, z1 = t.z1, z2 = t.z2, w0 = t.w0, w1 = t.w1, w2 = t.w2;
        bool touched = false;
        const int BlockPixels = 1 << (2 * BlockShift);
        bool spans = simple == SimpleStage.Span;
        Span<int> runIndex = spans ? stackalloc int[BlockPixels] : default;
        Span<float> runDepth = spans ? stackalloc float[BlockPixels] : default;
        Span<Vector2> runUv = spans ? stackalloc Vector2[BlockPixels] : default;
        int run = 0;
        // The stage's colour of a tint-only draw, channel by channel.
        var flat = Clamp01(tint);
        Vector128<float> flatR = Vector128.Create(flat.GetElement(0)), flatG = Vector128.Create(flat.GetElement(1)),
            flatB = Vector128.Create(flat.GetElement(2)), flatA = Vector128.Create(flat.GetElement(3));
        var one = Vector128.Create(1f);

        // The lanes' steps along a row, four pixels at a time (64-bit lanes, so the exact integer arithmetic).
        var lane0 = Vector256.Create(0L, stepX0, 2 * stepX0, 3 * stepX0);
        var lane1 = Vector256.Create(0L, stepX1, 2 * stepX1, 3 * stepX1);
        var lane2 = Vector256.Create(0L, stepX2, 2 * stepX2, 3 * stepX2);
        uint rowMask = (1u << (bx1 - bx0 + 1)) - 1;
        fixed (Color32* colourBase = surface.color)
        fixed (float* depthBase = depthBuffer)
        {
            var colours = (uint*)colourBase;
            // The edge functions at the centres of the first row's first four pixels, a lane each, moved up a row by
            // adding ex × 256: the values worked out afresh for each row would be (the same integers, wrapping alike).
            long py0 = (long)by0 * SubPixel, px0 = (long)bx0 * SubPixel;
            var row0 = Vector256.Create(t.ex0 * (py0 - t.y1) - t.ey0 * (px0 - t.x1) + centre0) - lane0;
            var row1 = Vector256.Create(t.ex1 * (py0 - t.y2) - t.ey1 * (px0 - t.x2) + centre1) - lane1;
            var row2 = Vector256.Create(t.ex2 * (py0 - t.y0) - t.ey2 * (px0 - t.x0) + centre2) - lane2;
            Vector256<long> up0 = Vector256.Create(t.ex0 * SubPixel), up1 = Vector256.Create(t.ex1 * SubPixel), up2 = Vector256.Create(t.ex2 * SubPixel);
            Vector256<long> four0 = Vector256.Create(4 * stepX0), four1 = Vector256.Create(4 * stepX1), four2 = Vector256.Create(4 * stepX2);
            Vector256<long> less0 = Vector256.Create(bias0), less1 = Vector256.Create(bias1), less2 = Vector256.Create(bias2);
            for (int y = by0; y <= by1; y++, row0 += up0, row1 += up1, row2 += up2)
            {
                // The row's pixels whose sample passes the three edge tests (less the top-left bias): a bit for each.
                uint inside = rowMask;
                if (!full)
                {
                    Vector256<long> a0 = row0 - less0, a1 = row1 - less1, a2 = row2 - less2;
                    uint outside = (a0 | a1 | a2).ExtractMostSignificantBits() | (((a0 - four0) | (a1 - four1) | (a2 - four2)).ExtractMostSignificantBits() << 4);
                    inside = ~outside & rowMask;
                }
                // Four pixels at a time, each lane the per-pixel arithmetic of the fragment path, in its order.
                for (int g = 0; g < 8; g += 4)
                {
                    uint m = (inside >> g) & 0xF;
                    if (m == 0) continue;
                    int first = y * surface.width + bx0 + g;
                    // The edge functions at the pixels' centres (stepped along the row, as the mask stepped them).
                    Vector256<long> at0 = g == 0 ? row0 : row0 - four0, at1 = g == 0 ? row1 : row1 - four1;
                    Vector256<double> l0, l1;
                    if (narrow)
                    {
                        l0 = Exact(at0) * invArea;
                        l1 = Exact(at1) * invArea;
                    }
                    else
                    {
                        long e0 = at0.ToScalar(), e1 = at1.ToScalar();
                        l0 = Vector256.Create((double)e0, (double)(e0 - stepX0), (double)(e0 - 2 * stepX0), (double)(e0 - 3 * stepX0)) * invArea;
                        l1 = Vector256.Create((double)e1, (double)(e1 - stepX1), (double)(e1 - 2 * stepX1), (double)(e1 - 3 * stepX1)) * invArea;
                    }
                    var z = Vector128<float>.Zero;
                    if (needZ)
                    {
                        var f0 = Avx.ConvertToVector128Single(l0);
                        var f1 = Avx.ConvertToVector128Single(l1);
                        var f2 = one - f0 - f1;
                        z = f0 * z0 + f1 * z1 + f2 * z2;
                        m &= ~(Vector128.LessThan(z, Vector128<float>.Zero) | Vector128.GreaterThan(z, one)).ExtractMostSignificantBits();
                        if (testZ && m != 0)
                            m &= ~Vector128.GreaterThan(z, m == 0xF ? Vector128.Load(depthBase + first) : Avx.MaskLoad(depthBase + first, LaneMask(m))).ExtractMostSignificantBits();
                        if (m == 0) continue;
                    }
                    Vector128<float> p0 = default, p1 = default, p2 = default;
                    if (simple != SimpleStage.Tint)
                    {
                        (p0, p1) = Perspective(l0, l1, w0, w1, w2);
                        p2 = one - p0 - p1;
                    }
                    if (spans)
                    {
                        var u = p0 * t.uv0.x + p1 * t.uv1.x + p2 * t.uv2.x;
                        var v = p0 * t.uv0.y + p1 * t.uv1.y + p2 * t.uv2.y;
                        if (m == 0xF)
                        {
                            // All four: their places, depths and uvs (interleaved, u then v) stored as vectors.
                            (Vector128.Create(first) + Vector128.Create(0, 1, 2, 3)).StoreUnsafe(ref MemoryMarshal.GetReference(runIndex), (nuint)run);
                            z.StoreUnsafe(ref MemoryMarshal.GetReference(runDepth), (nuint)run);
                            ref float uvs = ref Unsafe.As<Vector2, float>(ref MemoryMarshal.GetReference(runUv));
                            Sse.UnpackLow(u, v).StoreUnsafe(ref uvs, (nuint)(2 * run));
                            Sse.UnpackHigh(u, v).StoreUnsafe(ref uvs, (nuint)(2 * run + 4));
                            run += 4;
                            continue;
                        }
                        for (uint k = m; k != 0; k &= k - 1)
                        {
                            int j = BitOperations.TrailingZeroCount(k);
                            runIndex[run] = first + j;
                            runDepth[run] = z.GetElement(j);
                            runUv[run++] = new Vector2(u.GetElement(j), v.GetElement(j));
                        }
                        continue;
                    }
                    Vector128<float> r, gr, b, a;
                    if (simple == SimpleStage.Tint) (r, gr, b, a) = (flatR, flatG, flatB, flatA);
                    else
                    {
                        // The corners weighted and summed in the order the colour type's operators take them.
                        r = Clamp01((p0 * t.c0.r + p1 * t.c1.r + p2 * t.c2.r) * d.tint.r);
                        gr = Clamp01((p0 * t.c0.g + p1 * t.c1.g + p2 * t.c2.g) * d.tint.g);
                        b = Clamp01((p0 * t.c0.b + p1 * t.c1.b + p2 * t.c2.b) * d.tint.b);
                        a = simple == SimpleStage.OpaqueColourTint ? one : Clamp01((p0 * t.c0.a + p1 * t.c1.a + p2 * t.c2.a) * d.tint.a);
                    }
                    // Four pixels all inside are read and written whole; otherwise under the mask, so no pixel outside the
                    // triangle's box (another tile's, or past the row) is touched. A masked store is slow on some
                    // processors.
                    if (m == 0xF)
                    {
                        var dst = blend == BlendMode.Off ? default : Vector128.Load(colours + first);
                        Blend(dst, r, gr, b, a, blend).Store(colours + first);
                        if (writeZ) z.Store(depthBase + first);
                    }
                    else
                    {
                        var lanes = LaneMask(m).AsInt32();
                        var dst = blend == BlendMode.Off ? default : Avx2.MaskLoad((int*)colours + first, lanes).AsUInt32();
                        Avx2.MaskStore((int*)colours + first, lanes, Blend(dst, r, gr, b, a, blend).AsInt32());
                        if (writeZ) Avx.MaskStore(depthBase + first, lanes.AsSingle(), z);
                    }
                    touched = true;
                }
            }
        }
        var src = Vector128<float>.Zero;
        var lastSrc = src;
        uint lastDst = 0, lastOut = 0;
        var colourSpan = MemoryMarshal.Cast<Color32, uint>(surface.color.AsSpan());
        if (run == 0) return touched;
        Span<Color> runColour = stackalloc Color[BlockPixels];
        runColour[..run].Clear();
        d.span!.Span(f!, runUv[..run], runColour[..run]);
        for (int i = 0; i < run; i++)
        {
            int index = runIndex[i];
            if (writeZ) depthBuffer![index] = runDepth[i];
            src = Clamp01(Lanes(runColour[i]));
            uint dst = colourSpan[index];
            if (i == 0 || dst != lastDst || !Vector128.EqualsAll(src.AsInt32(), lastSrc.AsInt32()))
            {
                lastSrc = src;
                lastDst = dst;
                lastOut = Blend(dst, src, blend);
            }
            colourSpan[index] = lastOut;
        }
        return true;
    }

    /// <summary>
    /// The perspective-correct weights of corners 0 and 1 at a point of barycentric weights <paramref name="l0"/>,
    /// <paramref name="l1"/> (corner 2's is 1 − both): each weighted by its 1/w and divided by their sum. A sum of
    /// exactly 1 (most pixels of a flat draw) divides to the same weights, so it skips the divisions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (float p0, float p1) Perspective(double l0, double l1, float w0, float w1, float w2)
    {
        double l2 = 1.0 - l0 - l1;
        double q0 = l0 * w0, q1 = l1 * w1, q2 = l2 * w2, sum = q0 + q1 + q2;
        return sum == 1.0 ? ((float)q0, (float)q1) : ((float)(q0 / sum), (float)(q1 / sum));
    }

    /// <summary><see cref="Perspective(double, double, float, float, float)"/> on four pixels, each lane the same operations.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector128<float> p0, Vector128<float> p1) Perspective(Vector256<double> l0, Vector256<double> l1, float w0, float w1, float w2)
    {
        var l2 = Vector256.Create(1.0) - l0 - l1;
        Vector256<double> q0 = l0 * (double)w0, q1 = l1 * (double)w1, q2 = l2 * (double)w2, sum = q0 + q1 + q2;
        // Every lane exact (a flat draw's usual case): no division, the same weights.
        if (Vector256.EqualsAll(sum, Vector256.Create(1.0))) return (Avx.ConvertToVector128Single(q0), Avx.ConvertToVector128Single(q1));
        var exact = Vector256.Equals(sum, Vector256.Create(1.0));
        return (Avx.ConvertToVector128Single(Vector256.ConditionalSelect(exact, q0, q0 / sum)),
            Avx.ConvertToVector128Single(Vector256.ConditionalSelect(exact, q1, q1 / sum)));
    }

    /// <summary>
    /// Each lane, a 64-bit integer of magnitude under 2^51, as a double: added to the bits of 2^52 + 2^51, it is
    /// that double's mantissa, which the subtraction then leaves alone; exact, so what a conversion gives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<double> Exact(Vector256<long> v) =>
        (v + Vector256.Create(0x4338000000000000L)).AsDouble() - Vector256.Create(6755399441055744.0);

    /// <summary>
    /// Each lane (a whole number from 0 to 255, a stored byte) ÷ 255, to the bits the division gives: the product
    /// with 1/255 is off by at most an ulp, and one step on the exact remainder (fused, so not rounded) corrects
    /// it; every byte checked against the division in the tests.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector128<float> Over255(Vector128<float> x)
    {
        if (!Fma.IsSupported) return Sse.Divide(x, Vector128.Create(255f));
        var k = Vector128.Create(1f / 255f);
        var q = Sse.Multiply(x, k);
        return Fma.MultiplyAdd(Fma.MultiplyAddNegated(q, Vector128.Create(255f), x), k, q);
    }

    // Lane k of four set (all ones) where bit k of the mask is.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> LaneMask(uint mask)
    {
        var bits = Vector128.Create(1, 2, 4, 8);
        return Vector128.Equals(Vector128.Create((int)mask) & bits, bits).AsSingle();
    }

    // Bytes of four packed pixels regrouped by channel (the four reds, then the greens, …), and back.
    private static readonly Vector128<byte> ByChannel = Vector128.Create((byte)0, 4, 8, 12, 1, 5, 9, 13, 2, 6, 10, 14, 3, 7, 11, 15);

    /// <summary>
    /// <see cref="Blend(uint, Vector128{float}, BlendMode)"/> on four pixels, a channel to a vector (the source
    /// channels clamped): each lane the same operations in the same order, so the same bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<uint> Blend(Vector128<uint> dst, Vector128<float> r, Vector128<float> g, Vector128<float> b, Vector128<float> a, BlendMode mode)
    {
        if (mode != BlendMode.Off)
        {
            var stored = Ssse3.Shuffle(dst.AsByte(), ByChannel);
            var sr = Over255(Sse2.ConvertToVector128Single(Sse41.ConvertToVector128Int32(stored)));
            var sg = Over255(Sse2.ConvertToVector128Single(Sse41.ConvertToVector128Int32(Sse2.ShiftRightLogical128BitLane(stored, 4))));
            var sb = Over255(Sse2.ConvertToVector128Single(Sse41.ConvertToVector128Int32(Sse2.ShiftRightLogical128BitLane(stored, 8))));
            var sa = Over255(Sse2.ConvertToVector128Single(Sse41.ConvertToVector128Int32(Sse2.ShiftRightLogical128BitLane(stored, 12))));
            var one = Vector128.Create(1f);
            if (mode == BlendMode.Alpha)
            {
                // The alpha lane takes a (1 × a) where the colour lanes take src × a.
                var rest = Sse.Subtract(one, a);
                (r, g, b, a) = (Sse.Add(Sse.Multiply(r, a), Sse.Multiply(sr, rest)), Sse.Add(Sse.Multiply(g, a), Sse.Multiply(sg, rest)),
                    Sse.Add(Sse.Multiply(b, a), Sse.Multiply(sb, rest)), Sse.Add(Sse.Multiply(one, a), Sse.Multiply(sa, rest)));
            }
            else
            {
                (r, g, b, a) = (Sse.Min(one, Sse.Add(sr, Sse.Multiply(r, a))), Sse.Min(one, Sse.Add(sg, Sse.Multiply(g, a))),
                    Sse.Min(one, Sse.Add(sb, Sse.Multiply(b, a))), Sse.Min(one, Sse.Add(sa, Sse.Multiply(a, a))));
            }
        }
        var bytes = Sse2.PackUnsignedSaturate(Sse2.PackSignedSaturate(Rounded(r), Rounded(g)), Sse2.PackSignedSaturate(Rounded(b), Rounded(a)));
        return Ssse3.Shuffle(bytes, ByChannel).AsUInt32();

        static Vector128<int> Rounded(Vector128<float> v) =>
            Sse2.ConvertToVector128Int32WithTruncation(Sse41.RoundToNearestInteger(Sse.Multiply(Clamp01(v), Vector128.Create(255f))));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Lanes(Color c) => Unsafe.As<Color, Vector128<float>>(ref c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color Unlanes(Vector128<float> v) => Unsafe.As<Vector128<float>, Color>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Packed(Color32 c) => Unsafe.As<Color32, uint>(ref c);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Unpacked(uint c) => Unsafe.As<uint, Color32>(ref c);

    // Each lane clamped as Math.Clamp does (a NaN stays NaN, −0 stays −0): the minimum and maximum instructions
    // answer their second operand when either is NaN or the two are equal.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Clamp01(Vector128<float> v) => Sse.IsSupported
        ? Sse.Max(Vector128<float>.Zero, Sse.Min(Vector128.Create(1f), v))
        : Lanes(Clamp01(Unlanes(v)));

    /// <summary>
    /// <see cref="Blend(Color32, Color, BlendMode)"/> on the four channels at once, a packed pixel in and out: the
    /// same operations on each lane (the stored bytes ÷ 255, the products and sums in the same order, clamped,
    /// × 255, rounded half to even), so the same bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Blend(uint dst, Vector128<float> src, BlendMode mode)
    {
        var result = src;
        if (mode != BlendMode.Off)
        {
            var stored = Over255(Sse2.ConvertToVector128Single(Sse41.ConvertToVector128Int32(Vector128.CreateScalarUnsafe(dst).AsByte())));
            float a = src.GetElement(3);
            result = mode == BlendMode.Alpha
                // The alpha lane takes a (1 × a) where the colour lanes take src × a.
                ? Sse.Add(Sse.Multiply(src.WithElement(3, 1f), Vector128.Create(a)), Sse.Multiply(stored, Vector128.Create(1 - a)))
                : Sse.Min(Vector128.Create(1f), Sse.Add(stored, Sse.Multiply(src, Vector128.Create(a))));
        }
        var rounded = Sse41.RoundToNearestInteger(Sse.Multiply(Clamp01(result), Vector128.Create(255f)));
        var whole = Sse2.ConvertToVector128Int32WithTruncation(rounded);
        var shorts = Sse2.PackSignedSaturate(whole, whole);
        return Sse2.PackUnsignedSaturate(shorts, shorts).AsUInt32().ToScalar();
    }

    /// <summary>
    /// Which samples of a row of up to 8 pixels are inside the triangle, a bit per sample for each pixel: the three
    /// edge functions of four pixels at a time, stepped along the row, their signs (less the top-left bias) read
    /// together.
    /// </summary>
    private static void Coverage(ref Setup t, long b0, long b1, long b2, int width, ReadOnlySpan<long> off, int n, Span<int> masks)
    {
        masks.Clear();
        long step0 = t.ey0 * SubPixel, step1 = t.ey1 * SubPixel, step2 = t.ey2 * SubPixel;
        // The row's first four pixels and the step to the next four.
        var row0 = Vector256.Create(b0 - t.bias0) - Vector256.Create(0L, step0, 2 * step0, 3 * step0);
        var row1 = Vector256.Create(b1 - t.bias1) - Vector256.Create(0L, step1, 2 * step1, 3 * step1);
        var row2 = Vector256.Create(b2 - t.bias2) - Vector256.Create(0L, step2, 2 * step2, 3 * step2);
        var next0 = Vector256.Create(4 * step0);
        var next1 = Vector256.Create(4 * step1);
        var next2 = Vector256.Create(4 * step2);
        for (int s = 0; s < n; s++)
        {
            var e0 = row0 + Vector256.Create(off[3 * s]);
            var e1 = row1 + Vector256.Create(off[3 * s + 1]);
            var e2 = row2 + Vector256.Create(off[3 * s + 2]);
            for (int x = 0; x < width; x += 4)
            {
                // A negative value (sign bit set) on any edge: that pixel's sample is outside.
                uint outside = (e0 | e1 | e2).ExtractMostSignificantBits();
                for (int j = 0; j < 4 && x + j < width; j++)
                    if ((outside & (1u << j)) == 0) masks[x + j] |= 1 << s;
                e0 -= next0;
                e1 -= next1;
                e2 -= next2;
            }
        }
    }

    /// <summary>A one-pixel line (no depth), written to every sample of the pixels it passes.</summary>
    public void Line(SoftwareSurface surface, PixelRect viewport, PixelRect? scissor, in Vertex a, in Vertex b, Material material)
    {
        if (_drawCount > 0) Flush();
        var f = _fragments[0];
        f.BeginDraw(material, null);
        f.drawStamp = 0;
        var tint = f.tint;
        Vector2 P(Vector4 clip) => new(viewport.x + (clip.x / clip.w * 0.5f + 0.5f) * viewport.width,
            viewport.y + (clip.y / clip.w * 0.5f + 0.5f) * viewport.height);
        Vector2 pa = P(a.clip), pb = P(b.clip);
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(pb.x - pa.x), MathF.Abs(pb.y - pa.y))) + 1;
        int n = surface.samples;
        for (int i = 0; i < steps; i++)
        {
            float t = steps == 1 ? 0 : i / (float)(steps - 1);
            int x = (int)(pa.x + (pb.x - pa.x) * t), y = (int)(pa.y + (pb.y - pa.y) * t);
            if ((uint)x >= (uint)surface.width || (uint)y >= (uint)surface.height) continue;
            if (scissor is { } c && (x < c.x || y < c.y || x >= c.x + c.width || y >= c.y + c.height)) continue;
            var src = Clamp01(Color.Lerp(a.color, b.color, t) * tint);
            int tile = surface.TileAt(x, y);
            surface.PrepareTile(tile, null, null);
            surface.MarkDrawn(tile);
            int pixel = (y * surface.width + x) * n;
            for (int s = 0; s < n; s++) surface.color[pixel + s] = Blend(surface.color[pixel + s], src, material.shader.blendMode);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TopLeft(long dx, long dy) => dy < 0 || (dy == 0 && dx > 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color Clamp01(Color c) => new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f));

    // Bit for bit the same colour (so the same blend), NaNs and signed zeros included.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Same(Color a, Color b) =>
        BitConverter.SingleToInt32Bits(a.r) == BitConverter.SingleToInt32Bits(b.r) &&
        BitConverter.SingleToInt32Bits(a.g) == BitConverter.SingleToInt32Bits(b.g) &&
        BitConverter.SingleToInt32Bits(a.b) == BitConverter.SingleToInt32Bits(b.b) &&
        BitConverter.SingleToInt32Bits(a.a) == BitConverter.SingleToInt32Bits(b.a);

    // The window's blend equations: alpha is src·a + dst·(1 − a) on the colour and a + dst.a·(1 − a) on the alpha
    // (what lies under a translucent fill still covers, so an opaque target stays opaque); additive adds src·a on
    // every channel.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Blend(Color32 dst32, Color src, BlendMode mode)
    {
        if (mode == BlendMode.Off) return src;
        Color dst = dst32;
        float a = src.a;
        return mode == BlendMode.Alpha
            ? new Color(src.r * a + dst.r * (1 - a), src.g * a + dst.g * (1 - a), src.b * a + dst.b * (1 - a), a + dst.a * (1 - a))
            : new Color(Math.Min(1f, dst.r + src.r * a), Math.Min(1f, dst.g + src.g * a), Math.Min(1f, dst.b + src.b * a), Math.Min(1f, dst.a + a * a));
    }
}
