using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as coloured quads, textured when its
/// material has a texture. It sorts like any renderer: by material queue, then by depth (the particles' z).
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static Material? s_default;

    private readonly Mesh _mesh = new() { name = "Particles" };
    // The mesh's own arrays, written in place each frame. They hold room for more quads than are alive, so the
    // count can go up and down without new arrays; the spare quads are folded onto one point and draw nothing.
    private Vector3[] _vertices = [];
    private Color32[] _colors = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private int _live;
    private ParticleSystem? _system;
    private int _builtFrame = -1;
    // When more than a quarter of the room was last in use, and whether the quads are folded away (none alive).
    private double _busyAt;
    private bool _folded;

    /// <summary>
    /// How long room for more quads is kept while most of it idles (none alive included) before it is given back:
    /// an emitter that puffs every few seconds keeps its arrays from one puff to the next.
    /// </summary>
    internal const double IdleSeconds = 30.0;

    /// <summary>The room an emitter is made with and keeps: a pour of loose dirt fits in it from the start.</summary>
    internal const int StartQuads = 32;

    public ParticleSystemRenderer()
    {
        _mesh.MarkDynamic();
        sharedMaterial = DefaultMaterial;
        // Made with the component (a pool's fill) and held by its mesh, folded away, so that the first pour, switched
        // on in play, takes no room.
        Resize(StartQuads);
        _mesh.AdoptArrays(_vertices, _colors, _uv, _triangles, default);
        _folded = true;
    }

    /// <summary>Untextured vertex colours with alpha.</summary>
    public static Material DefaultMaterial =>
        s_default ??= new Material(Shader.Get(Shader.Names.VertexColorTransparent)) { name = "Particles-Default" };

    /// <summary>The quads as last laid out (world space).</summary>
    internal Mesh mesh => _mesh;

    // The quads are laid out in world space already.
    internal override Matrix4x4 WorldMatrix() => Matrix4x4.identity;

    internal override bool TryLocalBounds(out Bounds bounds)
    {
        Rebuild();
        bounds = _mesh.bounds;
        return _live > 0;
    }

    internal override void CollectDraws(List<DrawItem> items, ref int order)
    {
        Rebuild();
        if (_live == 0) return;
        AddMeshDraws(items, ref order, _mesh, Matrix4x4.identity);
    }

    private void Rebuild()
    {
        if (_builtFrame == Time.frameCount) return;
        _builtFrame = Time.frameCount;
        if (_system is null || _system.isDestroyed) _system = GetComponent<ParticleSystem>();
        int count = _system?.particleCount ?? 0;
        double now = Time.unscaledTimeAsDouble;
        int capacity = _vertices.Length / 4;
        bool idleLong = now - _busyAt > IdleSeconds;
        if (count == 0)
        {
            _live = 0;
            if (idleLong && capacity > StartQuads)
            {
                Resize(StartQuads);
                _folded = false;
            }
            if (!_folded)
            {
                Array.Clear(_vertices);
                Array.Clear(_colors);
                _mesh.AdoptArrays(_vertices, _colors, _uv, _triangles, default);
                _folded = true;
            }
            return;
        }
        _folded = false;
        // Start with room for a pour, grow by half again, and give room back (never below the start) only when most
        // of it has idled a while (none alive included), so that an emitter filling up takes its arrays once, and a
        // count that wavers from frame to frame, or puffs now and then, settles on one size.
        if (count > capacity) Resize(Math.Max(count, capacity * 3 / 2));
        else if (count < capacity / 4 && idleLong && capacity > StartQuads) Resize(Math.Max(count, StartQuads));
        if (count >= _vertices.Length / 16) _busyAt = now;
        _live = _system!.WriteQuads(_vertices, _colors);

        var min = _vertices[0];
        var max = min;
        for (int i = 0; i < _live * 4; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        for (int i = _live * 4; i < _vertices.Length; i++)
        {
            _vertices[i] = min;
            _colors[i] = default;
        }
        var bounds = new Bounds();
        bounds.SetMinMax(min, max);
        _mesh.AdoptArrays(_vertices, _colors, _uv, _triangles, bounds);
    }

    private void Resize(int quads)
    {
        _vertices = new Vector3[quads * 4];
        _colors = new Color32[quads * 4];
        _uv = new Vector2[quads * 4];
        _triangles = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, t = q * 6;
            _uv[v] = new Vector2(0f, 0f);
            _uv[v + 1] = new Vector2(1f, 0f);
            _uv[v + 2] = new Vector2(1f, 1f);
            _uv[v + 3] = new Vector2(0f, 1f);
            _triangles[t] = v;
            _triangles[t + 1] = v + 1;
            _triangles[t + 2] = v + 2;
            _triangles[t + 3] = v;
            _triangles[t + 4] = v + 2;
            _triangles[t + 5] = v + 3;
        }
    }
}
