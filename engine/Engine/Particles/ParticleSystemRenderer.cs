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
    private readonly List<Vector3> _vertices = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _triangles = new();
    private ParticleSystem? _system;
    private int _builtFrame = -1;

    public ParticleSystemRenderer()
    {
        _mesh.MarkDynamic();
        sharedMaterial = DefaultMaterial;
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
        return _mesh.vertexCount > 0;
    }

    internal override void CollectDraws(List<DrawItem> items, ref int order)
    {
        Rebuild();
        if (_mesh.vertexCount == 0) return;
        AddMeshDraws(items, ref order, _mesh, Matrix4x4.identity);
    }

    private void Rebuild()
    {
        if (_builtFrame == Time.frameCount) return;
        _builtFrame = Time.frameCount;
        if (_system is null || _system.isDestroyed) _system = GetComponent<ParticleSystem>();
        if (_system is null || _system.BuildQuads(_vertices, _colors, _uv, _triangles) == 0)
        {
            if (_mesh.vertexCount > 0) _mesh.Clear();
            return;
        }
        _mesh.Clear();
        _mesh.SetVertices(_vertices);
        _mesh.SetColors(_colors);
        _mesh.SetUVs(0, _uv);
        _mesh.SetTriangles(_triangles, 0);
    }
}
