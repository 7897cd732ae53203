#pragma warning disable CS0649 // settings are written by scene data
using System.Reflection;
using Engine;
using Engine.Hosting;

namespace Palomi;

public sealed class ContentInfo : PimoApp.Content.ContentInfo;

public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;

public sealed class IntroSceneController : PimoApp.Content.TitleSceneIntroController;

public enum Seasons
{
    Normal = 0,
    ChineseNewYear = 1,
    Easter = 2,
}

/// <summary>The scene objects shown in one season.</summary>
[Serializable]
public sealed class SeasonObjectPair
{
    [SerializeField] public Seasons Season;
    [SerializeField] public List<SceneObject?>? SeasonObjects;

    public void Enable() => PimoApp.TitleScreen.SceneObjects.SetActive(SeasonObjects, true);

    public void Disable() => PimoApp.TitleScreen.SceneObjects.SetActive(SeasonObjects, false);
}

/// <summary>
/// Dresses the title screen for the season the title's descriptor names when it starts: every listed object is
/// switched off, then those of the chosen season on.
/// </summary>
public sealed class ChooseSeasonalBackground : ScriptComponent
{
    [SerializeField] public List<SeasonObjectPair?>? SeasonObjectPairs;

    public Seasons Season { get; set; }

    protected override void Start() => SetSeason();

    public void SetSeason()
    {
        Season = Seasons.Normal;
        if (ContentInfoProxy.AppThemeIsSupported)
        {
            if (ContentInfoProxy.IsChineseNewYear) Season = Seasons.ChineseNewYear;
            else if (ContentInfoProxy.IsEaster) Season = Seasons.Easter;
        }
        if (SeasonObjectPairs == null) return;
        foreach (var pair in SeasonObjectPairs) pair?.Disable();
        foreach (var pair in SeasonObjectPairs)
        {
            if (pair != null && pair.Season == Season) pair.Enable();
        }
    }
}

/// <summary>
/// Reads the title's season and theme members by name from its descriptor class, found at run time, so the
/// shell needs no compile-time link to the title. A descriptor that declares none of them leaves the theme
/// unsupported.
/// </summary>
public static class ContentInfoProxy
{
    private static readonly string[] ThemeFields =
        ["PlayerPref_Key_AppTheme", "AppTheme_Default", "AppTheme_Original", "AppTheme_ChineseNewYear", "AppTheme_Easter"];

    private static bool s_found;
    private static Type? s_contentInfoType;
    private static bool s_appThemeIsSupported;

    static ContentInfoProxy() => EngineRuntime.RegisterReset(static () => s_found = false);

    /// <summary>The first class of the app in the namespace "Palomi" that is a title descriptor; none when there is no such class.</summary>
    public static Type? ContentInfoType
    {
        get
        {
            Find();
            return s_contentInfoType;
        }
    }

    /// <summary>The descriptor class declares every one of the five theme fields, each holding a value.</summary>
    public static bool AppThemeIsSupported
    {
        get
        {
            Find();
            return s_appThemeIsSupported;
        }
    }

    public static string? PlayerPref_Key_AppTheme => GetField(nameof(PlayerPref_Key_AppTheme))?.ToString();

    public static string? AppTheme_Default => GetField(nameof(AppTheme_Default))?.ToString();

    public static string? AppTheme_Original => GetField(nameof(AppTheme_Original))?.ToString();

    public static string? AppTheme_ChineseNewYear => GetField(nameof(AppTheme_ChineseNewYear))?.ToString();

    public static string? AppTheme_Easter => GetField(nameof(AppTheme_Easter))?.ToString();

    public static bool IsChineseNewYear => GetProperty(nameof(IsChineseNewYear)) is true;

    public static bool IsEaster => GetProperty(nameof(IsEaster)) is true;

    /// <summary>The value of the descriptor class's public static field of that name, or none.</summary>
    public static object? GetField(string name) =>
        ContentInfoType?.GetField(name, BindingFlags.Public | BindingFlags.Static)?.GetValue(null);

    /// <summary>The value of the descriptor class's public static property of that name, or none.</summary>
    public static object? GetProperty(string name) =>
        ContentInfoType?.GetProperty(name, BindingFlags.Public | BindingFlags.Static) is { CanRead: true } property
            && property.GetIndexParameters().Length == 0
            ? property.GetValue(null)
            : null;

    /// <summary>Looks at <paramref name="type"/> in place of the app's own descriptor class, as if found on first use.</summary>
    internal static void Use(Type? type)
    {
        s_found = true;
        s_contentInfoType = type;
        s_appThemeIsSupported = type != null && ThemeFields.All(f => GetField(f) != null);
    }

    private static void Find()
    {
        if (s_found) return;
        Use(FindContentInfoType());
    }

    private static Type? FindContentInfoType()
    {
        var own = typeof(PimoApp.Content.ContentInfo).Assembly;
        string? ownName = own.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Only the app's own code can declare a title descriptor.
            if (assembly != own && !assembly.GetReferencedAssemblies().Any(a => a.Name == ownName)) continue;
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var type in types)
            {
                if (type is { IsClass: true, Namespace: "Palomi" } && typeof(PimoApp.Content.ContentInfo).IsAssignableFrom(type))
                    return type;
            }
        }
        return null;
    }
}
