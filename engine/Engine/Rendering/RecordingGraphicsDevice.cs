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
    private readonly List<RenderPass> _passes = new(8);
    // Copies of a cleared record, refilled by the next passes so that recording does not allocate per frame. They
    // are taken in the order they were drawn, so that each camera (drawing in the same order frame after frame)
    // gets back the copy of its own last pass, with room for its own items.
    private readonly List<RenderPass> _spare = new(8);
    private readonly Dictionary<RenderTexture, SoftwareSurface> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly SoftwareRasterizer _raster;
    private SoftwareRasterizer.Vertex[] _vertices = [];
    private SoftwareSurface _screen;
    private int _sequence;

    public RecordingGraphicsDevice(int screenWidth = 320, int screenHeight = 180)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
        _screen = new SoftwareSurface(screenWidth, screenHeight, QualitySettings.antiAliasing);
        _raster = new SoftwareRasterizer(Pixels);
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
        // A changed quality setting takes effect from the next frame, as the window's does.
        if (_screen.samples != QualitySettings.antiAliasing) _screen = new SoftwareSurface(screenWidth, screenHeight, QualitySettings.antiAliasing);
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
        _screen = new SoftwareSurface(width, height, QualitySettings.antiAliasing);
        if (ReferenceEquals(Graphics.device, this)) Screen.SetSize(width, height);
    }

    public void Render(RenderPass pass)
    {
        // The pipeline refills its passes frame after frame: the record keeps a copy.
        RenderPass? spare = null;
        if (_spare.Count > 0)
        {
            spare = _spare[0];
            _spare.RemoveAt(0);
        }
        _passes.Add(pass.Copy(spare));
        var surface = Target(pass.target);
        switch (pass.clearFlags)
        {
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                Record(RecordedDrawKind.Clear, pass.camera, pass.target, null, null, null, pass.backgroundColor, 0, 0);
                surface.Clear(pass.viewport, pass.backgroundColor, true);
                break;
            case CameraClearFlags.Depth:
                surface.Clear(pass.viewport, null, true);
                break;
        }
        var viewProjection = pass.projection * pass.view;
        // The pass's draws are painted together, so the rasteriser's helpers wake once for the pass.
        _raster.BeginBatch();
        try
        {
            foreach (var item in pass.items)
            {
                var color = item.color;
                Record(RecordedDrawKind.Renderer, pass.camera, pass.target, item.renderer, item.mesh, item.material, color, item.sortZ, item.queue);
                if (!rasterize) continue;
                // A draw that reads the target it draws into sees what the pass drew before it.
                if (pass.target != null && SamplesTarget(item, pass.target))
                {
                    _raster.EndBatch();
                    _raster.BeginBatch();
                }
                RasterMesh(surface, pass.viewport, null, viewProjection * item.localToWorld, item.mesh, item.subMesh, item.material,
                    item.properties, new DepthState(true, item.material.shader.zWrite));
            }
        }
        finally
        {
            _raster.EndBatch();
        }
    }

    private static bool SamplesTarget(DrawItem item, RenderTexture target) =>
        item.material.shader.HasProperty(Material.MainTexId)
        && ReferenceEquals(item.properties?.GetTexture(Material.MainTexId) ?? item.material.GetTexture(Material.MainTexId), target);

    public void DrawImmediate(in ImmediateDraw draw)
    {
        var color = draw.material.color;
        Record(RecordedDrawKind.Immediate, Camera.current, draw.target, null, draw.mesh, draw.material, color, 0, draw.material.renderQueue);
        if (!rasterize) return;
        var surface = Target(draw.target);
        var viewport = draw.viewport ?? new PixelRect(0, 0, surface.width, surface.height);
        var mvp = draw.projection * draw.modelView;
        // Immediate drawing paints over the target (overlays, stamps on a photo), whatever depth it holds.
        var depth = new DepthState(false, false);
        if (draw.mesh != null)
        {
            RasterMesh(surface, viewport, draw.scissor, mvp, draw.mesh, draw.subMesh, draw.material, null, depth);
            return;
        }
        var v = draw.vertices ?? [];
        var stencil = Stencil(draw.material);
        SoftwareRasterizer.Vertex V(int k) => new(mvp * new Vector4(v[k].position.x, v[k].position.y, v[k].position.z, 1f), v[k].color, v[k].uv, v[k].uv2);
        switch (draw.mode)
        {
            case PrimitiveMode.Triangles:
                _raster.Begin(surface, viewport, draw.scissor, draw.material, null, depth, stencil);
                for (int i = 0; i + 2 < v.Length; i += 3) _raster.Add(V(i), V(i + 1), V(i + 2));
                _raster.End();
                break;
            case PrimitiveMode.Quads:
                _raster.Begin(surface, viewport, draw.scissor, draw.material, null, depth, stencil);
                for (int i = 0; i + 3 < v.Length; i += 4)
                {
                    var corner = V(i);
                    var opposite = V(i + 2);
                    _raster.Add(corner, V(i + 1), opposite);
                    _raster.Add(corner, opposite, V(i + 3));
                }
                _raster.End();
                break;
            case PrimitiveMode.Lines:
                for (int i = 0; i + 1 < v.Length; i += 2) _raster.Line(surface, viewport, draw.scissor, V(i), V(i + 1), draw.material);
                break;
        }
    }

    public void Clear(RenderTexture? target, bool clearColor, bool clearDepth, Color color)
    {
        Record(RecordedDrawKind.Clear, null, target, null, null, null, color, 0, 0);
        if (!clearColor && !clearDepth) return;
        var surface = Target(target);
        surface.Clear(new PixelRect(0, 0, surface.width, surface.height), clearColor ? color : null, clearDepth);
    }

    private static Material? s_blit;
    private static Material BlitMaterial => s_blit ??= new Material(Shader.Find(Shader.Names.Blit)!);

    public void Blit(Texture source, RenderTexture? destination, Material? material, Vector2 scale, Vector2 offset)
    {
        Record(RecordedDrawKind.Blit, null, destination, null, null, material, material?.color ?? Color.white, 0, 0);
        var surface = Target(destination);
        var mat = material ?? BlitMaterial;
        var block = new MaterialPropertyBlock();
        block.SetTexture(Material.MainTexId, source);
        float u0 = offset.x, v0 = offset.y, u1 = offset.x + scale.x, v1 = offset.y + scale.y;
        var white = Color.white;
        SoftwareRasterizer.Vertex Corner(float x, float y, float u, float v) => new(new Vector4(x, y, 0, 1), white, new Vector2(u, v), default);
        var full = new PixelRect(0, 0, surface.width, surface.height);
        var noDepth = new DepthState(false, false);
        var stencil = Stencil(mat);
        _raster.Begin(surface, full, null, mat, block, noDepth, stencil);
        _raster.Add(Corner(-1, -1, u0, v0), Corner(1, -1, u1, v0), Corner(1, 1, u1, v1));
        _raster.Add(Corner(-1, -1, u0, v0), Corner(1, 1, u1, v1), Corner(-1, 1, u0, v1));
        _raster.End();
    }

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination)
    {
        var surface = Target(source);
        var pixels = surface.Resolved();
        int w = surface.width, h = surface.height;
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
            {
                int sx = x + col, sy = y + row;
                destination[row * width + col] = (uint)sx < (uint)w && (uint)sy < (uint)h ? pixels[sy * w + sx] : default;
            }
    }

    public void CreateRenderTarget(RenderTexture texture) => Target(texture);

    public void ReleaseRenderTarget(RenderTexture texture) => _targets.Remove(texture);

    /// <summary>Render targets the device holds now (created and not yet released).</summary>
    public int renderTargetCount => _targets.Count;

    public void Forget(EngineObject asset)
    {
        if (asset is RenderTexture rt) _targets.Remove(rt);
    }

    /// <summary>The screen's pixels, bottom row first.</summary>
    public Color32 ScreenPixel(int x, int y) => _screen.Resolved()[y * screenWidth + x];

    private void Record(RecordedDrawKind kind, Camera? camera, RenderTexture? target, Renderer? renderer, Mesh? mesh,
        Material? material, Color color, float z, int queue) =>
        _draws.Add(new RecordedDraw(_sequence++, kind, camera, target, renderer, mesh, material, color, z, queue));

    private SoftwareSurface Target(RenderTexture? target)
    {
        if (target is null) return _screen;
        if (!_targets.TryGetValue(target, out var surface) || surface.samples != target.antiAliasing)
        {
            surface = new SoftwareSurface(target.width, target.height, target.antiAliasing);
            _targets[target] = surface;
        }
        return surface;
    }

    // Called by programs, on the rasteriser's threads: a render texture's surface is found (or made) and resolved
    // by one of them at a time.
    private (Color32[] pixels, int width, int height) Pixels(Texture texture)
    {
        switch (texture)
        {
            case Texture2D t:
                return (t.pixelData, t.width, t.height);
            case RenderTexture rt:
                lock (_targets) return (Target(rt).Resolved(), rt.width, rt.height);
            default:
                throw new ArgumentException($"Texture type {texture.GetType().Name} cannot be read.");
        }
    }

    private static StencilState Stencil(Material material) =>
        material.stencilCompare == CompareFunction.Disabled ? StencilState.Off
            : new StencilState(material.stencilCompare, material.stencilReference, material.stencilPass);

    private void RasterMesh(SoftwareSurface surface, PixelRect viewport, PixelRect? scissor, Matrix4x4 mvp, Mesh mesh, int subMesh,
        Material material, MaterialPropertyBlock? block, DepthState depth)
    {
        if (subMesh >= mesh.subMeshCount) return;
        var verts = mesh.vertexData;
        var colors = mesh.colorData.Length == verts.Length ? mesh.colorData : null;
        var uvs = mesh.uvData.Length == verts.Length ? mesh.uvData : null;
        var uv2s = mesh.uv2Data.Length == verts.Length ? mesh.uv2Data : null;
        var tris = mesh.TriangleData(subMesh);
        var stencil = Stencil(material);
        var white = new Color32(255, 255, 255, 255);
        // Each vertex is transformed once, however many triangles share it.
        if (_vertices.Length < verts.Length) _vertices = new SoftwareRasterizer.Vertex[Math.Max(verts.Length, _vertices.Length * 2)];
        var vertices = _vertices;
        for (int k = 0; k < verts.Length; k++)
            vertices[k] = new(mvp * new Vector4(verts[k].x, verts[k].y, verts[k].z, 1f), colors?[k] ?? white, uvs?[k] ?? default, uv2s?[k] ?? default);
        _raster.Begin(surface, viewport, scissor, material, block, depth, stencil);
        _raster.AddIndexed(vertices, tris);
        _raster.End();
    }
}
