using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Canvas;

/// <summary>
/// Plugs the canvases into the frame: before the cameras render, marked layouts are rebuilt, screen canvases
/// fitted and every canvas's batches brought up to date; canvases on a camera draw in that camera's pass (after
/// its scene), overlays after every camera, all in ascending sorting order. Installed by the first canvas.
/// </summary>
public static class CanvasSystem
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Canvas> SortedCanvases = new();
    private static bool s_installed;
    private static Action<Camera>? s_postRender;
    private static int s_updatedFrame = -1;

    /// <summary>Raised by changes that reshape canvas trees (groups, nesting); canvases walk their trees again.</summary>
    internal static int structureVersion;

    /// <summary>Every enabled canvas, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> canvases => Canvases;

    /// <summary>Draw calls made by every canvas in the last frame.</summary>
    public static int drawCalls { get; private set; }

    internal static void Register(Canvas canvas)
    {
        EnsureInstalled();
        if (!Canvases.Contains(canvas)) Canvases.Add(canvas);
        structureVersion++;
    }

    internal static void Unregister(Canvas canvas)
    {
        Canvases.Remove(canvas);
        structureVersion++;
    }

    private static void EnsureInstalled()
    {
        if (s_installed) return;
        s_installed = true;
        EngineRuntime.AddSystem(new Prepare());
        EngineRuntime.AddSystem(new Overlay());
    }

    /// <summary>Rebuilds layouts, fits root canvases and builds every canvas's batches (once per frame unless forced).</summary>
    internal static void UpdateAll()
    {
        Canvases.RemoveAll(c => c.isDestroyed);
        LayoutRebuilder.RebuildMarked();
        foreach (var c in Canvases)
            if (c.isActiveAndEnabled) c.FitToScreen();
        LayoutRebuilder.RebuildMarked();
        foreach (var c in Canvases)
            if (c.isActiveAndEnabled && ReferenceEquals(c.drawingCanvas, c)) c.batcher.Update();
        s_updatedFrame = Time.frameCount;
    }

    /// <summary>Brings the canvases up to date unless that was done this frame already.</summary>
    internal static void EnsureUpdated()
    {
        if (s_updatedFrame != Time.frameCount) UpdateAll();
    }

    /// <summary>The canvases that draw on their own, sorted by sorting order (ties: the order they were enabled).</summary>
    internal static List<Canvas> Sorted()
    {
        SortedCanvases.Clear();
        foreach (var c in Canvases)
            if (c.isActiveAndEnabled && ReferenceEquals(c.drawingCanvas, c)) SortedCanvases.Add(c);
        SortedCanvases.Sort(static (a, b) =>
        {
            int x = a.sortingOrder.CompareTo(b.sortingOrder);
            return x != 0 ? x : a.enableOrder.CompareTo(b.enableOrder);
        });
        return SortedCanvases;
    }

    private static void DrawOverlays()
    {
        int calls = 0;
        foreach (var c in Sorted())
            if (c.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay) calls += c.batcher.DrawOverlay();
        drawCalls += calls;
    }

    private static void DrawForCamera(Camera camera)
    {
        foreach (var c in Sorted())
        {
            var root = c.rootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceOverlay) continue;
            var cam = root.renderMode == RenderMode.ScreenSpaceCamera ? root.worldCamera : root.worldCamera ?? Camera.main;
            if (!ReferenceEquals(cam, camera)) continue;
            if ((camera.cullingMask & (1 << (c.sceneObject.layer & 31))) == 0) continue;
            drawCalls += c.batcher.DrawInCamera(camera);
        }
    }

    private static void Reset()
    {
        Canvases.Clear();
        SortedCanvases.Clear();
        s_installed = false;
        s_updatedFrame = -1;
        if (s_postRender != null) Camera.onPostRender -= s_postRender;
        s_postRender = null;
        LayoutRebuilder.Reset();
        EventSystem.ResetAll();
    }

    private sealed class Prepare : IEngineSystem
    {
        public int Order => -100;

        public void Render()
        {
            drawCalls = 0;
            UpdateAll();
            // Hooked only while a canvas draws in a camera's pass (each raise of the hook costs an allocation),
            // and again every frame: installing rendering after the first canvas clears the camera hooks.
            s_postRender ??= DrawForCamera;
            Camera.onPostRender -= s_postRender;
            foreach (var c in Canvases)
                if (c.isActiveAndEnabled && c.renderMode != RenderMode.ScreenSpaceOverlay)
                {
                    Camera.onPostRender += s_postRender;
                    break;
                }
        }

        public void OnReset() => CanvasSystem.Reset();
    }

    private sealed class Overlay : IEngineSystem
    {
        public int Order => 100;

        public void Render() => DrawOverlays();
    }
}

