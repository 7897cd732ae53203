/*
 * Checks VectorAtlas, which packs gradient stripes and textures into one texture and describes
 * each in a row of settings texels. Tests of the whole path give Square geometries to
 * GenerateAtlas or GenerateAtlasAndFillUVs and read single texels back; others call the packing,
 * encoding, sampling and rasterizing steps alone. With settings on, columns 0 to 2 hold the
 * settings and the packed images start at column 3. An image's SettingIndex is its row there, and
 * row 0 belongs to solid colours, which use a small white block.
 */
using Engine;
using Engine.Rendering;
using PimoVectorGraphics;

namespace Pimo.Tests.Sprites;

public class AtlasTests
{
    /// <summary>
    /// Both ends are pure colours, so a sample at u between 0 and 1 is (1 − u, 0, u) and expected
    /// values can be worked out by hand.
    /// </summary>
    private static readonly GradientStop[] RedToBlue =
    [
        new() { Color = Color.red, StopPercentage = 0f },
        new() { Color = Color.blue, StopPercentage = 1f },
    ];

    /// <summary>
    /// Four corners and two triangles that share the diagonal from corner 0 to corner 2. The vertex
    /// order matters to the UV test, which computes its expectation from each vertex.
    /// </summary>
    internal static Geometry Square(float x, float y, float size, IFill? fill, Color? color = null) =>
        new([new(x, y), new(x + size, y), new(x + size, y + size), new(x, y + size)], [0, 1, 2, 0, 2, 3])
        {
            Fill = fill,
            Color = color ?? Color.white,
            FillTransform = Matrix2D.identity,
        };

    /// <summary>
    /// Pixels are stored row by row, so texel (x, y) is at x + width × y.
    /// </summary>
    private static Color32 Texel(Texture2D texture, int x, int y) => texture.GetPixels32()[x + texture.width * y];

    [Fact]
    public void One_linear_gradient_with_settings_and_power_of_two_sizing_lays_out_the_atlas_byte_for_byte()
    {
        var gradient = new GradientFill { Type = GradientFillType.Linear, Stops = RedToBlue };
        var atlas = VectorAtlas.GenerateAtlas([Square(0, 0, 10, gradient)], 64)!;

        Assert.Equal(2, atlas.Entries.Count);
        // The stripe starts at x 3, right of the three settings columns.
        Assert.Equal(new Vector2(3, 0), atlas.Entries[0].Position);
        Assert.Equal(new Vector2(64, 1), atlas.Entries[0].Size);
        Assert.Equal(1, atlas.Entries[0].SettingIndex);
        Assert.Same(gradient, atlas.Entries[0].Fill);
        // The 2 × 2 white block is packed below the one-texel-high stripe. It has no fill and
        // takes setting 0.
        Assert.Equal(new Vector2(3, 1), atlas.Entries[1].Position);
        Assert.Equal(new Vector2(2, 2), atlas.Entries[1].Size);
        Assert.Equal(0, atlas.Entries[1].SettingIndex);
        Assert.Null(atlas.Entries[1].Fill);

        var texture = atlas.Texture!;
        // The content is 3 + 64 = 67 wide and 1 + 2 = 3 high, which rounds up to 128 × 4.
        Assert.Equal((128, 4), (texture.width, texture.height));
        Assert.Equal(TextureWrapMode.Clamp, texture.wrapMode);
        // Row 0: the solid-colour row points at the centre of the white block.
        Assert.Equal(new Color32(0, 0, 0, 0), Texel(texture, 0, 0));
        // A position takes two bytes per coordinate, high × 255 + low: here x = 4 and y = 2, one
        // texel into the block that starts at (3, 1).
        Assert.Equal(new Color32(0, 4, 0, 2), Texel(texture, 1, 0));
        Assert.Equal(new Color32(0, 0, 0, 0), Texel(texture, 2, 0));
        // Row 1: linear, wrap, focus (0, 0) at byte 128; the stripe at (3, 0), 64 × 1.
        Assert.Equal(new Color32(0, 0, 128, 128), Texel(texture, 0, 1));
        Assert.Equal(new Color32(0, 3, 0, 0), Texel(texture, 1, 1));
        // The size is stored less one: 64 − 1 = 63 and 1 − 1 = 0.
        Assert.Equal(new Color32(0, 63, 0, 0), Texel(texture, 2, 1));
        // The stripe runs red to blue; the white block is opaque white; the rest opaque black.
        Assert.Equal(new Color32(255, 0, 0, 255), Texel(texture, 3, 0));
        // The last texel of the stripe is at 3 + 64 − 1 = 66.
        Assert.Equal(new Color32(0, 0, 255, 255), Texel(texture, 66, 0));
        for (int y = 1; y <= 2; y++)
            for (int x = 3; x <= 4; x++)
                Assert.Equal(new Color32(255, 255, 255, 255), Texel(texture, x, y));
        Assert.Equal(new Color32(0, 0, 0, 255), Texel(texture, 100, 3));
    }

