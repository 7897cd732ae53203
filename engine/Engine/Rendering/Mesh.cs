namespace Engine.Rendering;

public enum IndexFormat { UInt16, UInt32 }

/// <summary>
/// Triangle geometry: positions, per-vertex colours and two uv sets, and one triangle list per sub-mesh.
/// Every edit bumps <see cref="version"/>; a backend keeps the uploaded copy until the version moves.
/// </summary>
public sealed class Mesh : EngineObject, IDestroyable
{
    void IDestroyable.OnDestroyed() => Graphics.device.Forget(this);

    private Vector3[] _vertices = [];
    private bool _adopted;   // _vertices belongs to whoever handed it over (AdoptArrays): never written in place
    private Vector3[] _normals = [];
    private Color32[] _colors = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private int[][] _triangles = [[]];
    private Bounds _bounds;

    public Mesh()
    {
        name = "";
    }

    /// <summary>Bumped by every change to the geometry.</summary>
    public int version { get; private set; } = 1;

    /// <summary>Set by <see cref="MarkDynamic"/>: the backend keeps this mesh in buffers made for frequent updates.</summary>
    public bool isDynamic { get; private set; }

    /// <summary>Our meshes always keep their CPU copy.</summary>
    public bool isReadable => true;

    /// <summary>
    /// UInt16 limits a mesh to 65,535 vertices in the app's own data; the backend splits larger UInt32
    /// meshes as it needs.
    /// </summary>
    public IndexFormat indexFormat { get; set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            int before = _vertices.Length;
            _vertices = value is null ? [] : (Vector3[])value.Clone();
            _adopted = false;
            // Fewer vertices than the triangles point at would make the device read past the vertex buffer:
            // those triangle lists are dropped, and the caller sets new ones (as after Clear).
            if (_vertices.Length < before)
                for (int s = 0; s < _triangles.Length; s++)
                    if (Array.Exists(_triangles[s], i => i >= _vertices.Length)) _triangles[s] = [];
            Changed();
            RecalculateBounds();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = CheckLength(value, "normals");
            Changed();
        }
    }

    public Color[] colors
    {
        get => _colors.Select(c => (Color)c).ToArray();
        set
        {
            _colors = CheckLength(value, "colors").Select(c => (Color32)c).ToArray();
            Changed();
        }
    }

    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set
        {
            _colors = CheckLength(value, "colors32");
            Changed();
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = CheckLength(value, "uv");
            Changed();
        }
    }

    public Vector2[] uv2
    {
        get => (Vector2[])_uv2.Clone();
        set
        {
            _uv2 = CheckLength(value, "uv2");
            Changed();
        }
    }

    /// <summary>The triangles of every sub-mesh, joined. Setting it makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get => _triangles.SelectMany(t => t).ToArray();
        set
        {
            var tris = value ?? [];
            CheckTriangles(tris);
            _triangles = [(int[])tris.Clone()];
            Changed();
        }
    }

    public int subMeshCount
    {
        get => _triangles.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            var resized = new int[value][];
            for (int i = 0; i < value; i++) resized[i] = i < _triangles.Length ? _triangles[i] : [];
            _triangles = resized;
            Changed();
        }
    }

    public int[] GetTriangles(int submesh) => (int[])Sub(submesh).Clone();
    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true)
    {
        Sub(submesh);
        CheckTriangles(triangles);
        _triangles[submesh] = (int[])triangles.Clone();
        Changed();
        if (calculateBounds) RecalculateBounds();
    }

    public void SetTriangles(List<int> triangles, int submesh, bool calculateBounds = true) =>
        SetTriangles(triangles.ToArray(), submesh, calculateBounds);

    public void SetVertices(List<Vector3> vertices) => this.vertices = vertices.ToArray();

    /// <summary>
    /// Replaces the vertices from an array; when the count is unchanged the mesh's own buffer is overwritten, so a
    /// mesh reshaped every frame allocates nothing.
    /// </summary>
    public void SetVertices(Vector3[] vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Length != _vertices.Length || _adopted)
        {
            this.vertices = vertices;
            return;
        }
        vertices.CopyTo(_vertices, 0);
        Changed();
        RecalculateBounds();
    }
    /// <summary>
    /// Replaces the vertex colours from an array; when the mesh already has as many colours, its own buffer is
    /// overwritten, so colours rewritten every frame allocate nothing.
    /// </summary>
    public void SetColors(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _colors.Length || colors.Length != _vertices.Length)
        {
            colors32 = colors;
            return;
        }
        colors.CopyTo(_colors, 0);
        Changed();
    }

    public void SetColors(List<Color> colors) => this.colors = colors.ToArray();
    public void SetColors(List<Color32> colors) => colors32 = colors.ToArray();
    public void SetUVs(int channel, List<Vector2> uvs)
    {
        if (channel == 0) uv = uvs.ToArray();
        else if (channel == 1) uv2 = uvs.ToArray();
        else throw new ArgumentOutOfRangeException(nameof(channel), "Only uv channels 0 and 1 are kept.");
    }

    /// <summary>Local-space bounds of the vertices, as of the last <see cref="RecalculateBounds"/> or vertex set.</summary>
    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        _bounds = b;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _triangles)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var face = Vector3.Cross(_vertices[tris[i + 1]] - a, _vertices[tris[i + 2]] - a);
                n[tris[i]] += face;
                n[tris[i + 1]] += face;
                n[tris[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].normalized;
        _normals = n;
        Changed();
    }

    public void MarkDynamic() => isDynamic = true;

    /// <summary>
    /// Replaces this mesh by the given meshes joined: vertices moved by each transform (when
    /// <paramref name="useMatrices"/>), colours and uvs kept (white and zero where a part has none), and one
    /// sub-mesh for all or one per part.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        var parts = combine.Where(c => c.mesh is { isDestroyed: false }).ToArray();
        bool anyColours = parts.Any(p => p.mesh._colors.Length > 0);
        bool anyUv = parts.Any(p => p.mesh._uv.Length > 0);
        bool anyUv2 = parts.Any(p => p.mesh._uv2.Length > 0);
        bool allNormals = parts.Length > 0 && parts.All(p => p.mesh._normals.Length == p.mesh._vertices.Length);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Color32>();
        var uvs = new List<Vector2>();
        var uvs2 = new List<Vector2>();
        var subs = new List<List<int>>();
        foreach (var part in parts)
        {
            var m = part.mesh;
            if ((uint)part.subMeshIndex >= (uint)m._triangles.Length)
                throw new ArgumentException($"CombineMeshes: mesh '{m.name}' has no sub-mesh {part.subMeshIndex}.");
            int offset = vertices.Count;
            var matrix = useMatrices ? part.transform : Matrix4x4.identity;
            foreach (var v in m._vertices) vertices.Add(matrix.MultiplyPoint3x4(v));
            if (allNormals) foreach (var n in m._normals) normals.Add(matrix.MultiplyVector(n).normalized);
            if (anyColours) colours.AddRange(m._colors.Length == m._vertices.Length ? m._colors : Enumerable.Repeat(new Color32(255, 255, 255, 255), m._vertices.Length));
            if (anyUv) uvs.AddRange(m._uv.Length == m._vertices.Length ? m._uv : new Vector2[m._vertices.Length]);
            if (anyUv2) uvs2.AddRange(m._uv2.Length == m._vertices.Length ? m._uv2 : new Vector2[m._vertices.Length]);
            if (!mergeSubMeshes || subs.Count == 0) subs.Add(new List<int>());
            subs[^1].AddRange(m._triangles[part.subMeshIndex].Select(i => i + offset));
        }
        if (vertices.Count > 65535) indexFormat = IndexFormat.UInt32;
        _vertices = vertices.ToArray();
        _normals = normals.ToArray();
        _colors = colours.ToArray();
        _uv = uvs.ToArray();
        _uv2 = uvs2.ToArray();
        _triangles = subs.Count == 0 ? [[]] : subs.Select(t => t.ToArray()).ToArray();
        Changed();
        RecalculateBounds();
    }

    /// <summary>A deep copy with its own arrays.</summary>
    internal Mesh Clone(string newName)
    {
        var copy = new Mesh
        {
            name = newName,
            indexFormat = indexFormat,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color32[])_colors.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _uv2 = (Vector2[])_uv2.Clone(),
            _triangles = _triangles.Select(t => (int[])t.Clone()).ToArray(),
            _bounds = _bounds,
            isDynamic = isDynamic,
        };
        return copy;
    }

    /// <summary>Marks the mesh changed without editing it (after writing shared arrays through a builder).</summary>
    public void UploadMeshData(bool markNoLongerReadable) => Changed();

    public void Clear(bool keepVertexLayout = true)
    {
        _vertices = [];
        _normals = [];
        _colors = [];
        _uv = [];
        _uv2 = [];
        _triangles = [[]];
        _bounds = default;
        Changed();
    }

    /// <summary>
    /// Takes the given arrays as this mesh's positions, colours, uvs and single triangle list without copying
    /// them, for an owner that rewrites them in place every frame. The arrays must agree in length and the
    /// triangles must stay within the vertices; the owner calls this again after each rewrite.
    /// </summary>
    internal void AdoptArrays(Vector3[] vertices, Color32[] colors, Vector2[] uv, int[] triangles, Bounds bounds)
    {
        _vertices = vertices;
        _adopted = true;
        _normals = [];
        _colors = colors;
        _uv = uv;
        _uv2 = [];
        if (_triangles.Length != 1 || !ReferenceEquals(_triangles[0], triangles)) _triangles = [triangles];
        _bounds = bounds;
        Changed();
    }

    // Direct reads for the backends, which must not pay for a defensive copy per frame.
    internal Vector3[] vertexData => _vertices;
    internal Color32[] colorData => _colors;
    internal Vector2[] uvData => _uv;
    internal Vector2[] uv2Data => _uv2;
    internal int[] TriangleData(int submesh) => Sub(submesh);

    private void Changed() => version++;

    private int[] Sub(int submesh)
    {
        if ((uint)submesh >= (uint)_triangles.Length)
            throw new ArgumentOutOfRangeException(nameof(submesh), $"Mesh '{name}' has {_triangles.Length} sub-meshes; {submesh} asked for.");
        return _triangles[submesh];
    }

    private T[] CheckLength<T>(T[]? values, string what)
    {
        var v = values ?? [];
        if (v.Length != 0 && v.Length != _vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {what} has {v.Length} entries for {_vertices.Length} vertices.");
        return (T[])v.Clone();
    }

    private void CheckTriangles(int[] tris)
    {
        if (tris.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': triangle list length {tris.Length} is not a multiple of 3.");
        foreach (var i in tris)
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentException($"Mesh '{name}': triangle index {i} is outside the {_vertices.Length} vertices.");
        if (indexFormat == IndexFormat.UInt16 && _vertices.Length > 65535)
            throw new ArgumentException($"Mesh '{name}': {_vertices.Length} vertices need indexFormat UInt32.");
    }
}

/// <summary>Splits a triangle list into pieces that each reference at most a given number of vertices.</summary>
public static class MeshSplitter
{
    /// <summary>One piece: the original vertex indices it uses and its triangles in local (16-bit) indices.</summary>
    public readonly record struct Chunk(int[] vertexMap, ushort[] indices);

    /// <summary>
    /// The pieces as new arrays; a device that splits meshes often keeps a <see cref="Backend.ReusableMeshSplitter"/>
    /// instead, which gives the same pieces without garbage.
    /// </summary>
    public static List<Chunk> Split(int[] triangles, int maxVertices = 65535)
    {
        var splitter = new Backend.ReusableMeshSplitter();
        splitter.Split(triangles, triangles.Length == 0 ? 0 : triangles.Max() + 1, maxVertices);
        var chunks = new List<Chunk>(splitter.chunkCount);
        for (int c = 0; c < splitter.chunkCount; c++)
            chunks.Add(new Chunk(splitter.VertexMap(c).ToArray(), splitter.Indices(c).ToArray()));
        return chunks;
    }
}
