using Engine;
using PimoApp.Content;
using PimoCore.Scenes;
using PimoNavigation;

#pragma warning disable CS0649 // stored fields, set by the asset file

namespace PimoApp.Project;

/// <summary>
/// What the app can open: the title descriptors, the project's main scene, and the travelling scenes,
/// transitions and loading spinners of the roads to a title, back to the project and to the error scene.
/// Packaged as the resource "ProjectInfo".
/// </summary>
public sealed class ProjectInfo : ScriptableAsset
{
    public const string ResourcePath = "ProjectInfo";

    [SerializeField] private ContentInfo?[]? m_ContentInfo = [];
    [SerializeField] private SceneReference m_MainScene;
    [SerializeField] private SceneReference m_NavigateToContentScene;
    [SerializeField] private SceneTransition? m_NavigateToContentTransition;
    [SerializeField] private SceneObject? m_NavigateToContentLoadingSpinner;
    [SerializeField] private SceneReference m_NavigateToProjectScene;
    [SerializeField] private SceneTransition? m_NavigateToProjectTransition;
    [SerializeField] private SceneObject? m_NavigateToProjectLoadingSpinner;
    [SerializeField] private SceneReference m_NavigateToErrorScene;
    [SerializeField] private SceneTransition? m_NavigateToErrorTransition;
    [SerializeField] private string[] m_ProjectAssetBundleNames = [];

    /// <summary>The packaged project descriptor, asked for afresh on every call; null when missing or of another type.</summary>
    public static ProjectInfo? Instance => Resources.Load<ProjectInfo>(ResourcePath);

    public ContentInfo?[]? ContentInfo => m_ContentInfo;

    public SceneReference MainScene => m_MainScene;

    public SceneReference NavigateToContentScene => m_NavigateToContentScene;

    public SceneTransition? NavigateToContentTransition => m_NavigateToContentTransition;

    public SceneObject? NavigateToContentLoadingSpinner => m_NavigateToContentLoadingSpinner;

    public SceneReference NavigateToProjectScene => m_NavigateToProjectScene;

    public SceneTransition? NavigateToProjectTransition => m_NavigateToProjectTransition;

    public SceneObject? NavigateToProjectLoadingSpinner => m_NavigateToProjectLoadingSpinner;

    public SceneReference NavigateToErrorScene => m_NavigateToErrorScene;

    public SceneTransition? NavigateToErrorTransition => m_NavigateToErrorTransition;

    public string[] AllProjectAssetBundleNames => m_ProjectAssetBundleNames;

    /// <summary>The project lists more than one title.</summary>
    public bool IsCompositeProject => m_ContentInfo is { Length: > 1 };

    /// <summary>The project lists one title or none.</summary>
    public bool IsStandaloneProject => !IsCompositeProject;

    /// <summary>The first listed descriptor of exactly that type (a subclass does not match), or null.</summary>
    public ContentInfo? GetContentInfo(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (m_ContentInfo is null)
        {
            return null;
        }
        foreach (var info in m_ContentInfo)
        {
            if (info != null && info.GetType() == type)
            {
                return info;
            }
        }
        return null;
    }

    public T? GetContentInfo<T>() where T : ContentInfo => GetContentInfo(typeof(T)) as T;

    internal void SetContentInfo(ContentInfo?[]? contentInfo) => m_ContentInfo = contentInfo;
}