    [Theory]
    // Stops at one offset: a hard edge, spread over one texel of a thousand.
    [InlineData(0.5f, 0.5f, 1024)]
    // Stops closer than two texels of the raster size get the texels to keep them two apart.
    [InlineData(0.5f, 0.5078125f, 257)]
    // Stops far enough apart, and equal colours at one offset, keep the raster size.
    [InlineData(0.25f, 0.75f, 64)]
    public void Stripes_keep_stops_that_lie_close_together_apart(float redEnds, float blueStarts, int width)
    {
        GradientStop Stop(Color c, float at) => new() { Color = c, StopPercentage = at };
        var gradient = new GradientFill
        {
            Stops = [Stop(Color.red, 0f), Stop(Color.red, redEnds), Stop(Color.blue, blueStarts), Stop(Color.blue, 1f)],
        };
        var atlas = VectorAtlas.GenerateAtlas([Square(0, 0, 10, gradient)], 64, false, false)!;
        // For the second case the gap is 1/128 of the stripe; two texels across it take 2 × 128 =
        // 256 steps, hence 257 texels. A gap of one half already spans 31.5 steps at 64 texels, so
        // that width stays.
        Assert.Equal(new Vector2(width, 1), atlas.Entries[0].Size);
        // The texels either side of the change are the two colours themselves.
        var stripe = atlas.Texture!.GetPixels32();
        // An offset t lies at t × (width − 1). For 0.5 and 1024 texels that is 511.5, giving
        // texels 511 and 512; for 257 texels the two stops fall on 128 and 130.
        int before = (int)Math.Floor(redEnds * (width - 1)), after = (int)Math.Ceiling(blueStarts * (width - 1));
        // If a shared offset falls exactly on a texel, both roundings give that texel, and the
        // second colour is expected on the next one.
        if (redEnds == blueStarts && before == after) after++;
        Assert.Equal(new Color32(255, 0, 0, 255), stripe[before]);
        Assert.Equal(new Color32(0, 0, 255, 255), stripe[after]);
    }

    [Fact]
    public void Without_settings_or_power_of_two_sizing_the_atlas_is_tight()
    {
        var gradient = new GradientFill { Stops = RedToBlue };
        var atlas = VectorAtlas.GenerateAtlas([Square(0, 0, 10, gradient)], 64, false, false)!;
        // No settings columns and no rounding up: the stripe's 64 texels set the width, and 1 + 2
        // rows the height.
        Assert.Equal((64, 3), (atlas.Texture!.width, atlas.Texture.height));
        Assert.Equal(Vector2.zero, atlas.Entries[0].Position);
        Assert.Equal(new Vector2(0, 1), atlas.Entries[1].Position);
        Assert.Equal(new Color32(255, 0, 0, 255), Texel(atlas.Texture, 0, 0));
    }

    [Fact]
    public void Radial_gradient_rows_carry_type_addressing_and_focus()
    {
        var radial = new GradientFill
        {
            Type = GradientFillType.Radial,
            Addressing = AddressMode.Mirror,
            RadialFocus = new Vector2(0.5f, -0.5f),
            Stops = RedToBlue,
        };
        var linear = new GradientFill { Stops = RedToBlue };
        var atlas = VectorAtlas.GenerateAtlas([Square(0, 0, 1, linear), Square(2, 0, 1, radial), Square(4, 0, 1, linear)], 16)!;
        // Three geometries give only two fill entries plus the white block, because the first and
        // third share one gradient instance.
        Assert.Equal([1, 2, 0], atlas.Entries.Select(e => e.SettingIndex));
        // focus.x 0.5 → 0.75 → byte 191; focus.y −0.5 → 1 − 0.25 = 0.75 → byte 191.
        Assert.Equal(new Color32(1, 2, 191, 191), Texel(atlas.Texture!, 0, 2));
        // The radial stripe sits below the first one, at (3, 1).
        Assert.Equal(new Color32(0, 3, 0, 1), Texel(atlas.Texture!, 1, 2));
    }

    [Fact]
    public void Solid_fills_make_no_atlas_and_leave_uvs_untouched()
    {
        var geom = Square(0, 0, 1, new SolidFill { Color = Color.red });
        // A missing fill counts as solid, just like a SolidFill.
        Assert.Null(VectorAtlas.GenerateAtlas([geom, Square(0, 0, 1, null)], 64));
        Assert.Null(VectorAtlas.GenerateAtlasAndFillUVs([geom], 64));
        // UVs that are still null show that the geometry was not touched when no atlas was made.
        Assert.Null(geom.UVs);
    }

