using System.Reflection;
using Engine;
using PimoApp.Project;

#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only

namespace PimoApp.Content
{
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

    [Serializable]
    public sealed class SkinnyAlias
    {
        [SerializeField] public string? ContentName;
        [SerializeField] public string? ContentPath;
        [SerializeField] public string? LinkPath;

        public SkinnyAlias()
        {
        }

        public SkinnyAlias(string? contentName, string? contentPath, string? linkPath)
        {
            ContentName = contentName;
            ContentPath = contentPath;
            LinkPath = linkPath;
        }
    }

    /// <summary>Which titles a dedicated build carries.</summary>
    public sealed class DedicatedBuild : ScriptComponent
    {
        [SerializeField] private List<ContentInfo?> m_ContentInfo = new();

        public List<ContentInfo?> ContentInfo => m_ContentInfo;
    }

    /// <summary>
    /// Base of the settings-page attributes: each names a type and a static, non-public method of it that returns the
    /// entry's configuration. The method is asked while the cached record is still all defaults.
    /// </summary>
    public abstract class IOSSettingsAttributeBase<TConfig> : Attribute where TConfig : struct, IEquatable<TConfig>
    {
        private TConfig m_Config;

        protected IOSSettingsAttributeBase(Type type, string configMethodName)
        {
            Type = type;
            ConfigMethodName = configMethodName;
        }

        public Type Type { get; set; }

        public string ConfigMethodName { get; set; }

        public TConfig Config
        {
            get
            {
                if (m_Config.Equals(default))
                {
                    var method = Type.GetMethod(ConfigMethodName, BindingFlags.Static | BindingFlags.NonPublic, Type.EmptyTypes)
                        ?? throw new MissingMethodException(Type.FullName, ConfigMethodName);
                    m_Config = (TConfig)method.Invoke(null, null)!;
                }
                return m_Config;
            }
        }
    }

    public record struct iOSSettingsGroupConfig(int Priority, string? TitleKey, Dictionary<string, string>? TitleLocalization);

    public record struct iOSToggleSwitchConfig(bool DefaultValue, string? TitleKey, Dictionary<string, string>? TitleLocalization);

    public record struct iOSMultiValueConfig(
        string? TitleKey, Dictionary<string, string>? TitleLocalization, Dictionary<string, Dictionary<string, string>>? Values);

    [AttributeUsage(AttributeTargets.All)]
    public sealed class iOSSettingsGroupAttribute(Type type, string configMethodName)
        : IOSSettingsAttributeBase<iOSSettingsGroupConfig>(type, configMethodName);

    [AttributeUsage(AttributeTargets.All)]
    public sealed class iOSToggleSwitchAttribute(Type type, string configMethodName)
        : IOSSettingsAttributeBase<iOSToggleSwitchConfig>(type, configMethodName);

    [AttributeUsage(AttributeTargets.All)]
    public sealed class iOSMultiValueAttribute(Type type, string configMethodName)
        : IOSSettingsAttributeBase<iOSMultiValueConfig>(type, configMethodName);

    /// <summary>Restricts a settings-page entry to a standalone project.</summary>
    [AttributeUsage(AttributeTargets.All)]
    public sealed class iOSStandaloneOnlyAttribute : Attribute
    {
        public bool IsStandalone => ProjectInfo.Instance is not { } project || project.IsStandaloneProject;
    }

    /// <summary>Restricts a settings-page entry to a composite project.</summary>
    [AttributeUsage(AttributeTargets.All)]
    public sealed class iOSCompositeOnlyAttribute : Attribute
    {
        public bool IsComposite => ProjectInfo.Instance is { } project && project.IsCompositeProject;
    }
}

namespace PimoApp.Utils
{
    /// <summary>A base for components that adapt a culling mask; nothing derives from it yet.</summary>
    public abstract class CullingMaskAdaptor<T> : ScriptComponent;
}
