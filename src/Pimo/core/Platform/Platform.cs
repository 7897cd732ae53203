namespace PimoPlatform;

/// <summary>The store platforms an app can be built for.</summary>
public enum Platform
{
    Unknown = 0,
    iOS = 1,
    GooglePlay = 2,
    Kindle = 3,
    KindleFreeTime = 4,
    WindowsPhone = 5,
    WindowsStore = 6,
    Nabi = 7,
    AmazonTeal = 8,
    SamsungMilk = 9,
    GooglePlayFree = 10,
    SmartEducation = 11,
    tvOS = 12,
    Bemobi = 13,
    Thales = 14,
    PanasonicEx = 15,
    Hatch = 16,
    KindleFireTV = 17,
    Verizon = 18,
}

/// <summary>The back-end environment a build talks to.</summary>
public enum Environment
{
    Production = 0,
    Staging = 1,
    Development = 2,
}

public static class PlatformExtensions
{
    public const string PIMO_PREFIX = "pimo";

    /// <summary>The define symbol of each platform's builds; a platform without one uses <see cref="Platform.Unknown"/>'s.</summary>
    public static readonly IReadOnlyDictionary<Platform, string> DefineSymbolMap = new Dictionary<Platform, string>
    {
        [Platform.Unknown] = "",
        [Platform.iOS] = "PIMO_IOS",
        [Platform.GooglePlay] = "PIMO_GOOGLE_PLAY",
        [Platform.Kindle] = "PIMO_KINDLE",
        [Platform.KindleFreeTime] = "PIMO_KINDLE_FREE_TIME",
        [Platform.WindowsStore] = "PIMO_WINDOWS_STORE",
        [Platform.Nabi] = "PIMO_NABI",
        [Platform.AmazonTeal] = "PIMO_AMAZON_TEAL",
        [Platform.SamsungMilk] = "PIMO_SAMSUNG_MILK",
        [Platform.GooglePlayFree] = "PIMO_GOOGLE_PLAY_FREE",
        [Platform.SmartEducation] = "PIMO_SMART_EDUCATION",
        [Platform.tvOS] = "PIMO_TVOS",
        [Platform.Bemobi] = "PIMO_BEMOBI",
        [Platform.Thales] = "PIMO_THALES",
        [Platform.PanasonicEx] = "PIMO_PANASONIC_EX",
        [Platform.Hatch] = "PIMO_HATCH",
        [Platform.KindleFireTV] = "PIMO_KINDLE_FIRETV",
        [Platform.Verizon] = "PIMO_VERIZON",
    };

    public static string ToDefineSymbol(this Platform platform) =>
        DefineSymbolMap.TryGetValue(platform, out string? symbol) ? symbol : DefineSymbolMap[Platform.Unknown];

    /// <summary>"pimo" and the platform's name (pimoGooglePlay); a number without a name gives its digits.</summary>
    public static string ToPimoUniqueString(this Platform platform) => PIMO_PREFIX + platform;
}
