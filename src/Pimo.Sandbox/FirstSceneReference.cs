using Engine.Scenes;
using PimoCore.Scenes;

namespace Pimo.Sandbox;

/// <summary>
/// The first scene, named by its GUID (assets/Desktop/_Scenes_/FirstScene.scene) and found through the scene map, as
/// every scene of the app is; its meshes, materials and picture are named by GUID too, through the resource map.
/// </summary>
public static class FirstSceneReference
{
    public static readonly SceneReference Reference = new("a3f1c7e25b9d4e60812f3c4d5e6f7a81");

    /// <summary>Starts the engine (its start-up hooks, among them the GUID resolver) around loading the first scene.</summary>
    /// <exception cref="InvalidOperationException">The scene map is missing or does not hold the first scene.</exception>
    public static Scene Load()
    {
        string scenePath = Reference.ScenePath
            ?? throw new InvalidOperationException($"The scene map holds no scene with the GUID {Reference.Guid}.");
        return EngineBoot.Start(scenePath);
    }
}
