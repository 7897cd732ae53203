using Engine;
using Engine.Hosting;

namespace PimoPlatform;

/// <summary>The settings templates of one environment, keyed by platform variant (two parallel lists).</summary>
[Serializable]
public struct PlatformSettingsTemplateDictionary
{
    [SerializeField] public List<PlatformVariant>? m_Keys;
    [SerializeField] public List<PlatformSettingsTemplate>? m_Values;

    /// <summary>The template stored for the variant (found by identity), or none.</summary>
    public readonly PlatformSettingsTemplate? Get(PlatformVariant? variant)
    {
        if (variant == null || m_Keys == null)
        {
            return null;
        }
        int index = m_Keys.FindIndex(k => ReferenceEquals(k, variant));
        return index >= 0 && m_Values != null && index < m_Values.Count ? m_Values[index] : null;
    }
}

/// <summary>
/// The table from environment and platform variant to settings template, on the template packaged as
/// "PlatformSettingsMultiplexer". Loaded once and kept while the app runs.
/// </summary>
public sealed class PlatformSettingsMultiplexer : ScriptComponent
{
    public const string ResourceName = "PlatformSettingsMultiplexer";

    private static PlatformSettingsMultiplexer? s_instance;
    private static bool s_isQuitting;

    /// <summary>Indexed by <see cref="Environment"/> value.</summary>
    [SerializeField] private List<PlatformSettingsTemplateDictionary> m_Environments = null!;

    static PlatformSettingsMultiplexer()
    {
        // Once the app quits nothing loads the table again; a fresh world loads it anew.
        Application.quitting += () => s_isQuitting = true;
        EngineRuntime.RegisterReset(Forget);
    }

    /// <summary>The packaged multiplexer, or none; a missing resource is looked for again on the next access.</summary>
    public static PlatformSettingsMultiplexer? Instance
    {
        get
        {
            if (s_instance == null && !s_isQuitting)
            {
                s_instance = Resources.Load<PlatformSettingsMultiplexer>(ResourceName);
            }
            return s_instance;
        }
    }

    public List<PlatformSettingsTemplateDictionary> Environments => m_Environments ??= [];

    protected override void Reset()
    {
        m_Environments = [];
    }

    /// <summary>The template of the target environment and the active variant.</summary>
    public PlatformSettingsTemplate? GetTemplate() =>
        GetTemplate(PlatformEnvironmentUtil.TargetPlatformEnvironment, PlatformUtil.ActivePlatformVariant);

    /// <summary>The template stored for the variant in that environment, or none.</summary>
    public PlatformSettingsTemplate? GetTemplate(Environment environment, PlatformVariant? variant)
    {
        int index = (int)environment;
        if (index < 0 || index >= Environments.Count)
        {
            return null;
        }
        return Environments[index].Get(variant);
    }

    /// <summary>Stores the template for the variant in that environment (editor use).</summary>
    public void SetTemplate(Environment environment, PlatformVariant? variant, PlatformSettingsTemplate? template)
    {
        int index = (int)environment;
        if (index < 0 || index >= Environments.Count || variant == null)
        {
            return;
        }
        PlatformSettingsTemplateDictionary dictionary = Environments[index];
        dictionary.m_Keys ??= [];
        dictionary.m_Values ??= [];
        int at = dictionary.m_Keys.FindIndex(k => ReferenceEquals(k, variant));
        if (at < 0)
        {
            dictionary.m_Keys.Add(variant);
            at = dictionary.m_Keys.Count - 1;
        }
        while (dictionary.m_Values.Count <= at)
        {
            dictionary.m_Values.Add(null!);
        }
        dictionary.m_Values[at] = template!;
        Environments[index] = dictionary;
    }

    public T? GetTemplateComponent<T>() where T : class =>
        GetTemplateComponent<T>(PlatformEnvironmentUtil.TargetPlatformEnvironment, PlatformUtil.ActivePlatformVariant);

    public T? GetTemplateComponent<T>(Environment environment, PlatformVariant? variant) where T : class =>
        GetTemplate(environment, variant) is { } template ? template.GetComponent<T>() : null;

    public T[]? GetAllTemplateComponents<T>() where T : class =>
        GetAllTemplateComponents<T>(PlatformEnvironmentUtil.TargetPlatformEnvironment, PlatformUtil.ActivePlatformVariant);

    public T[]? GetAllTemplateComponents<T>(Environment environment, PlatformVariant? variant) where T : class =>
        GetTemplate(environment, variant) is { } template ? template.GetComponents<T>() : null;

    private static void Forget()
    {
        s_instance = null;
        s_isQuitting = false;
    }
}
