using System.Globalization;
using Engine.Hosting;

namespace PimoPlatform;

/// <summary>Which platform, environment and variant this build is, and the settings of its settings template.</summary>
public static class PlatformUtil
{
    /// <summary>Functions naming the edition's supported platforms; with several, the last one's answer counts.</summary>
    public static event Func<Platform[]>? DefineSupportedPlatforms;

    // A fresh world has no definition until the edition's start-up hook installs its own.
    static PlatformUtil() => EngineRuntime.RegisterReset(static () => DefineSupportedPlatforms = null);

    public static Platform ActivePlatform => Platform.GooglePlay;

    public static Environment ActiveEnvironment => Environment.Production;

    public static PlatformVariant? ActivePlatformVariant => PlatformVariantUtil.ActivePlatformVariant;

    public static Environment[] AllEnvironments => PlatformEnvironmentUtil.AllPlatformEnvironments;

    public static bool HasDefinedSupportedPlatforms => DefineSupportedPlatforms != null;

    /// <summary>The edition's supported platforms when they are defined, else every platform in numeric order.</summary>
    public static Platform[] AllPlatforms => DefineSupportedPlatforms is { } define ? define() : Enum.GetValues<Platform>();

    public static Platform IntToPlatform(int value) => (Platform)value;

    public static int PlatformToInt(Platform value) => (int)value;

    /// <summary>The component of kind T on the active settings template, or none when any link is missing.</summary>
    public static T? GetSettings<T>() where T : class => GetSettings<T>(ActiveEnvironment, ActivePlatformVariant);

    public static T? GetSettings<T>(Environment environment, PlatformVariant? variant) where T : class =>
        PlatformSettingsMultiplexer.Instance is { } multiplexer ? multiplexer.GetTemplateComponent<T>(environment, variant) : null;

    public static T[]? GetAllSettings<T>() where T : class => GetAllSettings<T>(ActiveEnvironment, ActivePlatformVariant);

    public static T[]? GetAllSettings<T>(Environment environment, PlatformVariant? variant) where T : class =>
        PlatformSettingsMultiplexer.Instance is { } multiplexer ? multiplexer.GetAllTemplateComponents<T>(environment, variant) : null;

    /// <summary>The text with "-" and the build number after it; unchanged without product info.</summary>
    public static string AppendVersion(string value) =>
        GetSettings<ProductInfo>() is { } info
            ? string.Format(CultureInfo.InvariantCulture, "{0}-{1}", value, info.Build)
            : value;
}

/// <summary>The environments a build can target; this app always targets production.</summary>
public static class PlatformEnvironmentUtil
{
    /// <summary>The editor preference that holds the target environment.</summary>
    public const string EnvironmentKey = "PimoPlatformEditor.Environment";

    public static event Func<Environment[]>? DefineSupportedEnvironments;

    static PlatformEnvironmentUtil() => EngineRuntime.RegisterReset(static () => DefineSupportedEnvironments = null);

    /// <summary>Always <see cref="Environment.Production"/>; setting it does nothing.</summary>
    public static Environment TargetPlatformEnvironment
    {
        get => Environment.Production;
        set { }
    }

    public static bool HasDefinedSupportedEnvironments => DefineSupportedEnvironments != null;

    public static Environment[] AllPlatformEnvironments =>
        DefineSupportedEnvironments is { } define ? define() : [Environment.Production];
}
