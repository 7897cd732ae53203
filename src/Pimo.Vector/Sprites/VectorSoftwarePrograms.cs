/*
 * Emulates the atlas and edge-growing fragment shaders on the processor; Register has to run
 * before SoftwarePrograms can find them by shader name. AtlasSprite reads a fill's settings from
 * the first three texels of its row, turns the fill coordinate into a texel position with
 * RadialAddress and Address, and samples the paint there. ExpandEdges works on a finished picture
 * and reads no settings.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>
/// The vector shaders' fragment stages for the headless device, step for step as the GLSL programs in Shaders/
/// compute them, so art painted through the gradient atlas looks the same with and without a window.
/// </summary>
internal static class VectorSoftwarePrograms
{
    public static void Register()
    {
        SoftwarePrograms.Register(VectorSprites.AtlasSpriteShaderName, AtlasSprite);
        SoftwarePrograms.Register(VectorSprites.ExpandEdgesShaderName, ExpandEdges);
    }

    private static int Byte(float channel) => (int)MathF.Floor(channel * 255f + 0.5f);

    /// <summary>
    /// Joins two byte pairs in base 255, not 256: bytes (1, 45) give 300.
    /// </summary>
    private static (int a, int b) ReadInt2(SoftwareFragment f, Texture? atlas, int column, int row)
    {
        var c = f.Fetch(atlas, column, row);
        return (Byte(c.r) * 255 + Byte(c.g), Byte(c.b) * 255 + Byte(c.a));
    }

    /// <summary>
    /// At u = 1.25, mode 1 clamps to 1, mode 2 mirrors to 0.75 and the others repeat at 0.25.
    /// </summary>
    private static float Address(float u, int mode) => mode switch
    {
        1 => Math.Clamp(u, 0f, 1f),
        2 => 1f - MathF.Abs(Mod(u, 2f) - 1f),
        _ => u - MathF.Floor(u),
    };

    private static float Mod(float x, float y) => x - y * MathF.Floor(x / y);

    // 0 at the focus and 1 on the unit circle, along every ray from the focus.
    private static float RadialAddress(Vector2 uv, Vector2 focus)
    {
        var p = (uv - new Vector2(0.5f, 0.5f)) * 2f - focus;
        float len = p.magnitude;
        if (len < 1e-5f) return 0f;
        var dir = p / len;
        float b = -Vector2.Dot(focus, dir);
        // Solves |focus + t * dir| = 1 for the distance t to the circle; a focus inside has one
        // root on each side, and the positive one is taken.
        float disc = b * b - Vector2.Dot(focus, focus) + 1f;
        float r = MathF.Sqrt(MathF.Max(disc, 0f));
        float t = MathF.Min(b - r, b + r);
        if (t < 0f) t = MathF.Max(b - r, b + r);
        return t > 1e-6f ? len / t : 0f;
    }

    private static Color AtlasSprite(SoftwareFragment f)
    {
        var atlas = f.mainTexture;
        int row = (int)(f.flatUv2.x + 0.5f);
        var kind = f.Fetch(atlas, 0, row);
        var (ox, oy) = ReadInt2(f, atlas, 1, row);
        var (ex, ey) = ReadInt2(f, atlas, 2, row);
        int type = Byte(kind.r), mode = Byte(kind.g);
        var focus = new Vector2(Byte(kind.b) / 255f * 2f - 1f, Byte(kind.a) / 255f * 2f - 1f);
        var uv = f.uv;
        if (row != 0 && type == 1) uv = new Vector2(RadialAddress(uv, focus), 0f);
        uv = new Vector2(Address(uv.x, mode), Address(uv.y, mode));
        var (w, h) = f.TextureSize(atlas);
        // ex and ey are sizes less one, so the half texel keeps u = 0 and u = 1 on the centres of
        // the outer texels.
        var texel = new Vector2(ox + 0.5f + uv.x * ex, oy + 0.5f + uv.y * ey);
        var paint = f.Sample(atlas, new Vector2(texel.x / w, texel.y / h));
        var colour = paint * f.color * f.tint;
        if (!f.IsKeywordEnabled(VectorSprites.SkipAlphaPremultiplyKeyword))
            colour = new Color(colour.r * colour.a, colour.g * colour.a, colour.b * colour.a, colour.a);
        return colour;
    }

    private static Color ExpandEdges(SoftwareFragment f)
    {
        var texture = f.mainTexture;
        var centre = f.Sample(texture, f.uv);
        // Painted texels stay as they are; an empty one takes the average colour of its neighbours
        // weighted by alpha, and their largest alpha.
        if (centre.a > 0f) return centre;
        var (w, h) = f.TextureSize(texture);
        float r = 0, g = 0, b = 0, weight = 0, alpha = 0;
        for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
            {
                var c = f.Sample(texture, new Vector2(f.uv.x + x / (float)w, f.uv.y + y / (float)h));
                r += c.r * c.a; g += c.g * c.a; b += c.b * c.a;
                weight += c.a;
                alpha = MathF.Max(alpha, c.a);
            }
        return weight > 0f ? new Color(r / weight, g / weight, b / weight, alpha) : new Color(0, 0, 0, 0);
    }
}
