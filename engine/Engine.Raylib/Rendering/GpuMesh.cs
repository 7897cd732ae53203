using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

/// <summary>The interleaved vertex the backend uploads: position, uv, uv2 and an 8-bit colour (32 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public float x, y, z;
    public float u, v;
    public float u2, v2;
    public uint rgba;

    public const int Size = 32;
}

/// <summary>
/// One vertex array on the GPU: an interleaved vertex buffer and a 16-bit index buffer, which grow when
/// a larger upload comes and are otherwise updated in place.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _vertexCapacity;
    private int _indexCapacity;
    private bool _dynamic;

    public GpuMesh(bool dynamic)
    {
        _dynamic = dynamic;
    }

    /// <summary>
    /// Whether the buffers are made for frequent updates (with head-room); read when they are next made, so a
    /// copy taken from a pool is told before its first upload.
    /// </summary>
    public bool dynamic
    {
        get => _dynamic;
        set => _dynamic = value;
    }

    public int indexCount { get; private set; }

    /// <summary>Mesh version this copy was made from (for cached meshes).</summary>
    public int version = -1;

    public void Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        indexCount = indices.Length;
        if (vertices.Length == 0 || indices.Length == 0) return;
        if (_vao == 0 || vertices.Length > _vertexCapacity || indices.Length > _indexCapacity)
        {
            Release();
            // Some head-room, so that a dynamic batch that grows a little does not reallocate every frame.
            _vertexCapacity = _dynamic ? Math.Max(vertices.Length + vertices.Length / 4, 64) : vertices.Length;
            _indexCapacity = _dynamic ? Math.Max(indices.Length + indices.Length / 4, 96) : indices.Length;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            // The buffers are made without contents (the upload below fills them), so growing costs no garbage.
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * GpuVertex.Size, _dynamic);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, GpuVertex.Size, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, GpuVertex.Size, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(5, 2, GlFloat, false, GpuVertex.Size, 20);
            Rlgl.EnableVertexAttribute(5);
            Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, GpuVertex.Size, 28);
            Rlgl.EnableVertexAttribute(3);
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * 2, _dynamic);
            Rlgl.DisableVertexArray();
        }
        fixed (GpuVertex* v = vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, v, vertices.Length * GpuVertex.Size, 0);
        }
        Rlgl.EnableVertexArray(_vao);
        fixed (ushort* i = indices)
        {
            Rlgl.UpdateVertexBufferElements(_ebo, i, indices.Length * 2, 0);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Issues one draw of the whole index list; the program and uniforms must be set.</summary>
    public void Draw()
    {
        if (_vao == 0 || indexCount == 0) return;
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = _ebo = 0;
    }

    public void Dispose() => Release();
}
