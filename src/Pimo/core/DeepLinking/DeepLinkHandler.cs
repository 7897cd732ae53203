using System.Text.RegularExpressions;
using System.Web;
using Engine;
using Engine.Hosting;

namespace PimoDeepLinking;

/// <summary>Where the link the app was opened with is kept until it is cleared.</summary>
public interface IDeepLinkPlugin
{
    /// <summary>The link the app was opened with, or none.</summary>
    string? GetDeeplinkURL();

    void ClearDeeplinkURL();
}

/// <summary>The desktop's opening link: the one given on the command line as "--deeplink URL".</summary>
public sealed class CommandLineDeepLinkPlugin : IDeepLinkPlugin
{
    public const string Option = "--deeplink";

    private string? _url;

    public CommandLineDeepLinkPlugin(IReadOnlyList<string> arguments)
    {
        for (int i = 0; i + 1 < arguments.Count; i++)
        {
            if (arguments[i] == Option)
            {
                _url = arguments[i + 1];
            }
        }
    }

    public string? GetDeeplinkURL() => _url;

    public void ClearDeeplinkURL() => _url = null;
}

/// <summary>
/// Reads the link the app was opened with and picks values out of its query; <see cref="NavigateTo"/> says where
/// in the app the link wants to go. Every read asks the plugin again; nothing is cached.
/// </summary>
public static class DeepLinkHandler
{
    public const string NavigateToParameterName = "navigateto";

    private static IDeepLinkPlugin? s_pimoDeeplinkHandlerClass;

    static DeepLinkHandler() => EngineRuntime.RegisterReset(Forget);

    /// <summary>A fresh world reads the link from the command line again and has no promotion.</summary>
    private static void Forget()
    {
        s_pimoDeeplinkHandlerClass = null;
        PromotionNavigateTo = null;
    }

    /// <summary>The plugin that keeps the link: the command line's on the desktop (tests put their own in).</summary>
    internal static IDeepLinkPlugin Plugin
    {
        get => s_pimoDeeplinkHandlerClass ??= new CommandLineDeepLinkPlugin(System.Environment.GetCommandLineArgs());
        set => s_pimoDeeplinkHandlerClass = value;
    }

    /// <summary>A navigation target set by code, used when the link names none.</summary>
    public static string? PromotionNavigateTo { get; set; }

    public static string? Url => PimoDeepLinkHandler_url();

    /// <summary>The link's "navigateto" value, or <see cref="PromotionNavigateTo"/> when it has none.</summary>
    public static string? NavigateTo
    {
        get
        {
            string? value = GetValueForQueryParameter(Url, NavigateToParameterName);
            return string.IsNullOrEmpty(value) ? PromotionNavigateTo : value;
        }
    }

    /// <summary>Forgets the link, so that a later resume does not act on it again, and the promotion target.</summary>
    public static void Clear()
    {
        PimoDeepLinkHandler_clear();
        PromotionNavigateTo = "";
    }

    /// <summary>
    /// The percent-decoded value of the first query parameter whose lower-case name is <paramref name="parameter"/>
    /// (which must itself be lower case); none for no link, a link that is not an absolute URI, or no such parameter.
    /// </summary>
    public static string? GetValueForQueryParameter(string? url, string parameter)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }
        Uri uri;
        try
        {
            uri = new Uri(url, UriKind.Absolute);
        }
        catch (UriFormatException e)
        {
            Debug.Log($"DeepLinkHandler - Unable to parse URL: {url}\n{e.Message}");
            return null;
        }
        var query = HttpUtility.ParseQueryString(uri.Query);
        foreach (string? name in query.AllKeys)
        {
            if (!string.IsNullOrEmpty(name) && name.ToLowerInvariant() == parameter)
            {
                return query[name];
            }
        }
        return null;
    }

    private static string? PimoDeepLinkHandler_url()
    {
        Debug.Log("Calling out to getDeeplinkURL");
        return Plugin.GetDeeplinkURL();
    }

    private static void PimoDeepLinkHandler_clear()
    {
        Debug.Log("Calling out to clearDeeplinkURL");
        Plugin.ClearDeeplinkURL();
    }
}

/// <summary>A place in the app that a link can lead to.</summary>
public interface IDeepLinkNavigateAction
{
    /// <summary>The action handles the values in which this expression finds a match.</summary>
    Regex Test { get; }

    /// <param name="requestNavigate">asks the app to go to the place a text names</param>
    /// <param name="pauseAction">tells the app to pause its own activity</param>
    /// <param name="resumeAction">tells the app to resume it</param>
    void NavigateTo(string navigateToValue, Action<string> requestNavigate, Action pauseAction, Action resumeAction);
}

/// <summary>Hands a link's navigation value to the first action that recognises it.</summary>
public static class DeepLinkNavigator
{
    public static List<IDeepLinkNavigateAction> NavigateActions { get; } = new();

    static DeepLinkNavigator() => EngineRuntime.RegisterReset(static () => NavigateActions.Clear());

    /// <summary>Replaces the actions with the given ones, leaving out empty entries.</summary>
    public static void Initialize(IEnumerable<IDeepLinkNavigateAction?>? actions)
    {
        NavigateActions.Clear();
        if (actions == null)
        {
            return;
        }
        foreach (IDeepLinkNavigateAction? action in actions)
        {
            if (action != null)
            {
                NavigateActions.Add(action);
            }
        }
    }

    public static IDeepLinkNavigateAction? GetNavigateAction(string? navigateToValue) =>
        string.IsNullOrEmpty(navigateToValue) ? null : NavigateActions.Find(a => a.Test.IsMatch(navigateToValue));

    public static bool CanNavigateTo(string? navigateToValue) => GetNavigateAction(navigateToValue) != null;

    public static void NavigateTo(string? navigateToValue, Action<string> requestNavigate, Action pauseAction, Action resumeAction) =>
        GetNavigateAction(navigateToValue)?.NavigateTo(navigateToValue!, requestNavigate, pauseAction, resumeAction);
}
