/*
 * Feeds one random stream of draws, clears and lines to two rasterisers and then compares their
 * buffers element by element. Pair passes each operation to both sides with the same arguments and
 * in the same order, which matters because blending, depth and stencil build on what is already
 * painted. The generator is seeded from the sample count, so a failing case repeats exactly;
 * adding, removing or reordering a random call changes the scene after it. Once the scene is done,
 * the tiled surface is flushed and AssertSame reports the first sample that differs.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

/// <summary>
/// The tiled rasteriser paints, sample for sample, what the one-triangle-at-a-time reference paints: colours,
/// depths and stencils, over a varied scene (every blend mode, depth and stencil use, textures, perspective,
/// triangles reaching far off the target or behind the eye, shared edges, viewports, scissors, partial clears
/// and lines), at every sample count.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TiledRasterTests : IDisposable
{
    /// <summary>
    /// Besides sizing both surfaces, these turn pixels into clip coordinates in the half-pixel case
    /// and buffer indices into pixels in AssertSame.
    /// </summary>
    private const int Width = 170, Height = 110;

    private readonly EngineTestScope _scope = new();
    private readonly Texture2D _texture;

    public TiledRasterTests()
    {
        // The scope's field initialiser has already run by now, so the texture is made inside the
        // scope. A size of 5 by 3 with repeat wrapping makes the bilinear filter mix texels across
        // the borders for the uvs from -1 to 2 used below.
        _texture = Noise(5, 5, 3, TextureWrapMode.Repeat);
    }

    /// <summary>A bilinear texture of random texels (the seed chooses them).</summary>
    internal static Texture2D Noise(int seed, int width, int height, TextureWrapMode wrap)
    {
        var random = new System.Random(seed);
        var texture = new Texture2D(width, height) { filterMode = FilterMode.Bilinear, wrapMode = wrap };
        // The arguments are evaluated left to right, so one seed gives the same red, green, blue
        // and alpha bytes each time.
        texture.SetPixels32([.. Enumerable.Range(0, width * height).Select(_ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)))]);
        texture.Apply();
        return texture;
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Given to both rasterisers as their source of texels. It answers with the noise texture
    /// whatever it is asked for, so both sides sample the same data.
    /// </summary>
    private (Color32[] pixels, int width, int height) Pixels(Texture texture) => (_texture.pixelData, _texture.width, _texture.height);

    /// <summary>Both rasterisers, fed the same draws.</summary>
    private sealed class Pair(SoftwareRasterizer ours, SoftwareSurface oursSurface, ReferenceRasterizer reference, ReferenceSurface referenceSurface)
    {
        public void Clear(PixelRect rect, Color32? colour, bool depth, bool stencil)
        {
            oursSurface.Clear(rect, colour, depth, stencil);
            referenceSurface.Clear(rect, colour, depth, stencil);
        }

        public void Draw(IReadOnlyList<(Vector4 clip, Color colour, Vector2 uv, Vector2 uv2)> corners, PixelRect viewport, PixelRect? scissor,
            Material material, DepthState depth)
        {
            // Built once from the material and handed to both sides, so the two cannot disagree
            // about how the material's stencil settings are read.
            var stencil = material.stencilCompare == CompareFunction.Disabled ? StencilState.Off
                : new StencilState(material.stencilCompare, material.stencilReference, material.stencilPass);
            ours.Begin(oursSurface, viewport, scissor, material, null, depth, stencil);
            // As a mesh is handed over: its corners once, the triangles indexed into them.
            int count = corners.Count / 3 * 3;
            // The count is rounded down to whole triangles, so 7 corners give 6. The indices
            // simply run 0, 1, 2 and so on, which means a corner shared by two triangles is in the
            // list twice.
            ours.AddIndexed([.. corners.Take(count).Select(Ours)], [.. Enumerable.Range(0, count)]);
            ours.End();
            // Stops at the last whole triangle too, and keeps the list's order, since blended
            // triangles that overlap give another colour when swapped.
            for (int i = 0; i + 2 < corners.Count; i += 3)
                reference.Triangle(referenceSurface, viewport, scissor, Theirs(corners[i]), Theirs(corners[i + 1]), Theirs(corners[i + 2]),
                    material, null, depth, stencil);
        }

        public void Line((Vector4 clip, Color colour, Vector2 uv, Vector2 uv2) a, (Vector4 clip, Color colour, Vector2 uv, Vector2 uv2) b,
            PixelRect viewport, PixelRect? scissor, Material material)
        {
            ours.Line(oursSurface, viewport, scissor, Ours(a), Ours(b), material);
            reference.Line(referenceSurface, viewport, scissor, Theirs(a), Theirs(b), material);
        }

        /// <summary>
        /// Each rasteriser has its own vertex type; these two conversions carry over the same four
        /// values unchanged.
        /// </summary>
        private static SoftwareRasterizer.Vertex Ours((Vector4 clip, Color colour, Vector2 uv, Vector2 uv2) c) => new(c.clip, c.colour, c.uv, c.uv2);
        private static ReferenceRasterizer.Vertex Theirs((Vector4 clip, Color colour, Vector2 uv, Vector2 uv2) c) => new(c.clip, c.colour, c.uv, c.uv2);
    }

    /// <summary>A test program that adds the vertex colour (no texture, no depth writes).</summary>
    internal static readonly Lazy<Shader> Additive = new(() => Shader.Register("""
            #name Test/Raster Additive
            #queue 3000
            #blend additive
            #zwrite off
            #vertex
            #version 330
            in vec3 vertexPosition;
            in vec4 vertexColor;
            uniform mat4 mvp;
            out vec4 colour;
            void main() { colour = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
            #fragment
            #version 330
            in vec4 colour;
            out vec4 finalColor;
            void main() { finalColor = colour; }
            """, "test"));

    private static Material Stenciled(string shader, CompareFunction compare, int reference, StencilOp pass) =>
        new(Shader.Find(shader)!) { stencilCompare = compare, stencilReference = reference, stencilPass = pass, color = new Color(0.9f, 0.8f, 1f, 0.7f) };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void The_tiled_rasteriser_paints_every_sample_as_the_reference_does(int samples)
    {
        var additive = Additive.Value;
        // The order matters beyond the random pick: lines use entry 2 and the long list of specks
        // uses entry 1. The stencil entries feed one another, as the one that replaces writes the
        // 3 that the Equal one looks for.
        var materials = new (Material material, DepthState depth)[]
        {
            (new Material(Shader.Find(Shader.Names.VertexColorOpaque)!) { color = new Color(1f, 0.9f, 0.8f, 1f) }, new DepthState(true, true)),
            (new Material(Shader.Find(Shader.Names.VertexColorTransparent)!), new DepthState(true, false)),
            (new Material(Shader.Find(Shader.Names.TransparentColor)!) { color = new Color(0.2f, 0.6f, 0.9f, 0.67f) }, new DepthState(false, false)),
            (new Material(additive), new DepthState(true, false)),
            (new Material(Shader.Find(Shader.Names.Sprite)!) { mainTexture = _texture }, new DepthState(true, false)),
            (new Material(Shader.Find(Shader.Names.UnlitTexture)!) { mainTexture = _texture }, new DepthState(true, true)),
            (Stenciled(Shader.Names.VertexColorTransparent, CompareFunction.Always, 3, StencilOp.Replace), new DepthState(false, false)),
            (Stenciled(Shader.Names.VertexColorTransparent, CompareFunction.Always, 0, StencilOp.IncrementSaturate), new DepthState(true, false)),
            (Stenciled(Shader.Names.VertexColorOpaque, CompareFunction.Equal, 3, StencilOp.Keep), new DepthState(true, true)),
            (Stenciled(Shader.Names.TransparentColor, CompareFunction.Less, 1, StencilOp.DecrementWrap), new DepthState(false, false)),
        };
        var oursSurface = new SoftwareSurface(Width, Height, samples);
        var referenceSurface = new ReferenceSurface(Width, Height, samples);
        var pair = new Pair(new SoftwareRasterizer(Pixels), oursSurface, new ReferenceRasterizer(Pixels), referenceSurface);
        // Each sample count gets a scene of its own, with seed 7919 for 1 sample and 31676 for 4.
        var random = new System.Random(samples * 7919);
        var full = new PixelRect(0, 0, Width, Height);
        // Leaves a margin inside the target on each side, so paint that strays outside the
        // viewport lands on pixels that are compared.
        var inset = new PixelRect(13, 7, 121, 90);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Color Colour() => new(R(0, 1), R(0, 1), R(0, 1), R(0.2f, 1));
        (Vector4, Color, Vector2, Vector2) Corner(float spread, bool perspective)
        {
            // x, y and z are multiplied by w below, so the division by w brings them back to the
            // chosen range: 0.5 with w = 2 is stored as 1 and lands at 0.5 again. Only the
            // interpolation across the triangle changes. The z range runs a little past w on both
            // sides, so some corners lie beyond the depth range.
            float w = perspective ? R(0.4f, 2.5f) : 1f;
            return (new Vector4(R(-spread, spread) * w, R(-spread, spread) * w, R(-1.15f, 1.15f) * w, w), Colour(),
                new Vector2(R(-1, 2), R(-1, 2)), new Vector2(random.Next(3), R(0, 1)));
        }

        // Gives both surfaces the same colour, depth and stencil to start from.
        pair.Clear(full, new Color32(20, 40, 60, 255), true, true);
        for (int draw = 0; draw < 120; draw++)
        {
            var (material, depth) = materials[random.Next(materials.Length)];
            var viewport = random.Next(4) == 0 ? inset : full;
            // About one draw in six is scissored. The rectangle may reach past the target: it can
            // start at x = 89 and be 129 wide, ending at 218 of 170.
            PixelRect? scissor = random.Next(6) == 0 ? new PixelRect(random.Next(90), random.Next(60), 30 + random.Next(100), 20 + random.Next(70)) : null;
            var corners = new List<(Vector4 clip, Color colour, Vector2 uv, Vector2 uv2)>();
            // Gives 0 to 6, and both 5 and 6 fall to the default, so loose triangles come up twice
            // as often as any other shape.
            switch (random.Next(7))
            {
                case 0: // a fan around a centre: every inner edge shared by two triangles
                    {
                        var centre = Corner(0.8f, false);
                        int spokes = 3 + random.Next(20);
                        float radius = R(0.05f, 1.2f), turn = R(0, 6.3f);
                        // The list is built once, so two neighbouring triangles get the very same
                        // rim corner, colour included. Running the query again would draw new
                        // random values.
                        var rim = Enumerable.Range(0, spokes).Select(i => (new Vector4(centre.Item1.x + radius * MathF.Cos(turn + i * 6.2831855f / spokes),
                            centre.Item1.y + radius * MathF.Sin(turn + i * 6.2831855f / spokes), centre.Item1.z, 1f), Colour(), new Vector2(R(0, 1), R(0, 1)), Vector2.zero)).ToList();
                        // The remainder closes the fan: with 5 spokes the last triangle is the
                        // centre, rim 4 and rim 0.
                        for (int i = 0; i < spokes; i++) corners.AddRange([centre, rim[i], rim[(i + 1) % spokes]]);
                        break;
                    }
                case 1: // a grid of quads on a slant, corners shared exactly
                    {
                        int cells = 2 + random.Next(8);
                        float x0 = R(-1.2f, 0.5f), y0 = R(-1.2f, 0.5f), size = R(0.02f, 0.3f), z = R(-0.9f, 0.9f), slant = R(-0.5f, 0.5f);
                        (Vector4, Color, Vector2, Vector2) P(int i, int j) => (new Vector4(x0 + i * size + j * size * slant, y0 + j * size, z, 1f), Colour(), new Vector2(i * 0.3f, j * 0.3f), Vector2.zero);
                        // P works out a position from i and j alone, so cells that meet share
                        // exact positions, but it draws a new colour at each call. With 9 cells a
                        // side this gives 81 quads, or 486 corners.
                        for (int i = 0; i < cells; i++)
                            for (int j = 0; j < cells; j++)
                                corners.AddRange([P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j), P(i + 1, j + 1), P(i, j + 1)]);
                        break;
                    }
                case 2: // triangles reaching far past the target, some far enough to wrap no arithmetic, some behind the eye
                    for (int i = 0; i < 3; i++)
                    {
                        corners.AddRange([Corner(1.5f, false), Corner(4f, false), Corner(1f, false)]);
                        // Index ^2 is the second corner of the triangle just added. At 5e4 it can
                        // lie over four million pixels away, as half the width is 85 pixels.
                        if (random.Next(3) == 0) corners[^2] = (new Vector4(R(-1, 1) * 5e4f, R(-1, 1) * 5e4f, 0.1f, 1f), Colour(), Vector2.one, Vector2.zero);
                        // A negative w puts the last corner behind the eye while the others stay
                        // in front, so the triangle crosses the eye plane. This can hit the same
                        // triangle as the far corner above.
                        if (random.Next(5) == 0) corners[^1] = (new Vector4(0.2f, 0.3f, 0.1f, -0.5f), Colour(), Vector2.one, Vector2.zero);
                    }
                    break;
                case 3: // slivers and specks: thinner and smaller than a pixel
                    for (int i = 0; i < 20; i++)
                    {
                        var a = Corner(1.1f, false);
                        // An offset of 0.01 is at most 0.85 pixels across and 0.55 up, so a and b
                        // nearly meet. With a distant third corner they make a sliver.
                        var b = (a.Item1 + new Vector4(R(-0.01f, 0.01f), R(-0.01f, 0.01f), 0, 0), Colour(), a.Item3, a.Item4);
                        corners.AddRange([a, b, Corner(1.1f, false)]);
                        // Here the third corner is only about 0.34 by 0.17 pixels from a, so the
                        // whole triangle can fall between samples.
                        corners.AddRange([a, b, (a.Item1 + new Vector4(0.004f, 0.003f, 0, 0), Colour(), a.Item3, a.Item4)]);
                    }
                    break;
                case 4: // rectangles and their diagonals on half pixels: edges straight through sample positions
                    {
                        // The inverse of the viewport mapping for the full target: pixel 85 of 170
                        // gives clip 0.
                        float Px(float x) => x / Width * 2f - 1f;
                        float Py(float y) => y / Height * 2f - 1f;
                        // Positions and the size below are multiples of half a pixel, so edges run
                        // along pixel borders or through pixel centres, where the rule for who
                        // owns a shared edge decides.
                        float x0 = random.Next(-10, Width) + 0.5f * random.Next(2), y0 = random.Next(-10, Height) + 0.5f * random.Next(2);
                        float size = 0.5f * random.Next(1, 40), z = R(-0.9f, 0.9f);
                        for (int i = 0; i < 3; i++)
                            for (int j = 0; j < 3; j++)
                            {
                                var a = (new Vector4(Px(x0 + i * size), Py(y0 + j * size), z, 1f), Colour(), Vector2.zero, Vector2.zero);
                                var b = (new Vector4(Px(x0 + (i + 1) * size), Py(y0 + j * size), z, 1f), Colour(), Vector2.right, Vector2.zero);
                                var c = (new Vector4(Px(x0 + (i + 1) * size), Py(y0 + (j + 1) * size), z, 1f), Colour(), Vector2.one, Vector2.zero);
                                var d = (new Vector4(Px(x0 + i * size), Py(y0 + (j + 1) * size), z, 1f), Colour(), Vector2.up, Vector2.zero);
                                corners.AddRange([a, b, c, a, c, d]);
                            }
                        // Px and Py assume the whole target. Under the inset viewport the corners
                        // would be scaled off their half pixels.
                        viewport = full;
                        break;
                    }
                default: // loose triangles, some in perspective
                    {
                        int count = 1 + random.Next(40);
                        // Perspective is chosen for each corner, not each triangle, so one
                        // triangle can mix different values of w.
                        for (int i = 0; i < count * 3; i++) corners.Add(Corner(1.3f, random.Next(3) == 0));
                        break;
                    }
            }
            pair.Draw(corners, viewport, scissor, material, depth);
            // Happens after draws 22, 45, 68, 91 and 114. The rectangle may start outside the
            // target or run past it, and half the time the colour is null, to leave the colours
            // out of the clear.
            if (draw % 23 == 22)
                pair.Clear(new PixelRect(random.Next(-20, 150), random.Next(-20, 100), random.Next(10, 150), random.Next(10, 100)),
                    random.Next(2) == 0 ? new Color32(200, 10, 90, 128) : null, random.Next(2) == 0, random.Next(2) == 0);
            // Clears depth alone over the full target, so later draws with a depth test are not
            // all hidden by what earlier ones wrote.
            if (draw % 31 == 30) pair.Clear(full, null, true, false);
            // Uses the viewport and scissor of the draw just made, so lines are clipped by both as
            // well.
            if (draw % 17 == 16) pair.Line(Corner(1.2f, false), Corner(1.2f, false), viewport, scissor, materials[2].material);
        }

        // A list long enough to be set up on the helper threads: specks all over, and among them triangles dropped
        // while set up (no area, behind the eye, outside the viewport), whose places stay empty.
        var specks = new List<(Vector4 clip, Color colour, Vector2 uv, Vector2 uv2)>();
        for (int i = 0; i < 5000; i++)
        {
            // The corners b and c take over the w of a, since their offset in w is 0.
            var a = Corner(1.2f, random.Next(4) == 0);
            var b = (a.Item1 + new Vector4(R(-0.08f, 0.08f), R(-0.08f, 0.08f), 0, 0), Colour(), a.Item3, a.Item4);
            var c = (a.Item1 + new Vector4(R(-0.08f, 0.08f), R(-0.08f, 0.08f), 0, 0), Colour(), a.Item3, a.Item4);
            // Three of the twelve outcomes spoil a triangle, so about a quarter of the list is
            // dropped, scattered among triangles that must still be painted in order.
            switch (random.Next(12))
            {
                case 0: c = b; break;
                case 1: c.Item1 = new Vector4(0.2f, 0.3f, 0.1f, -0.5f); break;
                // Here w is at most 2.5, so x / w is at least 1.2 and the triangle lies right of
                // the viewport even in perspective.
                case 2: (a.Item1.x, b.Item1.x, c.Item1.x) = (3f, 3.1f, 3.05f); break;
            }
            specks.AddRange([a, b, c]);
        }
        // Entry 1 blends and writes no depth, so specks that overlap show it if they were painted
        // in the wrong order.
        pair.Draw(specks, inset, null, materials[1].material, materials[1].depth);

        // Must come before the comparison, because the colour array is read straight from the
        // surface.
        oursSurface.Flush();
        AssertSame("colour", referenceSurface.color, oursSurface.color, samples);
        AssertSame("depth", referenceSurface.depth, oursSurface.DepthBuffer(), samples);
        AssertSame("stencil", referenceSurface.stencil, oursSurface.StencilBuffer(), samples);
        // The resolved picture has one value per pixel, hence a sample count of 1 whatever the
        // surfaces use.
        AssertSame("resolved colour", referenceSurface.Resolved(), oursSurface.Resolved(), 1);
    }

    /// <summary>
    /// Compares exactly, with no tolerance even for float depths. The length check comes first
    /// because the scan indexes both arrays by the expected length.
    /// </summary>
    private static void AssertSame<T>(string what, T[] expected, T[] actual, int samples)
    {
        Assert.Equal(expected.Length, actual.Length);
        var differing = Enumerable.Range(0, expected.Length).Where(i => !EqualityComparer<T>.Default.Equals(expected[i], actual[i])).ToList();
        if (differing.Count == 0) return;
        // The samples of a pixel sit side by side and pixels go row by row. With 4 samples, index
        // 1373 is pixel 343 and sample 1, and 343 in rows of 170 is (3, 2).
        int first = differing[0], pixel = first / samples;
        Assert.Fail($"{what}: {differing.Count} samples differ; the first at pixel ({pixel % Width}, {pixel / Width}), sample {first % samples}: " +
                    $"{expected[first]} expected, {actual[first]} painted");
    }
}
