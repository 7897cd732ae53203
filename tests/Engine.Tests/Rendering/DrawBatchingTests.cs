/*
 * Checks two decisions of DrawBatching: where a run of draw items that can go out together ends,
 * and whether an item would draw nothing. The helpers build draw items by hand, so the batching
 * cases need no frame; BatchSizes walks a list with BatchEnd and turns it into run lengths that a
 * case can state. The other cases go further: an item said to draw nothing is painted by the
 * fixture's headless device, and the picture with it must equal the picture without it.
 */
using Engine.Backend;
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class DrawBatchingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with its own
    /// fixture and Dispose releases it afterwards.
    /// </summary>
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly Mesh Small = RenderFixture.Quad(Color.white);

    /// <summary>
    /// Only the vertex count matters to the cases: the positions stay zero and the one triangle
    /// uses the first three, so count must be at least 3.
    /// </summary>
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

    /// <summary>
    /// BatchEnd gives the index after the batch's last item, which is where the next batch starts.
    /// The walk ends only if that index is greater than i; ends of 1 and then 3 give the sizes 1,
    /// 2.
    /// </summary>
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
        // Set up just like tinted but a separate instance, so the interleaved case shows that
        // equal settings alone do not join two items.
        var other = RenderFixture.Opaque(Color.white);
        var veil = RenderFixture.Transparent(Color.white);    // uses _Color as is
        var sprite = new Material(Shader.Find(Shader.Names.Sprite)!);
        var t1 = new Texture2D(2, 2);
        var t2 = new Texture2D(2, 2);
        MaterialPropertyBlock Coloured(Color c) => Block(b => b.SetColor("_Color", c));
        MaterialPropertyBlock Textured(Texture t) => Block(b => b.SetTexture("_MainTex", t));
        // Each function builds a fresh list when called, over materials and textures made once
        // above. In the last case 65 meshes of 1000 vertices make 65000, within reach of 16-bit
        // indices; one more would make 66000, past 65535, so 70 items split into 65 and 5.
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

    private static Material Tinted(string shader, Color colour) => new(Shader.Find(shader)!) { color = colour };

    private static MaterialPropertyBlock ColourBlock(Color c) => Block(b => b.SetColor("_Color", c));

    public static TheoryData<string, Func<DrawItem>, bool> NothingCases()
    {
        var clear = new Color(1, 0, 0, 0);
        // The flag is the answer DrawsNothing must give. An alpha of 1/255 is the smallest step
        // above zero in an 8-bit channel and still counts as drawing; NaN is neither zero nor
        // below it, so that item is drawn too.
        return new()
        {
            { "tinted, blended, faded to 0", () => Item(Tinted(Shader.Names.VertexColorTransparent, clear)), true },
            { "faded below 0", () => Item(Tinted(Shader.Names.VertexColorTransparent, new Color(1, 1, 1, -0.5f))), true },
            { "a sprite faded by its block", () => Item(Tinted(Shader.Names.Sprite, Color.white), ColourBlock(clear)), true },
            { "a stencil test that keeps the stencil", () => Item(WithStencil(Tinted(Shader.Names.VertexColorTransparent, clear), StencilOp.Keep)), true },
            { "the block's colour shows", () => Item(Tinted(Shader.Names.VertexColorTransparent, clear), ColourBlock(Color.white)), false },
            { "the faintest alpha still blends", () => Item(Tinted(Shader.Names.VertexColorTransparent, new Color(1, 1, 1, 1f / 255f))), false },
            { "an opaque program ignores alpha", () => Item(Tinted(Shader.Names.VertexColorOpaque, clear)), false },
            { "a program that does not fold the colour", () => Item(RenderFixture.Transparent(clear)), false },
            { "the stencil is written", () => Item(WithStencil(Tinted(Shader.Names.VertexColorTransparent, clear), StencilOp.Replace)), false },
            { "NaN alpha", () => Item(Tinted(Shader.Names.VertexColorTransparent, new Color(1, 1, 1, float.NaN))), false },
        };
    }

    /// <summary>
    /// With the comparison at Always the test passes wherever the mesh covers, so the pass
    /// operation alone decides the outcome: Keep leaves the stencil as it was, Replace writes the
    /// reference 1. The given material itself is changed and returned.
    /// </summary>
    private static Material WithStencil(Material m, StencilOp pass)
    {
        m.stencilCompare = CompareFunction.Always;
        m.stencilReference = 1;
        m.stencilPass = pass;
        return m;
    }

    /// <summary>
    /// A backend leaves out the items said to draw nothing: each such item, painted headless over an opaque scene (the
    /// headless device blends as the GPU does), must leave every pixel as it was, and the others are drawn.
    /// </summary>
    [Theory]
    [MemberData(nameof(NothingCases))]
    public void Only_draws_that_leave_the_target_as_it_was_are_left_out(string what, Func<DrawItem> make, bool nothing)
    {
        var item = make();
        Assert.True(nothing == DrawBatching.DrawsNothing(item), what);
        if (!nothing) return;

        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        var under = _f.AddQuad("under", new Vector3(0, 0, 2), RenderFixture.Opaque(new Color(0.9f, 0.7f, 0.1f, 1f)));
        under.transform.localScale = new Vector3(4, 4, 1);
        // Twice the size of the quad below and in front of it, so the picture is compared both
        // over that quad and over the bare background. Only the item's material and block are
        // carried over; the mesh is the fixture's.
        var faded = _f.AddQuad("faded", Vector3.zero, item.material);
        faded.transform.localScale = new Vector3(8, 8, 1);
        if (item.properties != null) faded.SetPropertyBlock(item.properties);

        _f.scope.host.RunFrame();
        // Without this check a renderer that was skipped altogether would leave the two pictures
        // equal and the test would prove nothing.
        Assert.Contains(_f.RendererDraws, d => d.renderer == faded);
        var with = Screen();
        // The first picture has to be copied before this second frame, which paints the same
        // screen again without the quad.
        faded.enabled = false;
        _f.scope.host.RunFrame();
        Assert.True(with.SequenceEqual(Screen()), $"{what}: the draw changed the picture");
    }

    /// <summary>
    /// Copies the screen row by row, pixel (x, y) going to y * width + x, so two frames can be
    /// compared as plain sequences.
    /// </summary>
    private Color32[] Screen()
    {
        var d = _f.device;
        var pixels = new Color32[d.screenWidth * d.screenHeight];
        for (int y = 0; y < d.screenHeight; y++)
            for (int x = 0; x < d.screenWidth; x++)
                pixels[y * d.screenWidth + x] = d.ScreenPixel(x, y);
        return pixels;
    }
}