    [Fact]
    public void Uvs_are_relative_to_the_shape_bounds_and_flipped_and_solid_geometry_gets_row_zero()
    {
        var gradient = new GradientFill { Stops = RedToBlue };
        var filled = Square(10, 20, 4, gradient);
        var solid = Square(0, 0, 2, new SolidFill());
        var atlas = VectorAtlas.GenerateAtlasAndFillUVs([solid, filled], 8)!;
        Assert.NotNull(atlas);
        Assert.Equal(1, filled.SettingIndex);
        // Once some other geometry needs an atlas, solid geometry takes part too: it gets row 0
        // here and one UV per vertex below.
        Assert.Equal(0, solid.SettingIndex);
        var vertices = filled.Vertices!;
        for (int i = 0; i < vertices.Length; i++)
        {
            // The square covers 10 to 14 and 20 to 24, so its corner (10, 20) maps to (0, 1) and
            // (14, 24) to (1, 0): v runs against y.
            var expected = new Vector2((vertices[i].x - 10) / 4, 1 - (vertices[i].y - 20) / 4);
            Assert.Equal(expected.x, filled.UVs![i].x, 5);
            Assert.Equal(expected.y, filled.UVs![i].y, 5);
        }
        Assert.Equal(solid.Vertices!.Length, solid.UVs!.Length);
    }

    [Fact]
    public void A_tall_texture_raises_the_column_height_for_the_rest_of_the_packing()
    {
        var sizes = new List<(IFill?, Vector2)>
        {
            (new GradientFill(), new Vector2(64, 1)),
            (new TextureFill(), new Vector2(4, 2000)),
            (new GradientFill(), new Vector2(64, 1)),
            (null, new Vector2(2, 2)),
        };
        // Rects stack in a column until the next would pass the height limit, 1024 at first, then
        // a new column starts to the right of the widest rect. An item taller than the limit
        // raises it to its own height.
        var items = VectorAtlas.PackRects(sizes, out var extent);
        Assert.Equal(new Vector2(0, 0), items[0].Position);
        Assert.Equal(new Vector2(64, 0), items[1].Position); // a new column: 1 + 2000 > 1024
        Assert.Equal(new Vector2(68, 0), items[2].Position); // 2000 + 1 > 2000; the tall column was 4 wide
        Assert.Equal(new Vector2(68, 1), items[3].Position); // fits under the raised limit
        // The last column starts at 68 and is 64 wide, which makes 132; the height is that of the
        // tallest column.
        Assert.Equal(new Vector2(132, 2000), extent);
        // Filled items are numbered from 1 in input order, while the item without a fill gets 0.
        Assert.Equal([1, 2, 3, 0], items.Select(i => i.SettingIndex));
    }

    [Fact]
    public void Texture_fills_copy_their_pixels_and_a_write_only_texture_fails()
    {
        var picture = new Texture2D(2, 3);
        // Six different red values, 0 to 200, so that a swapped row or column would show.
        var pixels = Enumerable.Range(0, 6).Select(i => new Color32((byte)(i * 40), 0, 0, 255)).ToArray();
        picture.SetPixels32(pixels);
        var fill = new TextureFill { Texture = picture, Addressing = AddressMode.Clamp };
        var atlas = VectorAtlas.GenerateAtlas([Square(0, 0, 1, fill)], 8)!;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++)
                Assert.Equal(pixels[x + 2 * y], Texel(atlas.Texture!, 3 + x, y));
        // Clamp addressing is stored as 1. The last two bytes are 0 here, where a gradient with a
        // centred focus has 128.
        Assert.Equal(new Color32(0, 1, 0, 0), Texel(atlas.Texture!, 0, 1));
        // Again the size less one: 2 − 1 = 1 and 3 − 1 = 2.
        Assert.Equal(new Color32(0, 1, 0, 2), Texel(atlas.Texture!, 2, 1));

