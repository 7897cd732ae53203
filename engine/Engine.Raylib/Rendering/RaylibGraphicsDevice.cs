using Engine.Backend;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Executes the core's draw lists with our own GL programs. Draw calls are the expensive part under software
/// GL, so consecutive items of a pass that share a material and property values (colour aside, for programs
/// that multiply it into the vertex colour) are drawn as one call: small meshes are transformed into one
/// world-space buffer. That buffer is kept from frame to frame and re-uploaded only when a mesh, a matrix
/// or a colour in it changed, so static scenery costs one call and no upload. Large meshes keep their own
/// buffers, uploaded once and updated when the mesh's version moves.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private readonly GpuTextures _textures = new();
    private readonly GpuPrograms _programs;
    private readonly DeviceCopies<Mesh, MeshBuffers> _meshes = new();
    // Batch slots made up front: a scene that draws in more batches than before would otherwise make a slot in
    // the middle of play. Past these the slots grow by doubling.
    private const int StartBatchSlots = 32;
    private readonly List<BatchCache> _batchCaches = new(StartBatchSlots);
    private readonly GpuMesh _immediate = new(dynamic: true);
    private GpuVertex[] _scratch = new GpuVertex[4096];
    private ushort[] _scratchIndices = new ushort[6144];
    private readonly ReusableMeshSplitter _splitter = new();
    private int _batchSlot;

    public RaylibGraphicsDevice()
    {
        _programs = new GpuPrograms(_textures);
        _takeBuffers = TakeBuffers;
        _freeBuffers = FreeBuffers;
        MakeSpareBuffers(StartSpareBuffers);
        for (int k = 0; k < StartBatchSlots; k++) _batchCaches.Add(new BatchCache());
    }

    public int screenWidth => RL.GetRenderWidth();
    public int screenHeight => RL.GetRenderHeight();

    /// <summary>GL draw calls issued since <see cref="BeginFrame"/>.</summary>
    public int drawCalls { get; private set; }

    /// <summary>Vertices uploaded since <see cref="BeginFrame"/> (0 for a static scene after its first frame).</summary>
    public int uploadedVertices { get; private set; }

    /// <summary>Starts the counters and the batch slots of a new frame (called as the frame's rendering begins).</summary>
    public void BeginFrame()
    {
        drawCalls = 0;
        uploadedVertices = 0;
        // Batch slots that last frame did not use would otherwise keep the meshes they were built from alive.
        for (int k = _batchSlot; k < _batchCaches.Count; k++) _batchCaches[k].Forget();
        _batchSlot = 0;
        if (++_framesSinceSweep >= SweepEveryFrames)
        {
            _framesSinceSweep = 0;
            SweepCollected();
        }
    }

    private const int SweepEveryFrames = 60;
    private int _framesSinceSweep;

    /// <summary>
    /// Frees the GPU copies of meshes and textures that were dropped without being destroyed (a mesh copy made
    /// by a filter, a texture of a discarded picture); returns how many. Runs by itself once a second of frames.
    /// </summary>
    public int SweepCollected() => _meshes.Sweep(_freeBuffers) + _textures.SweepCollected();

    /// <summary>Meshes and textures with copies on the GPU.</summary>
    public int gpuAssetCount => _meshes.count + _textures.uploadedCount;

    private void FreeBuffers(MeshBuffers buffers)
    {
        foreach (var (gpu, _) in buffers.parts)
        {
            gpu.Dispose();
            _spareParts.Push(gpu);
        }
        buffers.parts.Clear();
        buffers.version = -1;
        _spareBuffers.Push(buffers);
    }

    // The records of a large mesh's GPU copy (its buffers' handles, not the buffers) are made up front for the
    // many animation frames whose copy is first made in the middle of play, and come back here when a copy is
    // freed; once they run out as many again are made at once.
    private const int StartSpareBuffers = 256;
    private readonly Stack<MeshBuffers> _spareBuffers = new(StartSpareBuffers);
    private readonly Stack<GpuMesh> _spareParts = new(StartSpareBuffers);
    private readonly Func<MeshBuffers> _takeBuffers;
    private readonly Action<MeshBuffers> _freeBuffers;
    private int _buffersMade;

    private MeshBuffers TakeBuffers()
    {
        if (_spareBuffers.Count == 0) MakeSpareBuffers(Math.Max(_buffersMade, StartSpareBuffers));
        return _spareBuffers.Pop();
    }

    private GpuMesh TakePart(bool dynamic)
    {
        if (_spareParts.Count == 0) MakeSpareBuffers(Math.Max(_buffersMade, StartSpareBuffers));
        var gpu = _spareParts.Pop();
        gpu.dynamic = dynamic;
        return gpu;
    }

    private void MakeSpareBuffers(int n)
    {
        for (int k = 0; k < n; k++)
        {
            _spareBuffers.Push(new MeshBuffers());
            _spareParts.Push(new GpuMesh(dynamic: false));
        }
        _buffersMade += n;
    }

    private sealed class MeshBuffers
    {
        public int version = -1;
        public readonly List<(GpuMesh mesh, int subMesh)> parts = new(2);
    }

    /// <summary>A batch buffer and what it was built from, to skip rebuilding an unchanged batch.</summary>
    private sealed class BatchCache
    {
        public readonly GpuMesh gpu = new(dynamic: true);
        // Room for a batch of a few dozen items from the start, doubled when a longer batch comes, so that a batch
        // that holds one more item than before does not grow its records in the middle of play.
        private const int StartItems = 16;
        public Mesh?[] meshes = new Mesh?[StartItems];
        public int[] versions = new int[StartItems];
        public int[] subMeshes = new int[StartItems];
        public Matrix4x4[] matrices = new Matrix4x4[StartItems];
        public uint[] tints = new uint[StartItems];
        public int count;

        public void Forget()
        {
            Array.Clear(meshes);
            count = 0;
        }

        public bool Matches(List<DrawItem> items, int start, int end, bool fold)
        {
            if (count != end - start) return false;
            for (int i = start, k = 0; i < end; i++, k++)
            {
                var item = items[i];
                if (!ReferenceEquals(meshes[k], item.mesh) || versions[k] != item.mesh.version || subMeshes[k] != item.subMesh
                    || !matrices[k].Equals(item.localToWorld) || tints[k] != (fold ? Pack(item.color) : 0xFFFFFFFFu))
                    return false;
            }
            return true;
        }

        public void Remember(List<DrawItem> items, int start, int end, bool fold)
        {
            count = end - start;
            if (meshes.Length < count)
            {
                int n = Math.Max(count, meshes.Length * 2);
                Array.Resize(ref meshes, n);
                Array.Resize(ref versions, n);
                Array.Resize(ref subMeshes, n);
                Array.Resize(ref matrices, n);
                Array.Resize(ref tints, n);
            }
            for (int i = start, k = 0; i < end; i++, k++)
            {
                var item = items[i];
                meshes[k] = item.mesh;
                versions[k] = item.mesh.version;
                subMeshes[k] = item.subMesh;
                matrices[k] = item.localToWorld;
                tints[k] = fold ? Pack(item.color) : 0xFFFFFFFFu;
            }
        }
    }

    public void Render(RenderPass pass)
    {
        if (pass.target == null && _screenPlain) PlainScreenPass(pass);
        BeginTarget(pass.target, pass.viewport);
        var vp = pass.viewport;
        switch (pass.clearFlags)
        {
            case CameraClearFlags.SolidColor or CameraClearFlags.Skybox:
                ClearRect(vp, true, pass.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                ClearRect(vp, false, default);
                break;
        }
        var viewProjection = pass.projection * pass.view;
        var items = pass.items;
        int i = 0;
        while (i < items.Count)
        {
            // A draw at alpha 0 leaves the picture as it is: under software GL its fill would cost as much as a visible one.
            if (DrawBatching.DrawsNothing(items[i]))
            {
                i++;
                continue;
            }
            int end = DrawBatching.BatchEnd(items, i, out bool large);
            if (large) DrawLarge(items[i], viewProjection);
            else DrawBatch(items, i, end, items[i].material.shader.tintsVertexColor, viewProjection);
            i = end;
        }
        EndTarget();
    }

    private void DrawBatch(List<DrawItem> items, int start, int end, bool fold, Matrix4x4 viewProjection)
    {
        var first = items[start];
        var program = _programs.Get(first.material);
        if (program == null) return;

        if (_batchSlot == _batchCaches.Count)
        {
            for (int k = _batchCaches.Count * 2; _batchCaches.Count < k;) _batchCaches.Add(new BatchCache());
        }
        var cache = _batchCaches[_batchSlot++];
        if (!cache.Matches(items, start, end, fold))
        {
            Build(items, start, end, fold, out int vertexCount, out int indexCount);
            cache.gpu.Upload(_scratch.AsSpan(0, vertexCount), _scratchIndices.AsSpan(0, indexCount));
            cache.Remember(items, start, end, fold);
            uploadedVertices += vertexCount;
        }
        SetState(first.material);
        _programs.Bind(program, first.material, first.properties, viewProjection, fold ? Color.white : null);
        cache.gpu.Draw();
        GpuPrograms.Unbind(program);
        drawCalls++;
    }

    private void Build(List<DrawItem> items, int start, int end, bool fold, out int vertexCount, out int indexCount)
    {
        int totalV = 0, totalI = 0;
        for (int i = start; i < end; i++)
        {
            totalV += items[i].mesh.vertexCount;
            totalI += items[i].mesh.TriangleSpan(items[i].subMesh).Length;
        }
        if (_scratch.Length < totalV) _scratch = new GpuVertex[Math.Max(totalV, _scratch.Length * 2)];
        if (_scratchIndices.Length < totalI) _scratchIndices = new ushort[Math.Max(totalI, _scratchIndices.Length * 2)];
        int vBase = 0, iBase = 0;
        for (int i = start; i < end; i++)
        {
            var item = items[i];
            var mesh = item.mesh;
            var m = item.localToWorld;
            var pos = mesh.PositionSpan();
            var cols = mesh.ColorSpan();
            var uv = mesh.UvSpan();
            var uv2 = mesh.Uv2Span();
            Color tint = fold ? item.color : Color.white;
            bool plainTint = tint.r == 1f && tint.g == 1f && tint.b == 1f && tint.a == 1f;
            uint packedTint = Pack(tint);
            for (int k = 0; k < pos.Length; k++)
            {
                var p = pos[k];
                ref var v = ref _scratch[vBase + k];
                v.x = m.m00 * p.x + m.m01 * p.y + m.m02 * p.z + m.m03;
                v.y = m.m10 * p.x + m.m11 * p.y + m.m12 * p.z + m.m13;
                v.z = m.m20 * p.x + m.m21 * p.y + m.m22 * p.z + m.m23;
                if (!uv.IsEmpty) { v.u = uv[k].x; v.v = uv[k].y; } else { v.u = 0; v.v = 0; }
                if (!uv2.IsEmpty) { v.u2 = uv2[k].x; v.v2 = uv2[k].y; } else { v.u2 = 0; v.v2 = 0; }
                v.rgba = cols.IsEmpty ? packedTint : plainTint ? Pack(cols[k]) : Pack(cols[k], tint);
            }
            var tris = mesh.TriangleSpan(item.subMesh);
            for (int t = 0; t < tris.Length; t++) _scratchIndices[iBase + t] = (ushort)(tris[t] + vBase);
            vBase += pos.Length;
            iBase += tris.Length;
        }
        vertexCount = vBase;
        indexCount = iBase;
    }

    private void DrawLarge(DrawItem item, Matrix4x4 viewProjection, bool depthTest = true)
    {
        var program = _programs.Get(item.material);
        if (program == null) return;
        var buffers = Buffers(item.mesh);
        SetState(item.material);
        if (!depthTest) Rlgl.DisableDepthTest();
        _programs.Bind(program, item.material, item.properties, viewProjection * item.localToWorld, null);
        foreach (var (gpu, sub) in buffers.parts)
        {
            if (sub != item.subMesh) continue;
            gpu.Draw();
            drawCalls++;
        }
        GpuPrograms.Unbind(program);
    }

    // A large mesh keeps its buffers; a new version is split again and written into them in place. The split
    // and the vertices are built in the device's scratch buffers and the GPU buffers grow only when the mesh
    // grows, so a large mesh that changes every frame (a big particle system) costs no garbage.
    private MeshBuffers Buffers(Mesh mesh)
    {
        var buffers = _meshes.GetOrAdd(mesh, _takeBuffers);
        if (buffers.version == mesh.version) return buffers;
        var pos = mesh.PositionSpan();
        var cols = mesh.ColorSpan();
        var uv = mesh.UvSpan();
        var uv2 = mesh.Uv2Span();
        int part = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            _splitter.Split(mesh.TriangleSpan(s), pos.Length);
            for (int c = 0; c < _splitter.chunkCount; c++)
            {
                var map = _splitter.VertexMap(c);
                if (_scratch.Length < map.Length) _scratch = new GpuVertex[Math.Max(map.Length, _scratch.Length * 2)];
                for (int k = 0; k < map.Length; k++)
                {
                    int o = map[k];
                    var p = pos[o];
                    _scratch[k] = new GpuVertex
                    {
                        x = p.x,
                        y = p.y,
                        z = p.z,
                        u = uv.IsEmpty ? 0 : uv[o].x,
                        v = uv.IsEmpty ? 0 : uv[o].y,
                        u2 = uv2.IsEmpty ? 0 : uv2[o].x,
                        v2 = uv2.IsEmpty ? 0 : uv2[o].y,
                        rgba = cols.IsEmpty ? 0xFFFFFFFFu : Pack(cols[o]),
                    };
                }
                if (part == buffers.parts.Count) buffers.parts.Add((TakePart(mesh.isDynamic || buffers.version >= 0), s));
                var gpu = buffers.parts[part].mesh;
                buffers.parts[part] = (gpu, s);
                gpu.Upload(_scratch.AsSpan(0, map.Length), _splitter.Indices(c));
                uploadedVertices += map.Length;
                part++;
            }
        }
        for (int k = buffers.parts.Count - 1; k >= part; k--)
        {
            buffers.parts[k].mesh.Dispose();
            _spareParts.Push(buffers.parts[k].mesh);
            buffers.parts.RemoveAt(k);
        }
        buffers.version = mesh.version;
        return buffers;
    }

    public void DrawImmediate(in ImmediateDraw draw)
    {
        if (draw.target == null) ScreenDrawn();
        int w = draw.target?.width ?? screenWidth, h = draw.target?.height ?? screenHeight;
        BeginTarget(draw.target, draw.viewport ?? new PixelRect(0, 0, w, h));
        if (draw.scissor is { } clip)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(clip.x, clip.y, clip.width, clip.height);
        }
        var mvp = draw.projection * draw.modelView;
        if (draw.mesh != null)
        {
            var item = new DrawItem(draw.mesh, draw.subMesh, Matrix4x4.identity, draw.material, null, null, 0, 0, 0);
            if (draw.mesh.vertexCount > DrawBatching.SmallMeshVertices)
            {
                DrawLarge(item, mvp, depthTest: false);
            }
            else
            {
                var one = new List<DrawItem> { item };
                Build(one, 0, 1, false, out int vc, out int ic);
                DrawScratch(draw.material, mvp, vc, ic);
            }
        }
        else if (draw.vertices is { Length: > 0 } v)
        {
            if (draw.mode == PrimitiveMode.Lines) DrawLines(draw.material, mvp, v);
            else DrawLoose(draw.material, mvp, v, draw.mode == PrimitiveMode.Quads);
        }
        EndTarget();
    }

    private void DrawLoose(Material material, Matrix4x4 mvp, ImmediateVertex[] v, bool quads)
    {
        int n = v.Length;
        if (_scratch.Length < n) _scratch = new GpuVertex[n];
        int indexCount = quads ? n / 4 * 6 : n / 3 * 3;
        if (_scratchIndices.Length < indexCount) _scratchIndices = new ushort[indexCount];
        for (int k = 0; k < n; k++)
            _scratch[k] = new GpuVertex { x = v[k].position.x, y = v[k].position.y, z = v[k].position.z, u = v[k].uv.x, v = v[k].uv.y, u2 = v[k].uv2.x, v2 = v[k].uv2.y, rgba = Pack(v[k].color) };
        int idx = 0;
        if (quads)
        {
            for (int q = 0; q + 3 < n; q += 4)
                foreach (var o in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3]) _scratchIndices[idx++] = (ushort)(q + o);
        }
        else
        {
            for (int t = 0; t < indexCount; t++) _scratchIndices[idx++] = (ushort)t;
        }
        DrawScratch(material, mvp, n, idx);
    }

    private void DrawScratch(Material material, Matrix4x4 mvp, int vertexCount, int indexCount)
    {
        var program = _programs.Get(material);
        if (program == null) return;
        _immediate.Upload(_scratch.AsSpan(0, vertexCount), _scratchIndices.AsSpan(0, indexCount));
        uploadedVertices += vertexCount;
        SetState(material);
        // Immediate drawing paints over the target (overlays, stamps on a photo), whatever depth it holds.
        Rlgl.DisableDepthTest();
        _programs.Bind(program, material, null, mvp, null);
        _immediate.Draw();
        GpuPrograms.Unbind(program);
        drawCalls++;
    }

    // Lines go through Raylib's own immediate batch (its default program draws vertex colours), with the
    // material colour folded into the vertices.
    private void DrawLines(Material material, Matrix4x4 mvp, ImmediateVertex[] v)
    {
        var tint = material.color;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GpuPrograms.ToNumerics(mvp));
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Begin(Raylib_cs.DrawMode.Lines);
        foreach (var p in v)
        {
            Color32 c = (Color)p.color * tint;
            Rlgl.Color4ub(c.r, c.g, c.b, c.a);
            Rlgl.Vertex3f(p.position.x, p.position.y, p.position.z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        drawCalls++;
    }

    public void Clear(RenderTexture? target, bool clearColor, bool clearDepth, Color color)
    {
        if (target == null && _screenPlain && clearColor) _plainColor = color;
        int w = target?.width ?? screenWidth, h = target?.height ?? screenHeight;
        BeginTarget(target, new PixelRect(0, 0, w, h));
        if (clearColor || clearDepth) ClearRect(new PixelRect(0, 0, w, h), clearColor, color);
        EndTarget();
    }

    public void Blit(Texture source, RenderTexture? destination, Material? material, Vector2 scale, Vector2 offset)
    {
        if (destination == null) ScreenDrawn();
        int w = destination?.width ?? screenWidth, h = destination?.height ?? screenHeight;
        BeginTarget(destination, new PixelRect(0, 0, w, h));
        var mat = material ?? BlitMaterial;
        var block = new MaterialPropertyBlock();
        block.SetTexture(MainTexId, source);
        var program = _programs.Get(mat);
        if (program != null)
        {
            float u0 = offset.x, v0 = offset.y, u1 = offset.x + scale.x, v1 = offset.y + scale.y;
            ReadOnlySpan<GpuVertex> quad =
            [
                new GpuVertex { x = -1, y = -1, u = u0, v = v0, rgba = 0xFFFFFFFFu },
                new GpuVertex { x = 1, y = -1, u = u1, v = v0, rgba = 0xFFFFFFFFu },
                new GpuVertex { x = 1, y = 1, u = u1, v = v1, rgba = 0xFFFFFFFFu },
                new GpuVertex { x = -1, y = 1, u = u0, v = v1, rgba = 0xFFFFFFFFu },
            ];
            _immediate.Upload(quad, [0, 1, 2, 0, 2, 3]);
            Rlgl.DisableDepthTest();
            SetState(mat);
            if (mat.shader.blendMode == Engine.Rendering.BlendMode.Off) Rlgl.DisableColorBlend();
            Rlgl.DisableDepthTest();
            _programs.Bind(program, mat, block, Matrix4x4.identity, null);
            _immediate.Draw();
            GpuPrograms.Unbind(program);
            drawCalls++;
        }
        EndTarget();
    }

    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static Material? s_blit;
    private static Material BlitMaterial => s_blit ??= new Material(Shader.Find(Shader.Names.Blit)!);

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> destination)
    {
        Rlgl.DrawRenderBatchActive();
        if (source is null)
        {
            ResolveScreen();
            int sw = screenWidth, sh = screenHeight;
            // Screen pixels come top row first.
            byte* data = Rlgl.ReadScreenPixels(sw, sh);
            try
            {
                var all = new ReadOnlySpan<Color32>(data, sw * sh);
                for (int row = 0; row < height; row++)
                    for (int col = 0; col < width; col++)
                    {
                        int sx = x + col, sy = y + row;
                        destination[row * width + col] = (uint)sx < (uint)sw && (uint)sy < (uint)sh ? all[(sh - 1 - sy) * sw + sx] : default;
                    }
            }
            finally
            {
                RL.MemFree(data);
            }
            return;
        }
        var target = _textures.Target(source);
        target.Resolve();
        // Texture reads come bottom row first, as our textures are stored.
        void* pixels = Rlgl.ReadTexturePixels(target.texture, source.width, source.height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        try
        {
            var all = new ReadOnlySpan<Color32>(pixels, source.width * source.height);
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col, sy = y + row;
                    destination[row * width + col] = (uint)sx < (uint)source.width && (uint)sy < (uint)source.height ? all[sy * source.width + sx] : default;
                }
        }
        finally
        {
            RL.MemFree(pixels);
        }
    }

    public void CreateRenderTarget(RenderTexture texture) => _textures.Target(texture);

    public void ReleaseRenderTarget(RenderTexture texture) => _textures.ReleaseTarget(texture);

    public void Forget(EngineObject asset)
    {
        switch (asset)
        {
            case Texture2D t:
                _textures.Forget(t);
                break;
            case RenderTexture rt:
                _textures.ReleaseTarget(rt);
                break;
            case Mesh m when _meshes.Remove(m, out var b):
                FreeBuffers(b);
                break;
        }
    }

    private void BeginTarget(RenderTexture? target, PixelRect viewport)
    {
        Rlgl.DrawRenderBatchActive();
        if (target != null) _textures.Target(target).BindForDrawing();
        else if (_screen != null && !_screenPlain) _screen.BindForDrawing();
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(viewport.x, viewport.y, viewport.width, viewport.height);
        Rlgl.DisableBackfaceCulling();
    }

    private void EndTarget()
    {
        Rlgl.DrawRenderBatchActive();
        GlFunctions.current?.Disable(Silk.NET.OpenGL.GLEnum.StencilTest);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        AlphaBlend();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    private static void ClearRect(PixelRect r, bool color, Color c)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.x, r.y, r.width, r.height);
        if (!color) Rlgl.ColorMask(false, false, false, false);
        Color32 b = c;
        Rlgl.ClearColor(b.r, b.g, b.b, b.a);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        if (GlFunctions.current is { } gl)
        {
            gl.StencilMask(0xFF);
            gl.ClearStencil(0);
            gl.Clear((uint)Silk.NET.OpenGL.GLEnum.StencilBufferBit);
        }
        if (!color) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    private static void SetState(Material material)
    {
        var shader = material.shader;
        SetStencil(material);
        Rlgl.EnableDepthTest();
        if (shader.zWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        switch (shader.blendMode)
        {
            case Engine.Rendering.BlendMode.Off:
                Rlgl.DisableColorBlend();
                break;
            case Engine.Rendering.BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                break;
            default:
                AlphaBlend();
                break;
        }
    }

    // Colour src·a + dst·(1 − a), alpha a + dst.a·(1 − a): a translucent fill over an opaque target leaves it
    // opaque, so a render texture composites afterwards as it looks (Raylib's own alpha mode weights the alpha by
    // itself, a·a, and lets an opaque target turn translucent).
    private static void AlphaBlend()
    {
        const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, Add = 0x8006;
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    private static void SetStencil(Material material)
    {
        if (GlFunctions.current is not { } gl) return;
        if (material.stencilCompare == CompareFunction.Disabled)
        {
            gl.Disable(Silk.NET.OpenGL.GLEnum.StencilTest);
            return;
        }
        gl.Enable(Silk.NET.OpenGL.GLEnum.StencilTest);
        gl.StencilMask(0xFF);
        gl.StencilFunc(material.stencilCompare switch
        {
            CompareFunction.Never => Silk.NET.OpenGL.GLEnum.Never,
            CompareFunction.Less => Silk.NET.OpenGL.GLEnum.Less,
            CompareFunction.Equal => Silk.NET.OpenGL.GLEnum.Equal,
            CompareFunction.LessEqual => Silk.NET.OpenGL.GLEnum.Lequal,
            CompareFunction.Greater => Silk.NET.OpenGL.GLEnum.Greater,
            CompareFunction.NotEqual => Silk.NET.OpenGL.GLEnum.Notequal,
            CompareFunction.GreaterEqual => Silk.NET.OpenGL.GLEnum.Gequal,
            _ => Silk.NET.OpenGL.GLEnum.Always,
        }, material.stencilReference, 0xFF);
        var pass = material.stencilPass switch
        {
            StencilOp.Zero => Silk.NET.OpenGL.GLEnum.Zero,
            StencilOp.Replace => Silk.NET.OpenGL.GLEnum.Replace,
            StencilOp.IncrementSaturate => Silk.NET.OpenGL.GLEnum.Incr,
            StencilOp.DecrementSaturate => Silk.NET.OpenGL.GLEnum.Decr,
            StencilOp.Invert => Silk.NET.OpenGL.GLEnum.Invert,
            StencilOp.IncrementWrap => Silk.NET.OpenGL.GLEnum.IncrWrap,
            StencilOp.DecrementWrap => Silk.NET.OpenGL.GLEnum.DecrWrap,
            _ => Silk.NET.OpenGL.GLEnum.Keep,
        };
        gl.StencilOp(Silk.NET.OpenGL.GLEnum.Keep, Silk.NET.OpenGL.GLEnum.Keep, pass);
    }

    // The screen's multisampled picture (null when the screen is drawn single-sampled, straight into the window).
    private GpuTarget? _screen;

    // While a frame has only cleared the whole screen (a start-up scene's first frames, a camera over nothing), it is
    // cleared straight in the window: a multisampled picture of one colour resolves to that colour. The first draw,
    // or a clear of part of the screen, moves the frame into the multisampled picture, cleared to the colour so far.
    private bool _screenPlain;
    private Color _plainColor;

    // Whether a displayed frame was begun before this one: the first is shown as soon as it is drawn, so nothing is
    // made ready in it.
    private bool _framesBegun, _pastFirstFrame;

    // How far the screen's multisampled picture has been made ready in frames that only cleared: 0 not at all, 1 made,
    // cleared and drawn into, 2 resolved once too.
    private int _screenReadiness;

    /// <summary>
    /// Starts a displayed frame, cleared to black: the screen's multisampled picture is made (again, if the window's
    /// size or the quality setting changed) when the frame first draws something, or earlier, at the end of a frame
    /// that only cleared (<see cref="Present"/>).
    /// </summary>
    public void BeginWindowFrame()
    {
        int w = screenWidth, h = screenHeight, samples = QualitySettings.antiAliasing;
        if (_screen != null && (_screen.width != w || _screen.height != h || _screen.requestedSamples != samples))
        {
            _screen.Dispose();
            _screen = null;
            _screenReadiness = 0;
        }
        _pastFirstFrame = _framesBegun;
        _framesBegun = true;
        _screenPlain = samples > 1 && GlFunctions.current != null && w > 0 && h > 0;
        _plainColor = Color.black;
        Clear(null, true, true, Color.black);
    }

    // A camera pass onto the screen of a frame that is still plain: one that only clears the whole screen keeps it so.
    private void PlainScreenPass(RenderPass pass)
    {
        var vp = pass.viewport;
        bool whole = vp.x <= 0 && vp.y <= 0 && vp.x + vp.width >= screenWidth && vp.y + vp.height >= screenHeight;
        if (pass.items.Count > 0 || (!whole && pass.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox))
        {
            ScreenDrawn();
            return;
        }
        if (pass.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) _plainColor = pass.backgroundColor;
    }

    // Something is drawn on the screen: a plain frame goes on in the multisampled picture, cleared to its colour.
    private void ScreenDrawn()
    {
        if (!_screenPlain) return;
        _screenPlain = false;
        int w = screenWidth, h = screenHeight;
        if (_screen == null)
        {
            _screen = GpuTarget.Create(w, h, QualitySettings.antiAliasing, withTexture: false);
            if (_screen.samples == 1)
            {
                _screen.Dispose();
                _screen = null;
                return;
            }
        }
        Clear(null, true, true, _plainColor);
    }

    /// <summary>
    /// Resolves the screen's picture into the window before the frame is shown. At the end of a frame that only cleared,
    /// other than the first, the multisampled picture is made ready for the first frame that draws.
    /// </summary>
    public void Present()
    {
        ResolveScreen();
        if (!_screenPlain || !_pastFirstFrame) return;
        // The start-up scene has one such frame before the next scene draws: what is left of the making ready is done
        // in it.
        while (_screenReadiness < 2) MakeScreenReady();
    }

    // The screen's picture into the window (before the frame is shown or the screen is read).
    private void ResolveScreen()
    {
        if (!_screenPlain) _screen?.Resolve(into: 0);
    }

    // The first use of the screen's multisampled picture costs the driver far more than any later frame (under the
    // virtual screen's software GL: making the buffers, then the first clear, draw and resolve, 40 to 60 ms all told,
    // whatever the size of what is drawn), and it cannot be done on another thread. A frame that only clears (a start-up
    // scene waiting for its next scene) has the time: the picture is made, cleared and drawn into, then resolved into
    // the window once, and the window, which held the frame's one colour, is cleared to it again, so the frame shows
    // what it showed. The first frame that draws then finds it all done.
    private void MakeScreenReady()
    {
        int w = screenWidth, h = screenHeight;
        var whole = new PixelRect(0, 0, w, h);
        if (_screenReadiness == 1)
        {
            _screenReadiness = 2;
            Rlgl.DrawRenderBatchActive();
            _screen?.Resolve(into: 0);
            Rlgl.DisableFramebuffer();
            ClearRect(whole, true, _plainColor);
            return;
        }
        _screenReadiness = 1;
        if (_screen == null)
        {
            _screen = GpuTarget.Create(w, h, QualitySettings.antiAliasing, withTexture: false);
            if (_screen.samples == 1)
            {
                _screen.Dispose();
                _screen = null;
                _screenReadiness = 2;
                return;
            }
        }
        Rlgl.DrawRenderBatchActive();
        _screen.BindForDrawing();
        Rlgl.Viewport(0, 0, w, h);
        ClearRect(whole, true, _plainColor);
        DrawReadyTriangle(_readyMaterial ??= new Material(Shader.Find(Shader.Names.VertexColorTransparent)!));
        EndTarget();
    }

    // The program most of the app's art draws with (vertex-coloured meshes), compiled and first drawn with here.
    private Material? _readyMaterial;

    // A small triangle in the bottom-left corner of the bound target, drawn as a camera's draw of the material is.
    private void DrawReadyTriangle(Material material)
    {
        var program = _programs.Get(material);
        if (program == null) return;
        ReadOnlySpan<GpuVertex> corner =
        [
            new GpuVertex { x = -1, y = -1, rgba = 0xFFFFFFFFu },
            new GpuVertex { x = -0.99f, y = -1, rgba = 0xFFFFFFFFu },
            new GpuVertex { x = -1, y = -0.99f, rgba = 0xFFFFFFFFu },
        ];
        _immediate.Upload(corner, [0, 1, 2]);
        SetState(material);
        _programs.Bind(program, material, null, Matrix4x4.identity, material.shader.tintsVertexColor ? Color.white : null);
        _immediate.Draw();
        GpuPrograms.Unbind(program);
    }

    /// <summary>Samples per pixel of the screen's picture now (1 when drawn straight into the window).</summary>
    public int screenSamples => _screen?.samples ?? 1;

    /// <summary>Samples per pixel of a render texture's target on this GPU (its request, clamped to what the driver offers).</summary>
    public int TargetSamples(RenderTexture texture) => _textures.Target(texture).samples;

    private static uint Pack(Color32 c) => (uint)(c.r | (c.g << 8) | (c.b << 16) | (c.a << 24));

    private static uint Pack(Color c) => Pack((Color32)c);

    private static uint Pack(Color32 c, Color tint) => Pack(new Color32(
        Channel(c.r, tint.r), Channel(c.g, tint.g), Channel(c.b, tint.b), Channel(c.a, tint.a)));

    private static byte Channel(byte value, float scale) => (byte)Math.Clamp(value * scale + 0.5f, 0f, 255f);

    public void Dispose()
    {
        foreach (var b in _batchCaches) b.gpu.Dispose();
        _batchCaches.Clear();
        _immediate.Dispose();
        _meshes.Clear(_freeBuffers);
        _programs.Dispose();
        _textures.Dispose();
        _screen?.Dispose();
        _screen = null;
    }
}
