using Engine;
using Engine.Rendering;
using Engine.Scenes;

namespace PimoNavigation;

/// <summary>Registers the navigation's shader (the circle wipe's fill) with the engine, with its headless stage.</summary>
public static class NavigationAssets
{
    private static int s_registered;

    [StartupHook(StartupGroup.AfterCodeLoad)]
    public static void Register()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        Shader.RegisterEmbedded(typeof(NavigationAssets).Assembly);
        // The headless device has no screen position per fragment; it paints the swatch's middle colour, which
        // is the whole picture while the swatch's two colours are the same.
        SoftwarePrograms.Register(CircleWipeTransition.ShaderName, f =>
        {
            Color c = f.tint;
            return new Color(c.r, c.g, c.b, 1f);
        });
    }
}

/// <summary>Marker of the navigation library.</summary>
public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
