using Engine;

namespace PimoPlatform;

/// <summary>
/// Marks a settings template: the object whose components (the product info and the option components of the
/// libraries) hold one platform variant's settings in one environment.
/// </summary>
public sealed class PlatformSettingsTemplate : ScriptComponent
{
    [SerializeField] private Platform m_Platform;

    public Platform Platform
    {
        get => m_Platform;
        set => m_Platform = value;
    }
}
