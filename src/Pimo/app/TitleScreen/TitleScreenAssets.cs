using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace PimoApp.TitleScreen;

/// <summary>The headless stage of the title screens' backdrop shader (the shader itself is embedded and registered with the app's others).</summary>
public static class TitleScreenAssets
{
    public const string GradientRampShaderName = "Pimo/Title/Gradient Ramp";

    private static readonly int Progress = Shader.PropertyToID("_Progress");

    private static int s_registered;

    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        SoftwarePrograms.Register(GradientRampShaderName, new GradientRamp());
    }

    // The ramp's column at the draw's progress, read down the uv's height: the same reads a pixel or a run at a time.
    private sealed class GradientRamp : ISoftwareSpanStage
    {
        public Color Fragment(SoftwareFragment f)
        {
            var ramp = f.Sampler(f.mainTexture);
            return Shade(ramp, Column(f, ramp), f.uv);
        }

        public void Span(SoftwareFragment draw, ReadOnlySpan<Vector2> uvs, Span<Color> colours)
        {
            var ramp = draw.Sampler(draw.mainTexture);
            float u = Column(draw, ramp);
            // A row of a backdrop shares its height, so its colour: worked out again only where the height changes.
            int lastY = 0;
            Color last = default;
            for (int i = 0; i < uvs.Length; i++)
            {
                int y = BitConverter.SingleToInt32Bits(uvs[i].y);
                if (i == 0 || y != lastY)
                {
                    lastY = y;
                    last = Shade(ramp, u, uvs[i]);
                }
                colours[i] = last;
            }
        }

        private static float Column(SoftwareFragment f, in SoftwareSampler ramp)
        {
            int columns = ramp.width;
            return (Mathf.Clamp01(f.GetFloat(Progress)) * (columns - 1) + 0.5f) / columns;
        }

        private static Color Shade(in SoftwareSampler ramp, float u, Vector2 uv)
        {
            var c = ramp.Sample(new Vector2(u, Mathf.Clamp01(uv.y)));
            return new Color(c.r, c.g, c.b, 1f);
        }
    }
}
