using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>Picture quality settings that every graphics device follows.</summary>
public static class QualitySettings
{
    /// <summary>The samples per pixel of the screen unless a setting changes it.</summary>
    public const int DefaultAntiAliasing = 4;

    private static int s_antiAliasing = DefaultAntiAliasing;

    static QualitySettings()
    {
        EngineRuntime.RegisterReset(() => s_antiAliasing = DefaultAntiAliasing);
    }

    /// <summary>
    /// Samples per pixel of the screen: 1 (edges stepped), 2, 4 (the default) or 8. 0 is taken as 1. The window draws
    /// into a multisampled picture of its own and resolves it to the screen; the headless device samples the same way.
    /// </summary>
    public static int antiAliasing
    {
        get => s_antiAliasing;
        set => s_antiAliasing = ValidSamples(value, nameof(antiAliasing));
    }

    /// <summary>A sample count of 0, 1, 2, 4 or 8 as a count of at least 1; any other is refused.</summary>
    internal static int ValidSamples(int value, string what) => value switch
    {
        0 or 1 => 1,
        2 or 4 or 8 => value,
        _ => throw new ArgumentOutOfRangeException(what, $"{what} must be 1, 2, 4 or 8 (was {value})."),
    };
}
