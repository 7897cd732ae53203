using PimoCore.Resources;
using PimoCore.Scenes;
using PimoCore.Submodules;

namespace Quorvik;

/// <summary>The title's resources and scenes by their paths under the title's folder.</summary>
public static class QuorvikResources
{
    public const string ResourcesFolder = "_Resources_";
    public const string ScenesFolder = "_Scenes_";
    public const string SceneExtension = ".scene";

    /// <summary>The reference of a resource under the title's "_Resources_" folder ("UI/Continue Button.template").</summary>
    public static ResourceReference GetResourceReference(string path) =>
        ResourceMap.GetResourceReference(Path.Combine(SubmoduleMap.GetSubmodulePath<ContentInfo>() ?? "", ResourcesFolder, path));

    /// <summary>The reference of a scene of the title by its name ("Intro").</summary>
    public static SceneReference GetSceneReference(string sceneName) =>
        SceneMap.GetSceneReference(Path.ChangeExtension(Path.Combine(SubmoduleMap.GetSubmodulePath<ContentInfo>() ?? "", ScenesFolder, sceneName), SceneExtension));
}
