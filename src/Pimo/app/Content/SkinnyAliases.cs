#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Content;

/// <summary>Per title, the names and paths that single-title builds link; data for the build tools.</summary>
public sealed class SkinnyAliases : ScriptableAsset
{
    public const string AssetPath = "Assets/Project/Resources/SkinnyAliases.asset";

    [SerializeField] private string m_SearchFilter = "";
    [SerializeField] private string m_ModuleLinkPath = "";
    [SerializeField] private SkinnyAlias[]? m_AllSkinnyAliases;

    public string SearchFilter => m_SearchFilter;

    public string ModuleLinkPath => m_ModuleLinkPath;

    /// <summary>A new list of the aliases, or null when there is no array.</summary>
    public List<SkinnyAlias>? AllSkinnyAliases => m_AllSkinnyAliases is null ? null : new List<SkinnyAlias>(m_AllSkinnyAliases);

    /// <summary>The packaged aliases, named by the asset path's file name; null when missing or of another type.</summary>
    public static SkinnyAliases? Instance => Resources.Load<SkinnyAliases>(Path.GetFileNameWithoutExtension(AssetPath));
}
