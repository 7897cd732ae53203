namespace Engine.Backend;

/// <summary>
/// Splits a triangle list into pieces that each use at most a given number of vertices (so each fits 16-bit
/// indices), as <see cref="Rendering.MeshSplitter.Split"/> does, but into buffers it keeps: a device that splits a
/// mesh again whenever the mesh changes allocates nothing once the buffers have grown to the largest mesh split.
/// The pieces read back are valid until the next <see cref="Split"/>.
/// </summary>
public sealed class ReusableMeshSplitter
{
    // For each original vertex, its local index in the piece being built, valid while its stamp is the piece's.
    private int[] _localOf = [];
    private int[] _stampOf = [];
    private int _stamp;
    private int[] _vertexMap = [];
    private ushort[] _indices = [];
    // Per piece: where its vertex map and its indices end in the two buffers above.
    private int[] _vertexEnds = [];
    private int[] _indexEnds = [];

    /// <summary>Pieces made by the last <see cref="Split"/>.</summary>
    public int chunkCount { get; private set; }

    /// <summary>
    /// Splits <paramref name="triangles"/> (indices below <paramref name="vertexCount"/>), taking triangles in order
    /// and starting a new piece when the next one's new vertices would not fit.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="maxVertices"/> is outside 3..65535.</exception>
    public void Split(ReadOnlySpan<int> triangles, int vertexCount, int maxVertices = 65535)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, 65535);
        if (_localOf.Length < vertexCount)
        {
            int n = Math.Max(vertexCount, _localOf.Length * 2);
            _localOf = new int[n];
            _stampOf = new int[n];
            _stamp = 0;
        }
        int whole = triangles.Length - triangles.Length % 3;
        if (_indices.Length < whole) _indices = new ushort[Math.Max(whole, _indices.Length * 2)];
        // A piece holds at most as many vertices as the indices it holds.
        if (_vertexMap.Length < whole) _vertexMap = new int[Math.Max(whole, _vertexMap.Length * 2)];

        chunkCount = 0;
        NextPiece();
        int vertexStart = 0, vertexEnd = 0, indexEnd = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!Known(triangles[t + k])) fresh++;
            if (vertexEnd - vertexStart + fresh > maxVertices)
            {
                EndPiece(vertexEnd, indexEnd);
                NextPiece();
                vertexStart = vertexEnd;
            }
            for (int k = 0; k < 3; k++)
            {
                int original = triangles[t + k];
                if (!Known(original))
                {
                    _localOf[original] = vertexEnd - vertexStart;
                    _stampOf[original] = _stamp;
                    _vertexMap[vertexEnd++] = original;
                }
                _indices[indexEnd++] = (ushort)_localOf[original];
            }
        }
        if (indexEnd > (chunkCount == 0 ? 0 : _indexEnds[chunkCount - 1])) EndPiece(vertexEnd, indexEnd);
    }

    /// <summary>The original vertex indices a piece uses, in the order of its local indices.</summary>
    public ReadOnlySpan<int> VertexMap(int chunk)
    {
        int start = chunk == 0 ? 0 : _vertexEnds[chunk - 1];
        return _vertexMap.AsSpan(start, Checked(chunk, _vertexEnds) - start);
    }

    /// <summary>A piece's triangles in its local indices.</summary>
    public ReadOnlySpan<ushort> Indices(int chunk)
    {
        int start = chunk == 0 ? 0 : _indexEnds[chunk - 1];
        return _indices.AsSpan(start, Checked(chunk, _indexEnds) - start);
    }

    private int Checked(int chunk, int[] ends)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(chunk);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(chunk, chunkCount);
        return ends[chunk];
    }

    private bool Known(int original) => _stampOf[original] == _stamp;

    private void NextPiece()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stampOf);
            _stamp = 1;
        }
    }

    private void EndPiece(int vertexEnd, int indexEnd)
    {
        if (_vertexEnds.Length == chunkCount)
        {
            Array.Resize(ref _vertexEnds, Math.Max(4, chunkCount * 2));
            Array.Resize(ref _indexEnds, _vertexEnds.Length);
        }
        _vertexEnds[chunkCount] = vertexEnd;
        _indexEnds[chunkCount] = indexEnd;
        chunkCount++;
    }
}
