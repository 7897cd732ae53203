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
            // The heights read down the ramp's column, a run at a time (a block's worth: the rasteriser hands no more).
            Span<float> heights = stackalloc float[Math.Min(uvs.Length, Run)];
            for (int start = 0; start < uvs.Length; start += Run)
            {
                int n = Math.Min(Run, uvs.Length - start);
                for (int i = 0; i < n; i++) heights[i] = Mathf.Clamp01(uvs[start + i].y);
                var run = colours.Slice(start, n);
                ramp.SampleColumn(u, heights[..n], run);
                for (int i = 0; i < n; i++) run[i].a = 1f;
            }
        }

        private const int Run = 64;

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
