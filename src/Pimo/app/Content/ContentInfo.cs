using Engine;
using Engine.Rendering;
using PimoCore.Scenes;

#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only

namespace PimoApp.Content;

/// <summary>
/// The descriptor of one title: its two bundles, its main scene, the engine settings pushed while it is open and
/// its tag and layer names. Each title has its own sealed subclass, which is also the marker of the title's
/// submodule, so <c>SubmodulePath</c> is the folder that holds the title's scenes.
/// </summary>
public abstract class ContentInfo : PimoCore.Submodules.SubmoduleInfo
{
    [SerializeField] private string m_ResourceAssetBundleName = "";
    [SerializeField] private string m_SceneAssetBundleName = "";
    [SerializeField] private SceneReference m_MainScene;
    [SerializeField] private DynamicsManager? m_DynamicsManager;
    [SerializeField] private GraphicsSettings? m_GraphicsSettings;
    [SerializeField] private Physics2DSettings? m_Physics2DSettings;
    [SerializeField] private TagManager? m_TagManager;
    [SerializeField] private TimeManager? m_TimeManager;

    public string ResourceAssetBundleName => m_ResourceAssetBundleName;

    public string SceneAssetBundleName => m_SceneAssetBundleName;

    public virtual SceneReference MainScene => m_MainScene;

    public DynamicsManager? DynamicsManager => m_DynamicsManager;

    public GraphicsSettings? GraphicsSettings => m_GraphicsSettings;

    public Physics2DSettings? Physics2DSettings => m_Physics2DSettings;

    public TagManager? TagManager => m_TagManager;

    public TimeManager? TimeManager => m_TimeManager;

    /// <summary>The navigator is about to open the title.</summary>
    public virtual void OnProjectNavigatorWillActivateContent() { }

    /// <summary>The title's main scene is shown.</summary>
    public virtual void OnProjectNavigatorDidActivateContent() { }

    /// <summary>The navigator is about to leave the title.</summary>
    public virtual void OnProjectNavigatorWillDeactivateContent() { }

    /// <summary>The title is left: its bundles are released and the default engine settings are back.</summary>
    public virtual void OnProjectNavigatorDidDeactivateContent() { }

    internal void SetEngineSettings(DynamicsManager? dynamics, Physics2DSettings? physics2D, TimeManager? time)
    {
        m_DynamicsManager = dynamics;
        m_Physics2DSettings = physics2D;
        m_TimeManager = time;
    }
}

/// <summary>The shaders a title's build must always include; nothing is pushed at run time.</summary>
public sealed class GraphicsSettings : ScriptableAsset
{
    [SerializeField] private ContentInfo? m_ContentInfo;
    [SerializeField] private Shader?[] m_AlwaysIncludedShaders = [];

    public Shader?[] AlwaysIncludedShaders
    {
        get => m_AlwaysIncludedShaders;
        set => m_AlwaysIncludedShaders = value ?? [];
    }
}

/// <summary>A title's tag names and its table of 32 layer names; nothing is pushed at run time.</summary>
public sealed class TagManager : ScriptableAsset
{
    private static readonly string[] DefaultLayers = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];

    [SerializeField] private ContentInfo? m_ContentInfo;
    [SerializeField] private string[] layers = NewLayers();
    [SerializeField] private string[] tags = [];

    /// <summary>The title's layer names: the index of a name is the layer number the title's assets use.</summary>
    public string[] Layers => layers;

    public string[] Tags => tags;

    protected override void Reset()
    {
        layers = NewLayers();
        tags = [];
    }

    private static string[] NewLayers()
    {
        var names = new string[32];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = i < DefaultLayers.Length ? DefaultLayers[i] : "";
        }
        return names;
    }
}