/// <summary>
/// Turns one canvas's graphics into as few meshes as it can. Graphics are taken in hierarchy order; one that
/// overlaps no earlier graphic of another texture, material or clip may move back to join an earlier batch of
/// its own kind, so a screen of controls draws in a handful of calls. Nothing is rebuilt while no graphic,
/// matrix, group or clip changed.
/// </summary>
internal sealed class CanvasBatcher
{
    internal struct Entry
    {
        public Graphic graphic;
        public float alpha;
        public bool blocksRaycasts;
        public Rect clip;
        public bool clipped;
        public Matrix4x4 matrix;
        public int meshVersion;
        public Rect bounds;
    }

    private sealed class Batch
    {
        public Texture texture = null!;
        public Material material = null!;
        public bool clipped;
        public Rect clip;
        public readonly Mesh mesh = new() { name = "Canvas batch" };

        // The batch's own vertex arrays, which its mesh adopts: rewritten in place while the batch keeps its size, so
        // a canvas whose text changes every frame allocates nothing more than its text's own layout.
        public Vector3[] positions = [];
        public Color32[] colors = [];
        public Vector2[] uvs = [];
        public int[] indices = [];
    }

    private readonly Canvas _canvas;
    private List<Entry> _entries = new();
    private List<Entry> _scratch = new();
    private readonly List<Batch> _batches = new();
    private int _batchCount;
    private bool _dirty = true;
    private int _structure = -1;
    private int[] _order = [];
    private int[] _depth = [];
    private int[] _key = [];
    private readonly List<(Texture texture, Material material, bool clipped, Rect clip)> _keys = new();
    private static readonly Dictionary<Texture, Material> Materials = new(ReferenceEqualityComparer.Instance);

    public CanvasBatcher(Canvas canvas) => _canvas = canvas;

    /// <summary>The graphics of this canvas in drawing order, as of the last update.</summary>
    internal List<Entry> entries => _entries;

    public int drawCalls { get; private set; }

    /// <summary>Times the batches were rebuilt (for tests and the benchmark).</summary>
    public int rebuilds { get; private set; }

    public void MarkDirty() => _dirty = true;

    public void Update()
    {
        bool changed = _dirty || _structure != CanvasSystem.structureVersion;
        _structure = CanvasSystem.structureVersion;
        _scratch.Clear();
        float scale = _canvas.rootCanvas.scaleFactor;
        Walk(_canvas.transform, 1f, true, default, false, true, scale);
        if (_scratch.Count != _entries.Count) changed = true;
        // Text of a new size rebuilds the font atlas, which moves every glyph and the white texel of plain
        // shapes: what was built before that in this pass is built again.
        int atlas = Font.defaultFont.version;
        for (int i = 0; i < _scratch.Count; i++)
        {
            _scratch[i].graphic.CheckExternalChanges();
            _scratch[i].graphic.Mesh();
        }
        if (atlas != Font.defaultFont.version)
            foreach (var e in _scratch)
            {
                e.graphic.CheckExternalChanges();
                e.graphic.Mesh();
            }
        for (int i = 0; i < _scratch.Count; i++)
        {
            var e = _scratch[i];
            var g = e.graphic;
            g.AdvanceTint();
            g.Mesh();
            e.meshVersion = g.meshVersion;
            e.matrix = g.transform.localToWorldMatrix;
            e.bounds = g.rectTransform.worldRect;
            _scratch[i] = e;
            if (changed) continue;
            var old = _entries[i];
            if (!ReferenceEquals(old.graphic, g) || old.meshVersion != e.meshVersion || old.alpha != e.alpha || old.clipped != e.clipped
                || old.clip != e.clip || old.blocksRaycasts != e.blocksRaycasts || !SameMatrix(old.matrix, e.matrix))
                changed = true;
        }
        (_entries, _scratch) = (_scratch, _entries);
        for (int i = 0; i < _entries.Count; i++) _entries[i].graphic.depth = i;
        if (!changed) return;
        _dirty = false;
        Rebuild();
    }

