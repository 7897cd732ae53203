using System.Reflection;

namespace PimoApp.Content;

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
