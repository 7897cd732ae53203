/*
 * Checks texture, render texture and immediate drawing code by reading pixels back and comparing
 * them with known colours. Several tests push the small image from Marked through a codec or a
 * blit and let AssertMarked tell whether it came back upright. Others draw into a render texture,
 * copy it into a Texture2D with ReadPixels, and probe chosen pixels. RenderTexture.active is
 * shared static state that ReadPixels reads from, so the target must be active before the read,
 * and tests put it back to null before they assert.
 */
using Engine.Rendering;
using Engine.Testing;

namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public class TextureTests : IDisposable
{
    private readonly RenderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A 4x4 texture: bottom half blue, top half red, with one white pixel at the bottom-left.</summary>
    private static Texture2D Marked()
    {
        var t = new Texture2D(4, 4);
        // Row 0 is the bottom row, so y 0 and 1 turn blue and y 2 and 3 red.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                t.SetPixel(x, y, y < 2 ? Color.blue : Color.red);
        // Set after the fill, which would otherwise paint it blue again. This one pixel makes a
        // left-right flip visible, since the halves alone look the same mirrored.
        t.SetPixel(0, 0, Color.white);
        t.Apply();
        return t;
    }

    private static void AssertMarked(Texture2D t)
    {
        // A picture turned upside down has red here, and one mirrored left to right has blue, so
        // this probe alone catches either flip.
        Assert.Equal(Color.white, t.GetPixel(0, 0));
        Assert.Equal(Color.blue, t.GetPixel(3, 1));
        Assert.Equal(Color.red, t.GetPixel(0, 3));
    }

    [Fact]
    public void Png_round_trip_of_a_texture_keeps_it_the_right_way_up()
    {
        var png = Marked().EncodeToPNG();
        var (_, _, rgba) = PngCodec.Decode(png);
        // PNG stores the top row first: its first pixel is the texture's top-left, red.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[..4]);

        // Starts at 1x1 so that the size check below proves that loading resized the texture to
        // the image.
        var loaded = new Texture2D(1, 1);
        Assert.True(loaded.LoadImage(png));
        Assert.Equal((4, 4), (loaded.width, loaded.height));
        AssertMarked(loaded);
    }

    [Fact]
    public void Loading_a_corrupt_image_logs_and_keeps_the_texture()
    {
        // The expected error is registered before the load that logs it.
        _f.scope.log.Expect(LogType.Error, "could not be decoded");
        var t = Marked();
        // These four bytes do not begin with the PNG signature, so decoding fails and the old
        // pixels must still be there.
        Assert.False(t.LoadImage([1, 2, 3, 4]));
        AssertMarked(t);
    }

    [Fact]
    public void Blit_then_read_pixels_through_a_render_texture_keeps_orientation()
    {
        var rt = new RenderTexture(4, 4, 0);
        Graphics.Blit(Marked(), rt);
        RenderTexture.active = rt;
        var read = new Texture2D(4, 4, TextureFormat.RGBA32, false);
        read.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        read.Apply();
        RenderTexture.active = null;

        AssertMarked(read);
    }

    [Fact]
    public void A_scaled_and_offset_blit_copies_that_part_of_the_source()
    {
        var rt = new RenderTexture(2, 2, 0);
        // Scale 0.5 and offset (0, 0.5) map the target to u 0 to 0.5 and v 0.5 to 1, which is
        // columns 0 and 1 of rows 2 and 3. The target is 2x2, so each pixel centre falls on a
        // texel centre: (0.25 * 0.5) = 0.125 = 0.5 / 4.
        Graphics.Blit(Marked(), rt, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f)); // the top-left quarter: red
        var read = new Texture2D(2, 2);
        // Nothing here sets the active target: the read relies on Blit leaving its destination
        // active.
        read.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        RenderTexture.active = null;

        Assert.All(read.GetPixels(), c => Assert.Equal(Color.red, c));
    }

    [Fact]
    public void A_camera_rendering_into_a_texture_puts_what_is_above_at_the_top()
    {
        var camera = _f.AddCamera("cam", new Vector3(0, 0, -10));
        camera.backgroundColor = Color.black;
        var rt = RenderTexture.GetTemporary(32, 32);
        camera.targetTexture = rt;
        var top = _f.AddQuad("top", new Vector3(0, 3, 0), RenderFixture.Opaque(Color.green));
        top.transform.localScale = new Vector3(10, 2, 1);

        camera.Render();
        RenderTexture.active = rt;
        var read = new Texture2D(32, 32);
        read.ReadPixels(new Rect(0, 0, 32, 32), 0, 0);
        RenderTexture.active = null;
        RenderTexture.ReleaseTemporary(rt);

        Assert.Equal(Color.green, read.GetPixel(16, 26)); // y = 3 of -5..5 is 80% up
        // Row 5 mirrors row 26 in a picture of 32 rows, so an upside-down result would swap the
        // two colours and fail both checks.
        Assert.Equal(Color.black, read.GetPixel(16, 5));
    }

    [Fact]
    public void Temporary_render_textures_are_reused_and_a_foreign_release_is_refused()
    {
        var a = RenderTexture.GetTemporary(64, 32, 24);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(64, 32, 24);
        // b still holds the only returned 64x32 target, so this request has to get another one.
        var c = RenderTexture.GetTemporary(64, 32, 24);
        var other = RenderTexture.GetTemporary(64, 32, 0);

        Assert.Same(a, b);
        Assert.NotSame(b, c);
        Assert.NotSame(b, other);

        _f.scope.log.Expect(LogType.Error, "not a leased temporary");
        RenderTexture.ReleaseTemporary(new RenderTexture(8, 8, 0));
    }

    [Fact]
    public void Pooled_temporaries_are_freed_after_going_unused_while_leased_ones_stay()
    {
        // The three sizes differ, so no request can be met by another's target and each count
        // below can be traced to one of them.
        var idle = RenderTexture.GetTemporary(32, 32);
        var reused = RenderTexture.GetTemporary(16, 16);
        var leased = RenderTexture.GetTemporary(8, 8);
        RenderTexture.ReleaseTemporary(idle);
        RenderTexture.ReleaseTemporary(reused);
        Assert.Equal(3, _f.device.renderTargetCount);

        // Ten frames are too few to free a pooled target, and the next line proves it by getting
        // the same one back.
        for (int frame = 0; frame < 10; frame++) _f.scope.host.RunFrame();
        Assert.Same(reused, RenderTexture.GetTemporary(16, 16)); // taking it again starts its idle time afresh
        RenderTexture.ReleaseTemporary(reused);
        for (int frame = 0; frame < 10; frame++) _f.scope.host.RunFrame();

        // idle has now waited 20 frames and reused only 10 since its second release, so just the
        // first is gone. The two remaining targets are reused, waiting in the pool, and leased,
        // which no wait may free.
        Assert.False(idle.IsCreated());
        Assert.True(reused.IsCreated());
        Assert.True(leased.IsCreated());
        Assert.Equal(2, _f.device.renderTargetCount);
        Assert.Equal(1, RenderTexture.pooledCount);

        for (int frame = 0; frame < 10; frame++) _f.scope.host.RunFrame();
        Assert.Equal(0, RenderTexture.pooledCount);
        Assert.Equal(1, _f.device.renderTargetCount); // only the one still leased
        Assert.NotSame(idle, RenderTexture.GetTemporary(32, 32));
        RenderTexture.ReleaseTemporary(leased);
    }

    [Fact]
    public void Immediate_triangles_in_pixel_coordinates_land_where_asked()
    {
        // The target is made active first, because the pixel matrix is meant to fit it: x and y
        // then run from 0 to 16, with y going up.
        var rt = new RenderTexture(16, 16, 0);
        RenderTexture.active = rt;
        GL.Clear(true, true, Color.black);
        GL.PushMatrix();
        GL.LoadPixelMatrix();
        GL.Begin(GL.QUADS);
        GL.Color(Color.red);
        GL.Vertex3(0, 8, 0);
        GL.Vertex3(16, 8, 0);
        GL.Vertex3(16, 16, 0);
        GL.Vertex3(0, 16, 0);
        GL.End();
        GL.PopMatrix();
        var read = new Texture2D(16, 16);
        read.ReadPixels(new Rect(0, 0, 16, 16), 0, 0);
        RenderTexture.active = null;

        // The quad covers y 8 to 16, so row 12 lies inside it and row 3 keeps the clear colour.
        Assert.Equal(Color.red, read.GetPixel(4, 12));
        Assert.Equal(Color.black, read.GetPixel(4, 3));
    }

    [Fact]
    public void A_scissor_clips_immediate_drawing_until_it_is_cleared()
    {
        var rt = new RenderTexture(8, 8, 0);
        RenderTexture.active = rt;
        GL.Clear(true, true, Color.black);
        GL.PushMatrix();
        GL.LoadPixelMatrix();
        void FullQuad(Color c)
        {
            GL.Begin(GL.QUADS);
            GL.Color(c);
            GL.Vertex3(0, 0, 0);
            GL.Vertex3(8, 0, 0);
            GL.Vertex3(8, 8, 0);
            GL.Vertex3(0, 8, 0);
            GL.End();
        }
        // Starts at x = 2 and is 2 wide, so columns 2 and 3 stay open. The probes at columns 1, 2,
        // 3 and 4 test both sides of each edge.
        GL.scissor = new PixelRect(2, 0, 2, 8);
        FullQuad(Color.red);
        GL.scissor = null;
        var read = new Texture2D(8, 8);
        read.ReadPixels(new Rect(0, 0, 8, 8), 0, 0);
        GL.PopMatrix();
        RenderTexture.active = null;

        Assert.Equal(Color.black, read.GetPixel(1, 4));
        Assert.Equal(Color.red, read.GetPixel(2, 4));
        Assert.Equal(Color.red, read.GetPixel(3, 7));
        Assert.Equal(Color.black, read.GetPixel(4, 4));
    }

    [Theory]
    [InlineData(TextureFormat.RGB24, 255)]
    [InlineData(TextureFormat.RGBA32, 64)]
    public void Rgb_textures_drop_alpha(TextureFormat format, byte expectedAlpha)
    {
        var t = new Texture2D(2, 2, format, false);
        t.SetPixel(1, 1, new Color32(10, 20, 30, 64));
        // Pixels are stored row by row from the bottom, so (1, 1) in a texture 2 wide is index 1 *
        // 2 + 1 = 3.
        Assert.Equal(expectedAlpha, t.GetPixels32()[3].a);
    }
}
