using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Quorvik.Utils;

/// <summary>
/// The title's one puff texture: a round dot, white in the middle and fading smoothly to nothing at its edge, for
/// smoke, dust and sparkles. Made once and shared; the world reset lets it go.
/// </summary>
public static class PuffTexture
{
    private const int Size = 32;

    private static Texture2D? s_texture;

    static PuffTexture() => EngineRuntime.RegisterReset(static () => s_texture = null);

    public static Texture2D Get()
    {
        if (s_texture != null) return s_texture;
        var texture = new Texture2D(Size, Size) { name = "Puff" };
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f) / Size * 2f - 1f;
                var dy = (y + 0.5f) / Size * 2f - 1f;
                var a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                pixels[y * Size + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return s_texture = texture;
    }
}
