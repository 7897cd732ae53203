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
        SoftwarePrograms.Register(GradientRampShaderName, f =>
        {
            var ramp = f.mainTexture;
            int columns = f.TextureSize(ramp).width;
            float u = (Mathf.Clamp01(f.GetFloat(Progress)) * (columns - 1) + 0.5f) / columns;
            var c = f.Sample(ramp, new Vector2(u, Mathf.Clamp01(f.uv.y)));
            return new Color(c.r, c.g, c.b, 1f);
        });
    }
}
