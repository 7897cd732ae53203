namespace Engine.Rendering;

/// <summary>What a recorded draw was.</summary>
public enum RecordedDrawKind { Renderer, Immediate, Blit, Clear }

/// <summary>One draw as the recording device saw it.</summary>
public readonly record struct RecordedDraw(
    int sequence,
    RecordedDrawKind kind,
    Camera? camera,
    RenderTexture? target,
    Renderer? renderer,
    Mesh? mesh,
    Material? material,
    Color color,
    float sortZ,
    int queue);

/// <summary>
/// The headless device: it records every draw (what, by which camera, in which order, with which material and
/// colour) and also keeps real pixels for the screen and each render target, painted by a small software
/// rasteriser, so that reads, blits and screenshots give meaningful pictures without a GPU.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    private readonly List<RecordedDraw> _draws = new();
    private readonly List<RenderPass> _passes = new();
    // Copies of a cleared record, refilled by the next passes so that recording does not allocate per frame.
    private readonly List<RenderPass> _spare = new();
    private readonly Dictionary<RenderTexture, Color32[]> _targets = new(ReferenceEqualityComparer.Instance);
    private Color32[] _screen;
    private int _sequence;

    public RecordingGraphicsDevice(int screenWidth = 320, int screenHeight = 180)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        _screen = new Color32[screenWidth * screenHeight];
    }

    public int screenWidth { get; private set; }
    public int screenHeight { get; private set; }

    /// <summary>Paint pixels as well as record; turn off for speed when only the record matters.</summary>
    public bool rasterize { get; set; } = true;

    /// <summary>
    /// Keep the record of every frame. Off by default: each frame's rendering starts a fresh record, so a long
    /// headless run does not hold every draw it ever made.
    /// </summary>
    public bool keepAllFrames { get; set; }

    /// <summary>Starts a fresh record (unless <see cref="keepAllFrames"/>).</summary>
    public void BeginFrame()
    {
        if (!keepAllFrames) ClearRecord();
    }

    /// <summary>
    /// Every draw since the last <see cref="ClearRecord"/> (by default: since this frame's rendering began, plus
    /// what was drawn after it), in the order the device received it.
    /// </summary>
    public IReadOnlyList<RecordedDraw> draws => _draws;

    /// <summary>The camera passes since the last <see cref="ClearRecord"/>.</summary>
    public IReadOnlyList<RenderPass> passes => _passes;

    public void ClearRecord()
    {
        _draws.Clear();
        _spare.AddRange(_passes);
        _passes.Clear();
    }

    /// <summary>Changes the screen size, as a window resize would; the screen's pixels are reset.</summary>
    public void Resize(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
        _screen = new Color32[width * height];
        if (ReferenceEquals(Graphics.device, this)) Screen.SetSize(width, height);
    }

    public void Render(RenderPass pass)
    {
        _clip = null;
        // The pipeline refills its passes frame after frame: the record keeps a copy.
        RenderPass? spare = null;
        if (_spare.Count > 0)
        {
            spare = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        _passes.Add(pass.Copy(spare));
        var (pixels, w, h) = Target(pass.target);
        if (pass.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            Record(RecordedDrawKind.Clear, pass.camera, pass.target, null, null, null, pass.backgroundColor, 0, 0);
            FillRect(pixels, w, pass.viewport, pass.backgroundColor);
        }
        var viewProjection = pass.projection * pass.view;
        foreach (var item in pass.items)
        {
            var color = item.color;
            Record(RecordedDrawKind.Renderer, pass.camera, pass.target, item.renderer, item.mesh, item.material, color, item.sortZ, item.queue);
            if (rasterize)
                RasterMesh(pixels, w, h, pass.viewport, viewProjection * item.localToWorld, item.mesh, item.subMesh, item.material, item.properties);
        }
    }

    public void DrawImmediate(in ImmediateDraw draw)
    {
        var color = draw.material.color;
        Record(RecordedDrawKind.Immediate, Camera.current, draw.target, null, draw.mesh, draw.material, color, 0, draw.material.renderQueue);
        if (!rasterize) return;
        var (pixels, w, h) = Target(draw.target);
        var viewport = draw.viewport ?? new PixelRect(0, 0, w, h);
        var mvp = draw.projection * draw.modelView;
        _clip = draw.scissor;
        if (draw.mesh != null)
        {
            RasterMesh(pixels, w, h, viewport, mvp, draw.mesh, draw.subMesh, draw.material, null);
            return;
        }
        var v = draw.vertices ?? [];
        switch (draw.mode)
        {
            case PrimitiveMode.Triangles:
                for (int i = 0; i + 2 < v.Length; i += 3) RasterTriangle(pixels, w, h, viewport, mvp, v[i], v[i + 1], v[i + 2], draw.material, null, null);
                break;
            case PrimitiveMode.Quads:
                for (int i = 0; i + 3 < v.Length; i += 4)
                {
                    RasterTriangle(pixels, w, h, viewport, mvp, v[i], v[i + 1], v[i + 2], draw.material, null, null);
                    RasterTriangle(pixels, w, h, viewport, mvp, v[i], v[i + 2], v[i + 3], draw.material, null, null);
                }
                break;
            case PrimitiveMode.Lines:
                for (int i = 0; i + 1 < v.Length; i += 2) RasterLine(pixels, w, h, viewport, mvp, v[i], v[i + 1], draw.material);
                break;
        }
    }

    public void Clear(RenderTexture? target, bool clearColor, bool clearDepth, Color color)
    {
        Record(RecordedDrawKind.Clear, null, target, null, null, null, color, 0, 0);
        if (!clearColor) return;
        var (pixels, w, h) = Target(target);
        FillRect(pixels, w, new PixelRect(0, 0, w, h), color);
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, Vector2 scale, Vector2 offset)
    {
        Record(RecordedDrawKind.Blit, null, destination, null, null, material, material?.color ?? Color.white, 0, 0);
        var (dst, w, h) = Target(destination);
        var (src, sw, sh) = Pixels(source);
        var tint = material != null && material.shader.HasProperty(Material.ColorId) ? material.color : Color.white;
        bool whole = scale == Vector2.one && offset == Vector2.zero;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int sx, sy;
            if (whole)
            {
                sx = Math.Min(sw - 1, x * sw / w);
                sy = Math.Min(sh - 1, y * sh / h);
            }
            else
            {
                float u = (x + 0.5f) / w * scale.x + offset.x, v = (y + 0.5f) / h * scale.y + offset.y;
                sx = Math.Clamp((int)MathF.Floor(u * sw), 0, sw - 1);
                sy = Math.Clamp((int)MathF.Floor(v * sh), 0, sh - 1);
            }
            dst[y * w + x] = (Color32)(src[sy * sw + sx] * tint);
        }
    }

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination)
    {
        var (pixels, w, h) = Target(source);
        for (int row = 0; row < height; row++)
        for (int col = 0; col < width; col++)
        {
            int sx = x + col, sy = y + row;
            destination[row * width + col] = (uint)sx < (uint)w && (uint)sy < (uint)h ? pixels[sy * w + sx] : default;
        }
    }

    public void CreateRenderTarget(RenderTexture texture)
    {
        if (!_targets.ContainsKey(texture)) _targets[texture] = new Color32[texture.width * texture.height];
    }

    public void ReleaseRenderTarget(RenderTexture texture) => _targets.Remove(texture);

    /// <summary>Render targets the device holds now (created and not yet released).</summary>
    public int renderTargetCount => _targets.Count;

    public void Forget(EngineObject asset)
    {
        if (asset is RenderTexture rt) _targets.Remove(rt);
    }

    /// <summary>The screen's pixels, bottom row first.</summary>
    public Color32 ScreenPixel(int x, int y) => _screen[y * screenWidth + x];

    private void Record(RecordedDrawKind kind, Camera? camera, RenderTexture? target, Renderer? renderer, Mesh? mesh,
        Material? material, Color color, float z, int queue) =>
        _draws.Add(new RecordedDraw(_sequence++, kind, camera, target, renderer, mesh, material, color, z, queue));

    private (Color32[] pixels, int width, int height) Target(RenderTexture? target)
    {
        if (target is null) return (_screen, screenWidth, screenHeight);
        if (!_targets.TryGetValue(target, out var pixels))
        {
            pixels = new Color32[target.width * target.height];
            _targets[target] = pixels;
        }
        return (pixels, target.width, target.height);
    }

    private (Color32[] pixels, int width, int height) Pixels(Texture texture) => texture switch
    {
        Texture2D t => (t.pixelData, t.width, t.height),
        RenderTexture rt => Target(rt),
        _ => throw new ArgumentException($"Texture type {texture.GetType().Name} cannot be read."),
    };

    private static void FillRect(Color32[] pixels, int width, PixelRect rect, Color color)
    {
        Color32 c = color;
        int height = pixels.Length / width;
        int x0 = Math.Max(0, rect.x), x1 = Math.Min(width, rect.x + rect.width);
        int y0 = Math.Max(0, rect.y), y1 = Math.Min(height, rect.y + rect.height);
        if (x1 <= x0) return;
        for (int y = y0; y < y1; y++)
            pixels.AsSpan(y * width + x0, x1 - x0).Fill(c);
    }

    private void RasterMesh(Color32[] pixels, int w, int h, PixelRect viewport, Matrix4x4 mvp, Mesh mesh, int subMesh,
        Material material, MaterialPropertyBlock? block)
    {
        if (subMesh >= mesh.subMeshCount) return;
        var verts = mesh.vertexData;
        var colors = mesh.colorData.Length == verts.Length ? mesh.colorData : null;
        var uvs = mesh.uvData.Length == verts.Length ? mesh.uvData : null;
        var tris = mesh.TriangleData(subMesh);
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            ImmediateVertex V(int k) => new(verts[k], colors?[k] ?? white, uvs?[k] ?? default);
            RasterTriangle(pixels, w, h, viewport, mvp, V(tris[i]), V(tris[i + 1]), V(tris[i + 2]), material, block, null);
        }
    }

    private (Color tint, Texture? texture) Inputs(Material material, MaterialPropertyBlock? block)
    {
        var shader = material.shader;
        Color tint = Color.white;
        if (shader.HasProperty(Material.ColorId))
            tint = block != null && block.HasValue(Material.ColorId) ? block.GetColor(Material.ColorId) : material.color;
        Texture? texture = null;
        if (shader.HasProperty(Material.MainTexId))
            texture = block?.GetTexture(Material.MainTexId) ?? material.mainTexture;
        return (tint, texture);
    }

    // The scissor of the immediate draw being painted; camera passes draw unclipped.
    private PixelRect? _clip;

    private void RasterTriangle(Color32[] pixels, int w, int h, PixelRect vp, Matrix4x4 mvp,
        ImmediateVertex a, ImmediateVertex b, ImmediateVertex c, Material material, MaterialPropertyBlock? block, object? _)
    {
        var (tint, texture) = Inputs(material, block);
        bool useVertexColour = material.shader.name != Shader.Names.TransparentColor;
        var blend = material.shader.blendMode;
        Vector2 P(Vector3 p)
        {
            var clip = mvp * new Vector4(p.x, p.y, p.z, 1f);
            float iw = clip.w != 0 ? 1f / clip.w : 1f;
            return new Vector2(vp.x + (clip.x * iw * 0.5f + 0.5f) * vp.width, vp.y + (clip.y * iw * 0.5f + 0.5f) * vp.height);
        }
        Vector2 pa = P(a.position), pb = P(b.position), pc = P(c.position);
        float area = (pb.x - pa.x) * (pc.y - pa.y) - (pb.y - pa.y) * (pc.x - pa.x);
        if (MathF.Abs(area) < 1e-12f) return;
        int minX = Math.Max(vp.x, (int)MathF.Floor(MathF.Min(pa.x, MathF.Min(pb.x, pc.x))));
        int maxX = Math.Min(vp.x + vp.width - 1, (int)MathF.Ceiling(MathF.Max(pa.x, MathF.Max(pb.x, pc.x))));
        int minY = Math.Max(vp.y, (int)MathF.Floor(MathF.Min(pa.y, MathF.Min(pb.y, pc.y))));
        int maxY = Math.Min(vp.y + vp.height - 1, (int)MathF.Ceiling(MathF.Max(pa.y, MathF.Max(pb.y, pc.y))));
        minX = Math.Max(minX, 0); minY = Math.Max(minY, 0); maxX = Math.Min(maxX, w - 1); maxY = Math.Min(maxY, h - 1);
        if (_clip is { } clip)
        {
            minX = Math.Max(minX, clip.x); minY = Math.Max(minY, clip.y);
            maxX = Math.Min(maxX, clip.x + clip.width - 1); maxY = Math.Min(maxY, clip.y + clip.height - 1);
        }
        Color ca = a.color, cb = b.color, cc = c.color;
        for (int y = minY; y <= maxY; y++)
        for (int x = minX; x <= maxX; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float w0 = ((pb.x - px) * (pc.y - py) - (pb.y - py) * (pc.x - px)) / area;
            float w1 = ((pc.x - px) * (pa.y - py) - (pc.y - py) * (pa.x - px)) / area;
            float w2 = 1f - w0 - w1;
            if (w0 < 0 || w1 < 0 || w2 < 0) continue;
            Color colour = useVertexColour ? ca * w0 + cb * w1 + cc * w2 : Color.white;
            colour *= tint;
            if (texture != null)
            {
                var uv = a.uv * w0 + b.uv * w1 + c.uv * w2;
                colour *= SampleTexture(texture, uv);
            }
            Blend(pixels, y * w + x, colour, blend);
        }
    }

    private void RasterLine(Color32[] pixels, int w, int h, PixelRect vp, Matrix4x4 mvp, ImmediateVertex a, ImmediateVertex b, Material material)
    {
        var (tint, _) = Inputs(material, null);
        Vector2 P(Vector3 p)
        {
            var clip = mvp * new Vector4(p.x, p.y, p.z, 1f);
            return new Vector2(vp.x + (clip.x * 0.5f + 0.5f) * vp.width, vp.y + (clip.y * 0.5f + 0.5f) * vp.height);
        }
        Vector2 pa = P(a.position), pb = P(b.position);
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(pb.x - pa.x), MathF.Abs(pb.y - pa.y))) + 1;
        for (int i = 0; i < steps; i++)
        {
            float t = steps == 1 ? 0 : i / (float)(steps - 1);
            int x = (int)(pa.x + (pb.x - pa.x) * t), y = (int)(pa.y + (pb.y - pa.y) * t);
            if ((uint)x < (uint)w && (uint)y < (uint)h && (_clip is not { } c || (x >= c.x && y >= c.y && x < c.x + c.width && y < c.y + c.height)))
                Blend(pixels, y * w + x, Color.Lerp(a.color, b.color, t) * tint, material.shader.blendMode);
        }
    }

    private Color SampleTexture(Texture texture, Vector2 uv)
    {
        var (src, sw, sh) = Pixels(texture);
        float u = texture.wrapMode == TextureWrapMode.Clamp ? Math.Clamp(uv.x, 0f, 1f) : uv.x - MathF.Floor(uv.x);
        float v = texture.wrapMode == TextureWrapMode.Clamp ? Math.Clamp(uv.y, 0f, 1f) : uv.y - MathF.Floor(uv.y);
        int x = Math.Min(sw - 1, (int)(u * sw)), y = Math.Min(sh - 1, (int)(v * sh));
        return src[y * sw + x];
    }

    private static void Blend(Color32[] pixels, int index, Color src, BlendMode mode)
    {
        Color dst = pixels[index];
        Color result = mode switch
        {
            BlendMode.Off => new Color(src.r, src.g, src.b, 1f),
            BlendMode.Alpha => new Color(src.r * src.a + dst.r * (1 - src.a), src.g * src.a + dst.g * (1 - src.a),
                src.b * src.a + dst.b * (1 - src.a), src.a + dst.a * (1 - src.a)),
            _ => new Color(dst.r + src.r * src.a, dst.g + src.g * src.a, dst.b + src.b * src.a, dst.a),
        };
        pixels[index] = result;
    }
}
