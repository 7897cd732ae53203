using Engine.Scenes;
using PimoPlatform;

namespace Standalone.Platforms;

/// <summary>The platforms this edition is built for, installed into <see cref="PlatformUtil.AllPlatforms"/> at start.</summary>
public static class SupportedPlatforms
{
    /// <summary>Makes sure exactly one copy of the edition's list is installed.</summary>
    [StartupHook(StartupGroup.BeforeFirstScene)]
    public static void OnLoad()
    {
        PlatformUtil.DefineSupportedPlatforms -= DefineSupportedPlatforms;
        PlatformUtil.DefineSupportedPlatforms += DefineSupportedPlatforms;
    }

    public static Platform[] DefineSupportedPlatforms() =>
    [
        Platform.Unknown,
        Platform.iOS,
        Platform.GooglePlay,
        Platform.Kindle,
        Platform.KindleFreeTime,
        Platform.Bemobi,
        Platform.Verizon,
        Platform.PanasonicEx,
    ];
}
