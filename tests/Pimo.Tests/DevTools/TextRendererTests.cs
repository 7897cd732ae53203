/*
 * Covers the renderer that draws debug text as one textured quad for each character. CharMeshMap
 * caches a glyph and its mesh by character, Layout places those meshes along the line, and Draw
 * records messages in WaitingToDraw for the current frame. The tests compare the cached quads with
 * the font's own glyph data, then check what a missing character, a new frame and a rebuilt font
 * texture do to that state.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;
using Engine.Testing;
using PimoDebug;

namespace Pimo.Tests.DevTools;

[Collection(EngineCollection.Name)]
public sealed class TextRendererTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Each_character_gets_one_quad_a_line_high_per_unit_from_its_glyph()
    {
        var text = new TextRenderer(36);
        text.AddCharacters("HiH");
        // The second H reuses the first one's entry, so three characters give two meshes.
        Assert.Equal(2, text.CharMeshMap.Count);
        var h = text.CharMeshMap['H'];
        var g = h.CharInfo;
        var mesh = h.Mesh!;
        // Dividing by the line height makes one line exactly one unit high, whatever the font
        // size.
        float s = 1f / text.Font.LineHeight(36), ascent = text.Font.Ascent(36);
        // Corners run top left, top right, bottom right, bottom left. Glyph y counts downwards
        // from the top of the line, so ascent - y turns it into a height above the baseline. Left
        // edges are floored and right edges raised to whole pixels before scaling.
        Assert.Equal(
            [new Vector3(MathF.Floor(g.x0) * s, MathF.Round(ascent - g.y0) * s, 0), new Vector3(MathF.Ceiling(g.x1) * s, MathF.Round(ascent - g.y0) * s, 0),
             new Vector3(MathF.Ceiling(g.x1) * s, MathF.Round(ascent - g.y1) * s, 0), new Vector3(MathF.Floor(g.x0) * s, MathF.Round(ascent - g.y1) * s, 0)],
            mesh.vertices);
        // The top corners take uvMax.y, matching the vertex order above; changing one order
        // without the other would distort the glyph.
        Assert.Equal([new Vector2(g.uvMin.x, g.uvMax.y), new Vector2(g.uvMax.x, g.uvMax.y), new Vector2(g.uvMax.x, g.uvMin.y), new Vector2(g.uvMin.x, g.uvMin.y)], mesh.uv);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.triangles);
        // The glyph sits on the baseline: its top is above its bottom, and it is less than a line high.
        Assert.True(mesh.vertices[0].y > mesh.vertices[3].y && mesh.vertices[0].y - mesh.vertices[3].y <= 1f);
    }

    [Fact]
    public void A_character_the_font_lacks_is_skipped_without_a_gap()
    {
        var text = new TextRenderer(36);
        const char Missing = '\uE000';
        text.AddCharacters("a" + Missing + "b");
        // The missing character keeps an entry without a mesh, so code reading the map must check
        // Mesh for null.
        Assert.Null(text.CharMeshMap[Missing].Mesh);
        var quads = new List<(Mesh mesh, Matrix4x4 matrix)>();
        text.Layout("a" + Missing + "b", Matrix4x4.identity, quads);
        Assert.Equal(2, quads.Count);
        float advance = text.CharMeshMap['a'].CharInfo.advance / text.Font.LineHeight(36);
        // The b starts exactly one advance of a from the origin; the skipped character adds
        // nothing.
        Assert.Equal(advance, quads[1].matrix.MultiplyPoint(Vector3.zero).x, 4);
    }

    [Fact]
    public void Drawing_keeps_this_frame_s_messages_and_labels_draw_nothing()
    {
        var text = new TextRenderer("No Such Face", 20);
        // An unknown face name still yields a usable font.
        Assert.NotNull(text.Font);
        text.Draw("one", new Vector3(1, 2, 0), Color.white, 0.5f);
        text.Draw("two", Matrix4x4.identity, Color.red);
        Assert.Equal(["one", "two"], text.WaitingToDraw.Select(m => m.Text));
        Assert.Equal(Matrix4x4.TRS(new Vector3(1, 2, 0), Quaternion.identity, new Vector3(0.5f, 0.5f, 0.5f)), text.WaitingToDraw[0].Transform);
        _scope.host.RunFrames(1);
        text.Draw("three", Matrix4x4.identity, Color.red);
        // The first Draw of a new frame discards the earlier frame's messages.
        Assert.Equal(["three"], text.WaitingToDraw.Select(m => m.Text));

        Label.Draw("nothing", Vector3.zero);
        Assert.Empty(Label.DebugTextRenderer.WaitingToDraw);
        Assert.Equal(36, Label.DebugTextRenderer.FontSize);
    }

    [Fact]
    public void A_rebuilt_glyph_texture_rewrites_the_quads_in_place_and_draws_this_frame_s_texts_again()
    {
        var text = new TextRenderer(30);
        text.Draw("ab", Matrix4x4.identity, Color.white);
        // Kept to prove below that the rebuild changes this very mesh; anything already holding a
        // reference to it then sees the new coordinates.
        var mesh = text.CharMeshMap['a'].Mesh;
        Assert.Single(text.WaitingToDraw);

        // A size the font has not made yet rebuilds its texture.
        _ = text.Font.LineHeight(71);
        Assert.Empty(text.WaitingToDraw);
        Assert.Same(mesh, text.CharMeshMap['a'].Mesh);
        var fresh = text.Font.Glyph('a', 30, false);
        // The cached glyph must equal a freshly fetched one, since the rebuild can move glyphs
        // within the texture and old coordinates would point at the wrong place.
        Assert.Equal(fresh, text.CharMeshMap['a'].CharInfo);
        Assert.Equal(new Vector2(fresh.uvMin.x, fresh.uvMax.y), mesh!.uv[0]);
    }
}
