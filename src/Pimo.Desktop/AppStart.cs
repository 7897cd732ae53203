using Engine.Scenes;
using PimoCore.Scenes;

namespace Pimo.Desktop;

/// <summary>The app itself: the engine starts around the bootstrap scene, which leads on to the intro and the title screen.</summary>
public static class AppStart
{
    public static readonly SceneReference Bootstrap = new("c5be2cb5d4cc4372810c3e0a3892239d");

    /// <exception cref="InvalidOperationException">The scene map does not hold the bootstrap scene.</exception>
    public static Scene Load()
    {
        string path = Bootstrap.ScenePath
            ?? throw new InvalidOperationException($"The scene map holds no scene with the GUID {Bootstrap.Guid}.");
        ThemeArgument.Apply();
        return EngineBoot.Start(path);
    }
}
