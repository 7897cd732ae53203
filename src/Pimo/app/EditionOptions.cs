using Engine;
using PimoCore.Scenes;
using PimoPlatform;

namespace PimoApp;

/// <summary>The scenes of one edition: the intro, the title screen, and the list its build carries.</summary>
public sealed class EditionOptionsAsset : ScriptableAsset
{
    [SerializeField] private SceneReference m_IntroScene;
    [SerializeField] private SceneReference m_TitleScene;
    [SerializeField] private string m_ContentName = "";
    [SerializeField] private BuildScenesOptionsAsset? m_BuildScenes;

    public SceneReference IntroScene
    {
        get => m_IntroScene;
        internal set => m_IntroScene = value;
    }

    public SceneReference TitleScene
    {
        get => m_TitleScene;
        internal set => m_TitleScene = value;
    }

    public string ContentName => m_ContentName;

    /// <summary>The scenes of the build, or null when no build-scenes asset is set.</summary>
    public IReadOnlyList<SceneReference>? Scenes => m_BuildScenes == null ? null : m_BuildScenes.Scenes;

    internal BuildScenesOptionsAsset? BuildScenes
    {
        get => m_BuildScenes;
        set => m_BuildScenes = value;
    }
}

/// <summary>The list of scenes that an edition's build includes.</summary>
public sealed class BuildScenesOptionsAsset : ScriptableAsset
{
    [SerializeField] private List<SceneReference> m_Scenes = new();

    public IReadOnlyList<SceneReference> Scenes => m_Scenes;
}

/// <summary>Hangs the edition's options on the platform settings object.</summary>
public sealed class EditionOptions : ScriptComponent
{
    [SerializeField] private EditionOptionsAsset? m_Options;

    public EditionOptionsAsset? Options
    {
        get => m_Options;
        internal set => m_Options = value;
    }
}

public static class EditionOptionsUtil
{
    /// <summary>The options on the active platform settings object; null when that object or its component is missing.</summary>
    public static EditionOptionsAsset? GetCurrentOptions()
    {
        var component = PlatformUtil.GetSettings<EditionOptions>();
        return component == null ? null : component.Options;
    }
}