    private static bool SameMatrix(in Matrix4x4 a, in Matrix4x4 b)
    {
        for (int i = 0; i < 16; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private void Walk(Transform t, float alpha, bool blocks, Rect clip, bool clipped, bool isRoot, float scale)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;
        var components = so.components;
        if (!isRoot)
            foreach (var c in components)
                if (c is Canvas { isActiveAndEnabled: true, overrideSorting: true }) return;
        foreach (var c in components)
            if (c is CanvasGroup { isActiveAndEnabled: true } g)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            }
        Mask? mask = null;
        foreach (var c in components)
        {
            if (c is Mask { isActiveAndEnabled: true } m) mask = m;
            if (c is not Graphic { isActiveAndEnabled: true } graphic || t is not RectTransform) continue;
            if (graphic is Text text) text.scaleFactor = scale;
            _scratch.Add(new Entry { graphic = graphic, alpha = alpha, blocksRaycasts = blocks, clip = clip, clipped = clipped });
        }
        if (mask != null && t is RectTransform rt)
        {
            if (!mask.showMaskGraphic)
                for (int i = _scratch.Count - 1; i >= 0 && ReferenceEquals(_scratch[i].graphic.sceneObject, so); i--)
                {
                    var e = _scratch[i];
                    e.alpha = 0f;
                    _scratch[i] = e;
                }
            var r = rt.worldRect;
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.isDestroyed) Walk(child, alpha, blocks, clip, clipped, false, scale);
        }
    }

    private static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Max(MathF.Max(a.xMin, b.xMin), MathF.Min(a.xMax, b.xMax)),
            MathF.Max(MathF.Max(a.yMin, b.yMin), MathF.Min(a.yMax, b.yMax)));

    internal static Material DefaultMaterial(Texture texture)
    {
        if (!Materials.TryGetValue(texture, out var m) || m.isDestroyed)
        {
            m = new Material(Shader.Get(Shader.Names.Sprite)) { name = "Canvas", mainTexture = texture };
            Materials[texture] = m;
        }
        return m;
    }

    private void Rebuild()
    {
        rebuilds++;
        int n = _entries.Count;
        if (_order.Length < n) { _order = new int[n * 2]; _depth = new int[n * 2]; _key = new int[n * 2]; }
        _keys.Clear();
        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.alpha <= 0f || e.graphic.Mesh().currentIndexCount == 0) continue;
            if (e.clipped && (!e.bounds.Overlaps(e.clip) || e.clip.width <= 0 || e.clip.height <= 0)) continue;
            var g = e.graphic;
            var texture = g.mainTexture;
            var material = g.material ?? DefaultMaterial(texture);
            var key = (texture, material, e.clipped, e.clipped ? e.clip : default);
            int k = _keys.IndexOf(key);
            if (k < 0) { k = _keys.Count; _keys.Add(key); }
            // Deeper than every earlier overlapping graphic of another kind; no shallower than those of its own kind.
            int depth = 0;
            for (int j = 0; j < kept; j++)
            {
                int other = _order[j];
                if (!_entries[other].bounds.Overlaps(e.bounds)) continue;
                int d = _key[j] == k ? _depth[j] : _depth[j] + 1;
                if (d > depth) depth = d;
            }
            _order[kept] = i;
            _depth[kept] = depth;
            _key[kept] = k;
            kept++;
        }
        // Stable sort by (depth, kind): insertion sort keeps equal keys in hierarchy order.
        for (int a = 1; a < kept; a++)
        {
            int o = _order[a], d = _depth[a], k = _key[a];
            int b = a - 1;
            while (b >= 0 && (_depth[b] > d || (_depth[b] == d && _key[b] > k)))
            {
                _order[b + 1] = _order[b]; _depth[b + 1] = _depth[b]; _key[b + 1] = _key[b];
                b--;
            }
            _order[b + 1] = o; _depth[b + 1] = d; _key[b + 1] = k;
        }

        _batchCount = 0;
        bool snap = _canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay && _canvas.pixelPerfect;
        int start = 0;
        while (start < kept)
        {
            int k = _key[start];
            int end = start;
            while (end < kept && _key[end] == k) end++;
            // One mesh holds at most 65,535 vertices; a longer run is split.
            int from = start;
            while (from < end)
            {
                int to = from, vertices = 0, indices = 0;
                while (to < end)
                {
                    var vh = _entries[_order[to]].graphic.Mesh();
                    if (vertices > 0 && vertices + vh.currentVertCount > 65535) break;
                    vertices += vh.currentVertCount;
                    indices += vh.currentIndexCount;
                    to++;
                }
                if (to == from) to++;
                var batch = NextBatch();
                (batch.texture, batch.material, batch.clipped, batch.clip) = _keys[k];
                if (batch.positions.Length != vertices)
                {
                    batch.positions = new Vector3[vertices];
                    batch.colors = new Color32[vertices];
                    batch.uvs = new Vector2[vertices];
                }
                if (batch.indices.Length != indices) batch.indices = new int[indices];
                int vertex = 0, index = 0;
                var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
                var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
                for (int i = from; i < to; i++)
                    Append(_entries[_order[i]], batch, snap, ref vertex, ref index, ref min, ref max);
                var mesh = batch.mesh;
                mesh.indexFormat = vertices > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16;
                var bounds = vertices > 0 ? new Bounds((min + max) * 0.5f, max - min) : default;
                mesh.AdoptArrays(batch.positions, batch.colors, batch.uvs, batch.indices, bounds);
                from = to;
            }
            start = end;
        }
    }

    private static void Append(in Entry e, Batch batch, bool snap, ref int vertex, ref int index, ref Vector3 min, ref Vector3 max)
    {
        var vh = e.graphic.Mesh();
        int baseIndex = vertex;
        var tint = e.graphic.tint;
        float alpha = e.alpha;
        bool plain = tint == Color.white && alpha >= 1f;
        var m = e.matrix;
        foreach (var v in vh.vertices)
        {
            var p = m.MultiplyPoint3x4(v.position);
            if (snap) p = new Vector3(MathF.Round(p.x), MathF.Round(p.y), p.z);
            batch.positions[vertex] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            if (plain) batch.colors[vertex] = v.color;
            else
            {
                var c = (Color)v.color * tint;
                c.a *= alpha;
                batch.colors[vertex] = (Color32)c;
            }
            batch.uvs[vertex] = v.uv0;
            vertex++;
        }
        foreach (var i in vh.indices) batch.indices[index++] = baseIndex + i;
    }

    private Batch NextBatch()
    {
        if (_batchCount == _batches.Count) _batches.Add(new Batch());
        return _batches[_batchCount++];
    }

    /// <summary>Draws an overlay canvas into the screen; returns the draw calls made.</summary>
    public int DrawOverlay()
    {
        var device = Graphics.device;
        int w = device.screenWidth, h = device.screenHeight;
        var projection = Matrix4x4.Ortho(0, w, 0, h, -10000f, 10000f);
        for (int i = 0; i < _batchCount; i++)
        {
            var b = _batches[i];
            PixelRect? scissor = b.clipped ? ToPixels(b.clip) : null;
            device.DrawImmediate(new ImmediateDraw
            {
                target = null,
                projection = projection,
                modelView = Matrix4x4.identity,
                material = b.material,
                mesh = b.mesh,
                scissor = scissor,
            });
        }
        drawCalls = _batchCount;
        return _batchCount;
    }

    /// <summary>Draws a camera's canvas in that camera's pass (the camera's matrices and target are current).</summary>
    public int DrawInCamera(Camera camera)
    {
        var device = Graphics.device;
        for (int i = 0; i < _batchCount; i++)
        {
            var b = _batches[i];
            PixelRect? scissor = null;
            if (b.clipped)
            {
                var a = camera.WorldToScreenPoint(new Vector3(b.clip.xMin, b.clip.yMin, _canvas.transform.position.z));
                var c = camera.WorldToScreenPoint(new Vector3(b.clip.xMax, b.clip.yMax, _canvas.transform.position.z));
                scissor = ToPixels(Rect.MinMaxRect(MathF.Min(a.x, c.x), MathF.Min(a.y, c.y), MathF.Max(a.x, c.x), MathF.Max(a.y, c.y)));
            }
            device.DrawImmediate(new ImmediateDraw
            {
                target = RenderTexture.active,
                projection = GL.projection,
                modelView = GL.modelView,
                material = b.material,
                mesh = b.mesh,
                scissor = scissor,
                viewport = GL.ViewportFor(RenderTexture.active),
            });
        }
        drawCalls = _batchCount;
        return _batchCount;
    }

    private static PixelRect ToPixels(Rect r)
    {
        int x0 = (int)MathF.Floor(r.xMin), y0 = (int)MathF.Floor(r.yMin);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
