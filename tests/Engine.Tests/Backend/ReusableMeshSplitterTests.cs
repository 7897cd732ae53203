/*
 * Checks that ReusableMeshSplitter cuts a triangle list into pieces small enough for ushort
 * indices, and that reusing one instance changes neither the result nor, at the same size, the
 * memory allocated. Each case is split by a fresh instance, by one used before, and by
 * Engine.Rendering.MeshSplitter, and all three must agree piece by piece. A piece is a vertex map
 * plus indices into that map.
 */
using Engine.Backend;

namespace Engine.Tests.Backend;

public class ReusableMeshSplitterTests
{
    // A strip of quads: neighbours share two vertices, so pieces break between shared vertices.
    private static int[] Strip(int quads)
    {
        var tris = new List<int>();
        for (int q = 0; q < quads; q++)
        {
            // Quad q uses vertices 2q to 2q + 3 and the next one starts at 2q + 2, so a strip has
            // 2 * quads + 2 vertices: 300 quads give the 602 passed below.
            int a = q * 2;
            tris.AddRange([a, a + 1, a + 2, a + 1, a + 3, a + 2]);
        }
        return tris.ToArray();
    }

    private static List<(int[] map, ushort[] indices)> Pieces(ReusableMeshSplitter s) =>
        Enumerable.Range(0, s.chunkCount).Select(c => (s.VertexMap(c).ToArray(), s.Indices(c).ToArray())).ToList();

    public static TheoryData<string, int[], int> Lists => new()
    {
        { "one piece", Strip(10), 65535 },
        { "a strip over many pieces", Strip(200), 50 },
        { "triangles that reuse far-apart vertices", [0, 500, 999, 999, 500, 1, 2, 0, 999, 3, 4, 5], 4 },
        { "a vertex twice in one triangle", [0, 0, 1, 1, 2, 3, 3, 4, 5], 3 },
        { "a trailing partial triangle is left out", [0, 1, 2, 3, 4], 65535 },
        { "nothing", [], 65535 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Pieces_fit_and_give_back_the_triangles_also_when_the_splitter_was_used_before(string what, int[] triangles, int max)
    {
        // The vertex count is one more than the highest index, and Max throws on an empty list,
        // hence the separate case.
        int vertexCount = triangles.Length == 0 ? 0 : triangles.Max() + 1;
        var fresh = new ReusableMeshSplitter();
        fresh.Split(triangles, vertexCount, max);
        // One used on a larger, different list first: what it kept must not leak into this split.
        var used = new ReusableMeshSplitter();
        used.Split(Strip(300), 602, 7);
        used.Split(triangles, vertexCount, max);

        var pieces = Pieces(fresh);
        Assert.All(pieces, p => Assert.True(p.map.Length <= max, what));
        // Looking up each local index in its piece's map must give the input back in its order,
        // less a partial triangle: of 5 indices, 5 % 3 = 2 are dropped.
        Assert.Equal(triangles.Take(triangles.Length - triangles.Length % 3), pieces.SelectMany(p => p.indices.Select(i => p.map[i])));
        Assert.Equal(pieces, Pieces(used), new PieceComparer());
        Assert.Equal(pieces, MeshSplitterPieces(triangles, max), new PieceComparer());
    }

    private static List<(int[] map, ushort[] indices)> MeshSplitterPieces(int[] triangles, int max) =>
        Engine.Rendering.MeshSplitter.Split(triangles, max).Select(c => (c.vertexMap, c.indices)).ToList();

    private sealed class PieceComparer : IEqualityComparer<(int[] map, ushort[] indices)>
    {
        public bool Equals((int[] map, ushort[] indices) a, (int[] map, ushort[] indices) b) =>
            a.map.SequenceEqual(b.map) && a.indices.SequenceEqual(b.indices);

        /// <summary>
        /// Equal pieces have maps of equal length, so this keeps to the rule that equal values
        /// share a hash code.
        /// </summary>
        public int GetHashCode((int[] map, ushort[] indices) p) => p.map.Length;
    }

    [Fact]
    public void Splitting_again_at_the_same_size_allocates_nothing()
    {
        var splitter = new ReusableMeshSplitter();
        var big = Strip(40_000);
        var small = Strip(1_000);
        splitter.Split(big, 80_002);
        // Read before the smaller split below replaces the result. The 80,002 vertices are more
        // than a ushort can number, so one piece cannot hold them.
        int pieces = splitter.chunkCount;
        // The lists are built and the buffers grown by now, so the difference covers the later
        // splits alone. The asserts wait until after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) splitter.Split(big, 80_002);
        splitter.Split(small, 2_002);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, pieces);
    }
}
