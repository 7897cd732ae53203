/*
 * Exercises VectorSprites in two steps: BuildSprite turns tessellated squares into a sprite whose
 * rectangle, pivot, vertices, colours and uvs are checked directly, and RenderSpriteToTexture2D
 * draws such a sprite so that its pixels can be read back. A test that reads pixels installs the
 * rendering system first, and one that looks up a vector shader registers the vector assets before
 * the lookup. xUnit makes a new instance for each test, so the engine scope is opened before a
 * test and disposed after it.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoVectorGraphics;
using static Pimo.Tests.Sprites.AtlasTests;

namespace Pimo.Tests.Sprites;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// RenderTexture.active and the registered shaders are static state.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SpriteTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Solid_art_makes_a_sprite_with_colours_only_over_the_art_bounds()
    {
        // The squares cover x 2..4 and 4..6 at y 2..4, so their joint bounds start at (2, 2) and
        // measure 4 by 2.
        var sprite = VectorSprites.BuildSprite([Square(2, 2, 2, null, Color.red), Square(4, 2, 2, null, Color.green)], 100f,
            VectorMesh.Alignment.BottomLeft, Vector2.zero, 16);
        Assert.Null(sprite.texture);
        Assert.Null(sprite.uv);
        Assert.Null(sprite.uv2);
        Assert.Equal(new Rect(2, 2, 4, 2), sprite.rect);
        Assert.Equal(Vector2.zero, sprite.pivot);
        Assert.Equal(8, sprite.vertices.Length);
        Assert.Contains(new Color32(0, 255, 0, 255), sprite.colors!);
        // Art pixels 2..6 lie at 0..4 of the rectangle: 0..0.04 sprite units from the pivot at its corner.
        Assert.Equal((0f, 0.04f), (sprite.vertices.Min(v => v.x), sprite.vertices.Max(v => v.x)));
    }

    [Fact]
    public void Bounds_only_pieces_size_the_sprite_but_are_not_drawn_and_hidden_bounds_pieces_neither_draw_nor_measure()
    {
        var frame = Square(0, 0, 10, null, Color.green);
        frame.UsageFlags = GeometryUsageFlags.Bounds;
        // The ghost reaches 25, so it would stretch the rectangle well past 10 if it were
        // measured.
        var ghost = Square(20, 20, 5, null, Color.blue);
        ghost.UsageFlags = GeometryUsageFlags.None;
        var sprite = VectorSprites.BuildSprite([Square(2, 2, 2, null, Color.red), frame, ghost], 1f, VectorMesh.Alignment.BottomLeft,
            Vector2.zero, 16);
        Assert.Equal(new Rect(0, 0, 10, 10), sprite.rect);
        Assert.Equal(4, sprite.vertices.Length);
        Assert.All(sprite.colors!, c => Assert.Equal(new Color32(255, 0, 0, 255), c));
        // The drawn square keeps its place inside the frame: pixels (2..4) over sprite units from the pivot at (0, 0).
        Assert.Equal((2f, 4f), (sprite.vertices.Min(v => v.x), sprite.vertices.Max(v => v.x)));
    }

    [Fact]
    public void Gradient_art_carries_its_atlas_uvs_and_settings_rows()
    {
        var gradient = new GradientFill { Stops = [new() { Color = Color.red }, new() { Color = Color.blue, StopPercentage = 1 }] };
        var sprite = VectorSprites.BuildSprite([Square(0, 0, 1, gradient), Square(1, 0, 1, null)], 1f, VectorMesh.Alignment.Center,
            Vector2.zero, 32);
        Assert.NotNull(sprite.texture);
        // Four vertices per square: the gradient square points to settings row 1, the plain one to
        // row 0.
        Assert.Equal([1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f], sprite.uv2!.Select(s => s.x));
        // The pivot is in rectangle pixels, so the centre of the 2 by 1 art is (1, 0.5).
        Assert.Equal(new Vector2(1, 0.5f), sprite.pivot);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rendering_a_sprite_to_a_texture_fills_the_texture_with_its_rectangle(bool expandEdges)
    {
        RenderingSystem.Install();
        var sprite = VectorSprites.BuildSprite([Square(0, 0, 1, null, Color.red), Square(1, 0, 1, null, Color.blue)], 1f,
            VectorMesh.Alignment.Center, Vector2.zero, 16);
        var material = new Material(Shader.Find(Shader.Names.VertexColorTransparent)!);
        var texture = VectorSprites.RenderSpriteToTexture2D(sprite, 8, 4, material, expandEdges: expandEdges, skipAlphaPremultiply: true)!;
        var pixels = texture.GetPixels32();
        // Pixels are indexed x + width * y, so this is (1, 2). The 2 by 1 art fills 8 by 4 pixels:
        // red takes columns 0..3 and blue 4..7.
        Assert.Equal(new Color32(255, 0, 0, 255), pixels[1 + 8 * 2]);
        Assert.Equal(new Color32(0, 0, 255, 255), pixels[6 + 8 * 2]);
        // The draw asked for the keyword, yet the caller's material must come back without it and
        // no render target may stay active.
        Assert.False(material.IsKeywordEnabled(VectorSprites.SkipAlphaPremultiplyKeyword));
        Assert.Null(RenderTexture.active);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_gradient_stops_at_one_offset_make_a_hard_step_the_later_stop_winning_past_it(bool expandEdges)
    {
        RenderingSystem.Install();
        VectorGraphicsAssets.Register();
        var gradient = new GradientFill
        {
            Stops =
            [
                new() { Color = Color.red, StopPercentage = 0f }, new() { Color = Color.red, StopPercentage = 0.5f },
                new() { Color = Color.blue, StopPercentage = 0.5f }, new() { Color = Color.blue, StopPercentage = 1f },
            ],
        };
        var square = Square(0, 0, 1, gradient);
        var sprite = VectorSprites.BuildSprite([square], 1f, VectorMesh.Alignment.Center, Vector2.zero, 16);
        var material = new Material(Shader.Find(VectorSprites.AtlasSpriteShaderName)!);
        const int Width = 200;
        var texture = VectorSprites.RenderSpriteToTexture2D(sprite, Width, 4, material, expandEdges: expandEdges, skipAlphaPremultiply: true)!;
        // Row 2 of the four, which starts at index 400.
        var row = texture.GetPixels32().AsSpan(Width * 2, Width).ToArray();
        // Everything but the pixel or two at the step is wholly red or wholly blue.
        int mixed = row.Count(p => p.r is > 8 and < 247 || p.b is > 8 and < 247);
        Assert.True(mixed <= 2, $"{mixed} pixels blend red into blue: " + string.Join(" ", row.Select(p => $"{p.r},{p.b}")));
        // The step falls at pixel 100; sampling 97 and 102 keeps clear of the pixels that may
        // blend.
        Assert.Equal((255, 0), (row[Width / 2 - 3].r, row[Width / 2 - 3].b));
        Assert.Equal((0, 255), (row[Width / 2 + 2].r, row[Width / 2 + 2].b));
    }

    [Fact]
    public void Empty_target_sizes_give_null()
    {
        var sprite = VectorSprites.BuildSprite([Square(0, 0, 1, null)], 1f, VectorMesh.Alignment.Center, Vector2.zero, 16);
        // A width of zero is enough for null, though the height of 4 is usable.
        Assert.Null(VectorSprites.RenderSpriteToTexture2D(sprite, 0, 4, new Material(Shader.Find(Shader.Names.VertexColorTransparent)!)));
    }

    [Fact]
    public void The_vector_shaders_are_registered_by_name()
    {
        VectorGraphicsAssets.Register();
        Assert.NotNull(Shader.Find(VectorSprites.ExpandEdgesShaderName));
        Assert.NotNull(Shader.Find(VectorSprites.AtlasSpriteShaderName));
    }
}
