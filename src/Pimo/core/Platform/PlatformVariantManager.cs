using Engine;
using Engine.Hosting;

namespace PimoPlatform;

/// <summary>Names the platform variant of this build, on the template packaged as "PlatformVariantManager".</summary>
public sealed class PlatformVariantManager : ScriptComponent
{
    [SerializeField] private PlatformVariant? m_ActivePlatformVariant;
    [SerializeField] private List<PlatformVariant> m_AllPlatformVariants = null!;

    public PlatformVariant? ActivePlatformVariant
    {
        get => m_ActivePlatformVariant;
        set => m_ActivePlatformVariant = value;
    }

    public List<PlatformVariant> AllPlatformVariants => m_AllPlatformVariants ??= [];

    protected override void Reset()
    {
        m_AllPlatformVariants = [];
    }
}

/// <summary>The build's platform variant, from the packaged variant manager.</summary>
public static class PlatformVariantUtil
{
    public const string ResourceName = "PlatformVariantManager";

    private static PlatformVariantManager? s_templateInstance;

    static PlatformVariantUtil() => EngineRuntime.RegisterReset(static () => s_templateInstance = null);

    /// <summary>The packaged variant manager, loaded on first use and kept; looked for again while there is none.</summary>
    public static PlatformVariantManager? TemplateInstance
    {
        get
        {
            if (s_templateInstance == null)
            {
                s_templateInstance = Resources.Load<PlatformVariantManager>(ResourceName);
            }
            return s_templateInstance;
        }
    }

    public static PlatformVariant? ActivePlatformVariant => TemplateInstance is { } manager ? manager.ActivePlatformVariant : null;
}
