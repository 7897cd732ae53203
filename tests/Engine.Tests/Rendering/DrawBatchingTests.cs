using Engine.Backend;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class DrawBatchingTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly Mesh Small = RenderFixture.Quad(Color.white);

    private static Mesh WithVertices(int count)
    {
        var m = new Mesh { indexFormat = IndexFormat.UInt32 };
        m.vertices = new Vector3[count];
        m.triangles = [0, 1, 2];
        return m;
    }

    private static MaterialPropertyBlock Block(Action<MaterialPropertyBlock> fill)
    {
        var b = new MaterialPropertyBlock();
        fill(b);
        return b;
    }

    private static DrawItem Item(Material m, MaterialPropertyBlock? block = null, Mesh? mesh = null) =>
        new(mesh ?? Small, 0, Matrix4x4.identity, m, block, null, m.renderQueue, 0, 0);

    private static int[] BatchSizes(List<DrawItem> items)
    {
        var sizes = new List<int>();
        for (int i = 0; i < items.Count;)
        {
            int end = DrawBatching.BatchEnd(items, i, out _);
            sizes.Add(end - i);
            i = end;
        }
        return sizes.ToArray();
    }

    public static TheoryData<string, Func<List<DrawItem>>, int[]> Cases()
    {
        var tinted = RenderFixture.Opaque(Color.white);       // folds _Color into vertices
        var other = RenderFixture.Opaque(Color.white);
        var veil = RenderFixture.Transparent(Color.white);    // uses _Color as is
        var sprite = new Material(Shader.Find(Shader.Names.Sprite)!);
        var t1 = new Texture2D(2, 2);
        var t2 = new Texture2D(2, 2);
        MaterialPropertyBlock Coloured(Color c) => Block(b => b.SetColor("_Color", c));
        MaterialPropertyBlock Textured(Texture t) => Block(b => b.SetTexture("_MainTex", t));
        return new()
        {
            { "one material, colours folded", () => [Item(tinted, Coloured(Color.red)), Item(tinted, Coloured(Color.blue)), Item(tinted)], [3] },
            { "colour kept as a uniform splits", () => [Item(veil, Coloured(Color.red)), Item(veil, Coloured(Color.blue)), Item(veil, Coloured(Color.blue))], [1, 2] },
            { "interleaved materials are never reordered", () => [Item(tinted), Item(other), Item(tinted), Item(tinted)], [1, 1, 2] },
            { "equal blocks join, other textures split", () => [Item(sprite, Textured(t1)), Item(sprite, Textured(t1)), Item(sprite, Textured(t2))], [2, 1] },
            { "a large mesh draws alone", () => [Item(tinted), Item(tinted, null, WithVertices(2000)), Item(tinted)], [1, 1, 1] },
            { "a batch stops before 16-bit indices overflow", () => Enumerable.Range(0, 70).Select(_ => Item(tinted, null, WithVertices(1000))).ToList(), [65, 5] },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_neighbours_that_draw_alike_are_joined(string what, Func<List<DrawItem>> items, int[] expected)
    {
        Assert.True(expected.SequenceEqual(BatchSizes(items())), $"{what}: got [{string.Join(", ", BatchSizes(items()))}]");
    }
}
