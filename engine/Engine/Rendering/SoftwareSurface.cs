namespace Engine.Rendering;

/// <summary>
/// One target of the headless device: colour, depth and stencil per sample, in tiles of 64 × 64 pixels. A
/// single-sampled surface keeps one sample per pixel; a multisampled one keeps several and is averaged (resolved)
/// into pixels when read. A clear that covers a whole tile is only noted on the tile and carried out when the tile
/// is next drawn in or read; the depth buffer is made when a draw first tests or writes depth (until then every
/// depth is 1) and the stencil buffer when a draw first uses the stencil (until then every value is 0). Only the
/// tiles drawn in since the last read are resolved again.
/// </summary>
internal sealed class SoftwareSurface : IRasterJob
{
    public const int TileShift = 6;
    public const int TileSize = 1 << TileShift;

    private struct Tile
    {
        public bool colourPending, depthPending, stencilPending, drawn;
        public Color32 colour;
        // No depth stored in the tile is below this (1 while the tile's depth is cleared).
        public float depthFloor;
    }

    public SoftwareSurface(int width, int height, int samples)
    {
        this.width = width;
        this.height = height;
        this.samples = samples;
        color = new Color32[width * height * samples];
        tilesX = Math.Max(1, (width + TileSize - 1) >> TileShift);
        tilesY = Math.Max(1, (height + TileSize - 1) >> TileShift);
        _tiles = new Tile[tilesX * tilesY];
        for (int t = 0; t < _tiles.Length; t++) _tiles[t] = new Tile { depthPending = true, drawn = true, depthFloor = 1f };
    }

    public readonly int width, height, samples, tilesX, tilesY;
    public readonly Color32[] color;
    private readonly Tile[] _tiles;
    private float[]? _depth;
    private byte[]? _stencil;
    private Color32[]? _resolved;
    private int[] _resolveList = [];
    private RasterDispatch? _resolve;

    /// <summary>The depth buffer, made on first use (its tiles are filled with 1 as they are prepared).</summary>
    public float[] DepthBuffer() => _depth ??= new float[color.Length];

    /// <summary>The stencil buffer, made on first use.</summary>
    public byte[] StencilBuffer() => _stencil ??= new byte[color.Length];

    /// <summary>The tile that holds pixel (x, y).</summary>
    public int TileAt(int x, int y) => (y >> TileShift) * tilesX + (x >> TileShift);

    /// <summary>Tile <paramref name="tile"/>'s pixels: x0, y0 inclusive, x1, y1 exclusive.</summary>
    public (int x0, int y0, int x1, int y1) TileBounds(int tile)
    {
        int x0 = tile % tilesX << TileShift, y0 = tile / tilesX << TileShift;
        return (x0, y0, Math.Min(width, x0 + TileSize), Math.Min(height, y0 + TileSize));
    }

    /// <summary>
    /// Carries out the clears noted on a tile before it is drawn in: always its colour, its depth and stencil when
    /// the draw passes their buffers (made beforehand, on the drawing thread). Each tile is prepared by one thread
    /// at a time.
    /// </summary>
    public void PrepareTile(int tile, float[]? depth, byte[]? stencil)
    {
        ref var t = ref _tiles[tile];
        if (t.colourPending)
        {
            Fill(color, tile, t.colour);
            t.colourPending = false;
        }
        if (depth != null && t.depthPending)
        {
            Fill(depth, tile, 1f);
            t.depthPending = false;
        }
        if (stencil != null && t.stencilPending)
        {
            Fill(stencil, tile, (byte)0);
            t.stencilPending = false;
        }
    }

    /// <summary>No depth stored in the tile is below this: a draw whose depths are all at or below it passes every depth test there.</summary>
    public float DepthFloor(int tile) => _tiles[tile].depthFloor;

    /// <summary>Notes that depths down to <paramref name="depth"/> may be written into the tile (by the thread painting it).</summary>
    public void LowerDepthFloor(int tile, float depth)
    {
        ref var t = ref _tiles[tile];
        if (depth < t.depthFloor) t.depthFloor = depth;
    }

    /// <summary>Notes that a tile's colours changed (it is resolved again on the next read).</summary>
    public void MarkDrawn(int tile) => _tiles[tile].drawn = true;

    /// <summary>Every tile's colours changed.</summary>
    public void Touch()
    {
        for (int t = 0; t < _tiles.Length; t++) _tiles[t].drawn = true;
    }

