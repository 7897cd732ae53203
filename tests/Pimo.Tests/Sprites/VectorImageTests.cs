/*
 * Checks the stored vector image from creation to drawing: Make builds an asset from tessellated
 * squares, and the tests look at its vertices, settings records and atlas, at the atlas with
 * encoded settings, at the file format and at rendered pixels. Records and vertices are tied by
 * index: a vertex's settingIndex names an entry in settings, whose location is a rectangle in the
 * atlas. BuildAtlasWithEncodedSettings puts those records into extra columns at the left of the
 * texture, which is why widths grow by three. Files written by a test go to a folder of its own
 * that Dispose removes.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoVectorGraphics;
using static Pimo.Tests.Sprites.AtlasTests;

namespace Pimo.Tests.Sprites;

[Collection(EngineCollection.Name)]
public sealed class VectorImageTests : IDisposable
{
    /// <summary>
    /// A plain red to blue ramp. The array is shared between tests, so none of them may change it.
    /// </summary>
    private static readonly GradientStop[] Stops =
    [
        new() { Color = Color.red, StopPercentage = 0f },
        new() { Color = Color.blue, StopPercentage = 1f },
    ];

    private readonly EngineTestScope _scope = new();
    /// <summary>
    /// The random part keeps runs from meeting in the same folder. The path is only composed here;
    /// the test that stores a file creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pimo-vimg-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that store nothing leave no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        _scope.Dispose();
    }

    /// <summary>
    /// Builds through the same utility as the assets and fails at once if the result is not a
    /// VectorImage. The 16 is the gradient resolution, seen again as the 16-texel stripe in the
    /// record test.
    /// </summary>
    private static VectorImage Make(params Geometry[] geoms)
    {
        VectorImageUtils.MakeVectorImageAsset(geoms, 16, out var asset, out _);
        return Assert.IsType<VectorImage>(asset);
    }

    [Fact]
    public void Solid_art_has_no_atlas_no_records_and_zero_uvs_and_rows()
    {
        // A SolidFill and a missing fill are both covered, since neither may bring in an atlas.
        // The squares span 0..1 and 2..3, so the size is 3 by 1 with the gap counted.
        var image = Make(Square(0, 0, 1, new SolidFill(), Color.green), Square(2, 0, 1, null, Color.red));
        Assert.Null(image.atlas);
        Assert.Empty(image.settings);
        Assert.All(image.vertices, v => Assert.Equal((Vector2.zero, 0u), (v.uv, v.settingIndex)));
        Assert.Equal(new Color32(0, 255, 0, 255), image.vertices[0].tint);
        Assert.Equal(new Vector2(3, 1), image.size);
    }

    [Fact]
    public void Shared_gradients_get_one_record_after_the_white_texels()
    {
        // One fill object serves two squares, with a solid square between them, so a record per
        // square would give more than the two expected.
        var shared = new GradientFill { Type = GradientFillType.Radial, Addressing = AddressMode.Clamp, RadialFocus = new(0.25f, 0), Stops = Stops };
        var image = Make(Square(0, 0, 1, shared), Square(0, 2, 1, new SolidFill()), Square(2, 0, 1, shared));
        Assert.NotNull(image.atlas);
        Assert.Equal(2, image.settings.Length);
        Assert.Equal(new RectInt(0, 1, 2, 2), image.settings[0].location); // the white block under the 16-texel stripe
        Assert.Equal(new RectInt(0, 0, 16, 1), image.settings[1].location);
        Assert.Equal((GradientFillType.Radial, AddressMode.Clamp, new Vector2(0.25f, 0)),
            (image.settings[1].gradientType, image.settings[1].addressMode, image.settings[1].radialFocus));
        // Takes the first of each square's four vertices: gradient, solid, gradient give records
        // 1, 0, 1.
        Assert.Equal([1u, 0u, 1u], image.vertices.Where((_, i) => i % 4 == 0).Select(v => v.settingIndex));
    }

    [Fact]
    public void Positions_are_in_art_space_from_the_lower_left_corner_and_winding_is_counter_clockwise()
    {
        // The vertices lie at 0..5 and WorldTransform moves them by 10, so the stored positions
        // must be 10..15.
        var moved = Square(0, 0, 5, null);
        moved.WorldTransform = Matrix2D.Translate(new Vector2(10, 0));
        var image = Make(moved, Square(0, 0, 5, null));
        Assert.Equal(new Vector2(15, 5), image.size);
        // Vertices are stored in the order of the geometries, so the first ones belong to the
        // moved square.
        var first = image.vertices.Take(moved.Vertices!.Length).Select(v => v.position.x).ToArray();
        Assert.Equal((10f, 15f), (first.Min(), first.Max()));
        for (int t = 0; t < image.indices.Length; t += 3)
        {
            var a = image.vertices[image.indices[t]].position;
            var b = image.vertices[image.indices[t + 1]].position;
            var c = image.vertices[image.indices[t + 2]].position;
            // Twice the signed area of the triangle, positive when it runs counter-clockwise with
            // y up: (0,0), (1,0), (0,1) gives 1. Being strict, the test also refuses triangles
            // without area.
            Assert.True((b.x - a.x) * (c.y - a.y) - (b.y - a.y) * (c.x - a.x) > 0);
        }
    }

    [Fact]
    public void Rebuilt_atlas_shifts_the_texels_one_for_one_and_writes_the_rows()
    {
        var atlas = new Texture2D(64, 3);
        // Every texel holds its own column in red and its row in green, so one copied to the wrong
        // place shows.
        var pixels = Enumerable.Range(0, 64 * 3).Select(i => new Color32((byte)(i % 64), (byte)(i / 64), 7, 255)).ToArray();
        atlas.SetPixels32(pixels);
        GradientSettings[] records =
        [
            new() { location = new RectInt(0, 1, 2, 2) },
            new() { gradientType = GradientFillType.Radial, addressMode = AddressMode.Mirror, location = new RectInt(0, 0, 64, 1) },
        ];
        var built = VectorImageUtils.BuildAtlasWithEncodedSettings(records, atlas);
        // Three columns are added for the records, 64 + 3 = 67, and each record takes one row of
        // them.
        Assert.Equal((67, 3), (built.width, built.height));
        var texels = built.GetPixels32();
        Assert.Equal(new Color32(0, 3, 0, 1), texels[1 + 67 * 0]); // white block at (0 + 3, 1)
        Assert.Equal(new Color32(0, 1, 0, 1), texels[2 + 67 * 0]); // its size - 1
        // The first texel of a row holds the gradient type, the address mode and the two focus
        // values; a radial focus of zero is stored as 128.
        Assert.Equal(new Color32(1, 2, 128, 128), texels[0 + 67 * 1]);
        Assert.Equal(new Color32(0, 3, 0, 0), texels[1 + 67 * 1]);
        // A location 64 wide and 1 high is stored as 63 and 0.
        Assert.Equal(new Color32(0, 63, 0, 0), texels[2 + 67 * 1]);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 64; x++)
                Assert.Equal(pixels[x + 64 * y], texels[x + 3 + 67 * y]);
    }

    [Fact]
    public void Linear_records_keep_zero_focus_bytes()
    {
        // The second record keeps the default gradient type, so its focus of 0.5 must leave no
        // trace. The result is 4 + 3 = 7 texels wide, and index 7 is the first texel of row 1.
        var built = VectorImageUtils.BuildAtlasWithEncodedSettings(
            [new() { location = new RectInt(0, 1, 2, 2) }, new() { radialFocus = new Vector2(0.5f, 0.5f), location = new RectInt(0, 0, 4, 1) }],
            new Texture2D(4, 3));
        Assert.Equal(new Color32(0, 0, 0, 0), built.GetPixels32()[0 + 7 * 1]);
    }

    [Fact]
    public void Stored_images_round_trip_and_load_through_resources_as_image_and_mesh()
    {
        var image = Make(Square(0, 0, 2, new GradientFill { Stops = Stops }), Square(3, 0, 1, null, Color.blue));
        Directory.CreateDirectory(Path.Combine(_folder, "Art"));
        // The braces close the file before Resources opens it below.
        using (var file = File.Create(Path.Combine(_folder, "Art", "Tile" + VectorImage.Extension))) image.Write(file);

        VectorGraphicsAssets.Register();
        Resources.rootFolder = _folder;
        var loaded = Resources.Load<VectorImage>("Art/Tile")!;
        Assert.NotNull(loaded);
        Assert.Equal(image.size, loaded.size);
        Assert.Equal(image.indices, loaded.indices);
        Assert.Equal(image.vertices, loaded.vertices);
        Assert.Equal(image.settings, loaded.settings);
        Assert.Equal(image.atlas!.GetPixels32(), loaded.atlas!.GetPixels32());

        // The same path also loads as a mesh, which carries the setting index as a float in uv2.x.
        var mesh = Resources.Load<Mesh>("Art/Tile")!;
        Assert.Equal(image.vertices.Length, mesh.vertexCount);
        Assert.Equal(image.vertices.Select(v => (float)v.settingIndex), mesh.uv2.Select(u => u.x));
        Assert.Equal(VectorSprites.AtlasSpriteShaderName, loaded.material.shader.name);
        // The material draws with the widened atlas, not with the stored one.
        Assert.Equal(loaded.atlas.width + 3, loaded.material.mainTexture!.width);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(40)]
    public void Damaged_files_are_reported_not_half_read(int keep)
    {
        var image = Make(Square(0, 0, 2, null));
        using var whole = new MemoryStream();
        image.Write(whole);
        // The cap at length - 1 makes sure that at least one byte is missing, however short the
        // file is. A keep of 0 gives an empty stream.
        var cut = new MemoryStream(whole.ToArray()[..Math.Min(keep, (int)whole.Length - 1)]);
        var error = Assert.Throws<InvalidDataException>(() => VectorImage.Read(cut, "Art/Broken"));
        // The name passed to Read opens the message, so a report tells which image is damaged.
        Assert.StartsWith("Art/Broken:", error.Message);
    }

    [Fact]
    public void Svg_stops_at_one_offset_compile_to_a_hard_step_in_the_stored_image()
    {
        // Red up to the middle, blue from it: no band of purple between.
        const string Svg = "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='10'><defs><linearGradient id='g'>"
            + "<stop offset='0' stop-color='red'/><stop offset='0.5' stop-color='red'/><stop offset='0.5' stop-color='blue'/><stop offset='1' stop-color='blue'/>"
            + "</linearGradient></defs><rect width='100' height='10' fill='url(#g)'/></svg>";
        // Goes the whole way from SVG text through the content compiler to stored bytes, then
        // reads those bytes back for drawing.
        var bytes = Pimo.ContentTool.ArtCompiler.Compile(Svg, new Pimo.ContentTool.ArtSettings());
        var image = VectorImage.Read(new MemoryStream(bytes), "Art/Step");
        Assert.NotNull(image.atlas);
        RenderingSystem.Install();
        VectorGraphicsAssets.Register();
        const int Width = 200;
        var texture = VectorImageUtils.RenderVectorImageToTexture2D(image, Width, 4, image.material)!;
        var row = texture.GetPixels32().AsSpan(Width * 2, Width).ToArray();
        // Counts pixels whose red or blue is neither nearly off nor nearly full; two are allowed
        // at the step.
        int mixed = row.Count(p => p.r is > 8 and < 247 || p.b is > 8 and < 247);
        Assert.True(mixed <= 2, $"{mixed} pixels blend red into blue: " + string.Join(" ", row.Select(p => $"{p.r},{p.b}")));
    }

    [Fact]
    public void Rendering_an_image_to_a_texture_draws_its_colours_and_missing_input_gives_null()
    {
        var image = Make(Square(0, 0, 1, null, Color.red), Square(1, 0, 1, null, Color.blue));
        RenderingSystem.Install();
        VectorGraphicsAssets.Register();
        var material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
        var texture = VectorImageUtils.RenderVectorImageToTexture2D(image, 8, 4, material)!;
        var pixels = texture.GetPixels32();
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[1 + 8 * 2]);
        Assert.Equal(new Color32(0, 0, 255, 255), pixels[6 + 8 * 2]);
        // The other arguments stay valid in both calls, so the null image and the zero width are
        // each tested alone.
        Assert.Null(VectorImageUtils.RenderVectorImageToTexture2D(null, 8, 4, material));
        Assert.Null(VectorImageUtils.RenderVectorImageToTexture2D(image, 0, 4, material));
    }
}
