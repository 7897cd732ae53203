using Engine;

namespace PimoPlatform;

/// <summary>Editor drawer of the version text (major and minor number).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProductInfoVersionAttribute : Attribute;

/// <summary>Editor drawer of an Android SDK level.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AndroidProductInfoSdkAttribute : Attribute;

/// <summary>
/// What the app is called and which build it is: a component of the settings template. Analytics, the device facts,
/// the version banner and the content downloader read it through <see cref="PlatformUtil.GetSettings{T}()"/>.
/// </summary>
public class ProductInfo : ScriptComponent
{
    [SerializeField, OlderKey("Name"), OlderKey("DisplayName")] private string? m_DisplayName;
    [SerializeField, OlderKey("AnalyticsName"), OlderKey("CodeName")] private string? m_AnalyticsName;
    [SerializeField, OlderKey("AppCode")] private string? m_AppCode;
    [SerializeField, OlderKey("Identifier")] private string? m_Identifier;
    [SerializeField] private string? m_ShortIdentifier = null;
    [SerializeField, OlderKey("Version"), ProductInfoVersion] private string? m_Version;
    [SerializeField, OlderKey("Build")] private int m_Build;
    [SerializeField] private ServicesConnectOptions? m_ServicesConnectOptions = null;

    /// <summary>The app's display name.</summary>
    public string? DisplayName { get => m_DisplayName; set => m_DisplayName = value; }

    /// <summary>The app's name in analytics.</summary>
    public string? AnalyticsName { get => m_AnalyticsName; set => m_AnalyticsName = value; }

    /// <summary>The app's short code name, the same as its source-control code.</summary>
    public string? AppCode { get => m_AppCode; set => m_AppCode = value; }

    /// <summary>The app's bundle identifier.</summary>
    public string? Identifier { get => m_Identifier; set => m_Identifier = value; }

    /// <summary>A short unique identifier for places whose length limits forbid the full one.</summary>
    public string? ShortIdentifier => m_ShortIdentifier;

    /// <summary>Major and minor number joined by ".".</summary>
    public string? Version { get => m_Version; set => m_Version = value; }

    public int Build { get => m_Build; set => m_Build = value; }

    /// <summary>The cloud-services project used for crash reporting.</summary>
    public ServicesConnectOptions? ServicesConnectOptions => m_ServicesConnectOptions;

    /// <summary>
    /// A version of two to four "."-separated numbers written as its major and minor number ("2.7.1" → "2.7");
    /// anything else gives "1.0".
    /// </summary>
    public static string CheckVersion(string? input) =>
        VersionText.TryParse(input, out System.Version? version) ? $"{version.Major}.{version.Minor}" : "1.0";

    public static int CheckBuild(int input) => Math.Max(input, 0);
}

/// <summary>Product info of the Android stores.</summary>
public class AndroidProductInfo : ProductInfo
{
    [SerializeField, AndroidProductInfoSdk] private int m_TargetSdkVersion;
    [SerializeField, OlderKey("m_SdkVersion"), OlderKey("SdkVersion"), AndroidProductInfoSdk] private int m_MinSdkVersion;
    [SerializeField, OlderKey("URLScheme")] private string? m_UrlScheme;

    public int TargetSdkVersion { get => m_TargetSdkVersion; set => m_TargetSdkVersion = value; }

    public int MinSdkVersion { get => m_MinSdkVersion; set => m_MinSdkVersion = value; }

    public virtual string? UrlScheme { get => m_UrlScheme; set => m_UrlScheme = value; }
}

public sealed class GooglePlayProductInfo : AndroidProductInfo;

public sealed class AmazonProductInfo : AndroidProductInfo
{
    /// <summary>The store wants schemes in lower case.</summary>
    public override string? UrlScheme
    {
        get => base.UrlScheme;
        set => base.UrlScheme = value?.ToLowerInvariant();
    }
}

/// <summary>Build settings of iOS builds; the app reads none of them.</summary>
public sealed class iOSProductInfo : ProductInfo
{
    [SerializeField] public string? AppleDeveloperTeamID;
    [SerializeField] public string? AdHocCodeSigningIdentity;
    [SerializeField] public string? AdHocProvisioningProfile;
    [SerializeField] public string? AppStoreCodeSigningIdentity;
    [SerializeField] public string? AppStoreProvisioningProfile;
    [SerializeField] public string? UrlScheme;
    [SerializeField] public int AppStoreId;
    [SerializeField] public List<string>? AlternateAppIcons;
}

/// <summary>Build settings of tvOS builds; the app reads none of them.</summary>
public sealed class tvOSProductInfo : ProductInfo
{
    [SerializeField] public string? AppStoreProvisioningProfile;
    [SerializeField] public string? UrlScheme;
}