    /// <summary>Carries out every noted clear, making the depth and stencil buffers if need be (for comparisons).</summary>
    public void Flush()
    {
        var depth = DepthBuffer();
        var stencil = StencilBuffer();
        for (int t = 0; t < _tiles.Length; t++) PrepareTile(t, depth, stencil);
    }

    /// <summary>The picture, one colour per pixel (the average of each pixel's samples).</summary>
    public Color32[] Resolved()
    {
        if (samples == 1)
        {
            for (int t = 0; t < _tiles.Length; t++)
            {
                PrepareTile(t, null, null);
                _tiles[t].drawn = false;
            }
            return color;
        }
        _resolved ??= new Color32[width * height];
        if (_resolveList.Length < _tiles.Length) _resolveList = new int[_tiles.Length];
        int count = 0;
        for (int t = 0; t < _tiles.Length; t++)
        {
            if (!_tiles[t].drawn) continue;
            _tiles[t].drawn = false;
            _resolveList[count++] = t;
        }
        if (count > 0) (_resolve ??= new RasterDispatch(this)).Run(count, count * TileSize * TileSize * samples >= 1 << 16);
        return _resolved;
    }

    // Resolves one tile of the list made by Resolved.
    void IRasterJob.Run(int item, int worker)
    {
        int tile = _resolveList[item];
        var (x0, y0, x1, y1) = TileBounds(tile);
        var resolved = _resolved!;
        ref var t = ref _tiles[tile];
        if (t.colourPending)
        {
            for (int y = y0; y < y1; y++) resolved.AsSpan(y * width + x0, x1 - x0).Fill(t.colour);
            return;
        }
        int n = samples, half = n / 2;
        for (int y = y0; y < y1; y++)
            for (int p = y * width + x0, end = y * width + x1; p < end; p++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int s = p * n, e = s + n; s < e; s++)
                {
                    var c = color[s];
                    r += c.r; g += c.g; b += c.b; a += c.a;
                }
                resolved[p] = new Color32((byte)((r + half) / n), (byte)((g + half) / n), (byte)((b + half) / n), (byte)((a + half) / n));
            }
    }

    /// <summary>Fills a rectangle of pixels (every sample) with a colour and resets its depth and stencil as asked.</summary>
    public void Clear(PixelRect rect, Color32? colour, bool clearDepth, bool clearStencil = true)
    {
        int x0 = Math.Max(0, rect.x), x1 = Math.Min(width, rect.x + rect.width);
        int y0 = Math.Max(0, rect.y), y1 = Math.Min(height, rect.y + rect.height);
        if (x1 <= x0 || y1 <= y0) return;
        // Without a buffer every depth is still 1 and every stencil 0: nothing to clear there.
        clearDepth &= _depth != null;
        clearStencil &= _stencil != null;
        for (int ty = y0 >> TileShift; ty <= (y1 - 1) >> TileShift; ty++)
            for (int tx = x0 >> TileShift; tx <= (x1 - 1) >> TileShift; tx++)
            {
                int tile = ty * tilesX + tx;
                ref var t = ref _tiles[tile];
                var (bx0, by0, bx1, by1) = TileBounds(tile);
                if (x0 <= bx0 && y0 <= by0 && x1 >= bx1 && y1 >= by1)
                {
                    if (colour is { } c)
                    {
                        t.colourPending = true;
                        t.colour = c;
                        t.drawn = true;
                    }
                    if (clearDepth)
                    {
                        t.depthPending = true;
                        t.depthFloor = 1f;
                    }
                    if (clearStencil) t.stencilPending = true;
                    continue;
                }
                PrepareTile(tile, clearDepth ? _depth : null, clearStencil ? _stencil : null);
                int cx0 = Math.Max(x0, bx0), cx1 = Math.Min(x1, bx1), n = samples;
                for (int y = Math.Max(y0, by0), ye = Math.Min(y1, by1); y < ye; y++)
                {
                    int start = (y * width + cx0) * n, count = (cx1 - cx0) * n;
                    if (colour is { } c) color.AsSpan(start, count).Fill(c);
                    if (clearDepth) _depth.AsSpan(start, count).Fill(1f);
                    if (clearStencil) _stencil.AsSpan(start, count).Clear();
                }
                if (colour != null) t.drawn = true;
            }
    }

    private void Fill<T>(T[] buffer, int tile, T value)
    {
        var (x0, y0, x1, y1) = TileBounds(tile);
        int n = samples;
        for (int y = y0; y < y1; y++) buffer.AsSpan((y * width + x0) * n, (x1 - x0) * n).Fill(value);
    }
}