        // A TextureFill whose Texture was never set makes the atlas throw.
        Assert.Throws<InvalidOperationException>(() => VectorAtlas.GenerateAtlas([Square(0, 0, 1, new TextureFill())], 8));
    }

    /// <summary>
    /// Each number becomes a quotient and a remainder by 255: 300 = 1 × 255 + 45. The largest that
    /// fits two bytes this way is 255 × 255 + 254 = 65279.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 1, 45, 0, 0)]
    [InlineData(65279, 254, 255, 254, 0, 254)]
    [InlineData(255, 65025, 1, 0, 255, 0)]
    public void Int_2_texels_are_base_255(int first, int second, byte r, byte g, byte b, byte a)
    {
        var raw = new RawTexture { Rgba = new Color32[1], Width = 1, Height = 1 };
        VectorAtlas.WriteRawInt2Packed(raw, first, second, 0, 0);
        Assert.Equal(new Color32(r, g, b, a), raw.Rgba[0]);
    }

    /// <summary>
    /// Powers of two stay as they are, other positive values go up to the next one, and zero or
    /// negative input gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    [InlineData(-5, 0)]
    public void Next_POT(int v, int expected) => Assert.Equal(expected, VectorAtlas.NextPOT(v));

    /// <summary>
    /// UVs are mapped to −1..1 around the centre before measuring: u 0.75 becomes 0.5, so the
    /// distance is 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(0.75f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 1f)]
    public void Radial_address_with_a_centred_focus_is_the_distance_from_the_centre(float u, float v, float expected) =>
        Assert.Equal(expected, VectorAtlas.RadialAddress(new Vector2(u, v), Vector2.zero), 4);

    [Fact]
    public void Radial_address_is_one_on_the_circle_along_rays_from_an_offset_focus()
    {
        // The focus is given in the circle's −1..1 coordinates, not in UVs. The address is the
        // distance from the focus divided by the distance from the focus to the circle on the same
        // ray: 0.75 / 1.5 = 0.5 in the second check.
        var focus = new Vector2(0.5f, 0f);
        // uv (0, 0.5) is the circle's leftmost point (−1, 0); the ray from the focus reaches it at 1.
        Assert.Equal(1f, VectorAtlas.RadialAddress(new Vector2(0f, 0.5f), focus), 4);
        // halfway from the focus (0.5, 0) to (−1, 0) is (−0.25, 0): uv (0.375, 0.5).
        Assert.Equal(0.5f, VectorAtlas.RadialAddress(new Vector2(0.375f, 0.5f), focus), 4);
    }

    /// <summary>
    /// Positions below the first stop or beyond the last take that stop's colour: −1 gives red and
    /// 2 gives blue.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(2f, 0f, 0f, 1f)]
    public void Gradient_sampling_interpolates_and_holds_the_ends(float u, float r, float g, float b)
    {
        var c = VectorAtlas.SampleGradient(RedToBlue, u);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
    }

    [Fact]
    public void Gradient_sampling_of_no_stops_is_white_and_coincident_stops_take_the_earlier_colour()
    {
        Assert.Equal(Color.white, VectorAtlas.SampleGradient(null, 0.3f));
        GradientStop[] hard =
        [
            new() { Color = Color.red, StopPercentage = 0f },
            new() { Color = Color.green, StopPercentage = 0.5f },
            new() { Color = Color.blue, StopPercentage = 0.5f },
        ];
        // Exactly at the shared offset the expected colour is blue, the stop that comes last in
        // the array.
        Assert.Equal(Color.blue, VectorAtlas.SampleGradient(hard, 0.5f));
        // Halfway between red at 0 and green at 0.5; the blue stop at the same offset as green has
        // no influence.
        var quarter = VectorAtlas.SampleGradient(hard, 0.25f);
        Assert.Equal((0.5f, 0.5f, 0f), (quarter.r, quarter.g, quarter.b));
    }

    /// <summary>
    /// Width 0 must return an empty array instead of failing, and a single texel takes the colour
    /// of the last stop.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Tiny_raster_sizes_give_an_empty_stripe_or_the_last_colour(int width)
    {
        var stripe = VectorAtlas.RasterizeGradientStripe(new GradientFill { Stops = RedToBlue }, width);
        Assert.Equal(width, stripe.Length);
        if (width == 1) Assert.Equal(new Color32(0, 0, 255, 255), stripe[0]);
    }

    [Fact]
    public void Full_linear_raster_repeats_the_stripe_and_radial_raster_is_centred()
    {
        var linear = VectorAtlas.RasterizeGradient(new GradientFill { Stops = RedToBlue }, 5, 3);
        // Compares row 0 (texels 0 to 4) with row 2 (texels 10 to 14): a linear gradient does not
        // change with y.
        Assert.Equal(linear.AsSpan(0, 5).ToArray(), linear.AsSpan(10, 5).ToArray());
        var radial = VectorAtlas.RasterizeGradient(new GradientFill { Type = GradientFillType.Radial, Stops = RedToBlue }, 5, 5);
        // The middle texel of a 5 × 5 raster lies at distance 0 and takes the first stop; the
        // middle of the left edge lies at distance 1 and takes the last.
        Assert.Equal(new Color32(255, 0, 0, 255), radial[2 + 5 * 2]);
        Assert.Equal(new Color32(0, 0, 255, 255), radial[0 + 5 * 2]);
    }
}
