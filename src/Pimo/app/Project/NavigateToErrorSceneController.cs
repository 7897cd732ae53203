#pragma warning disable CS0649 // stored fields, set by the scene files
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Canvas;
using PimoLocalization;
using PimoNavigation;

namespace PimoApp.Project;

/// <summary>
/// The root of the navigation error scene: it tells the child what went wrong, in the current language, with the
/// words between bold tags in the highlight colour, and offers Retry (open the title again) and Close (back to
/// the project). Each button answers its first accepted tap only.
/// </summary>
public sealed class NavigateToErrorSceneController : SceneController
{
    public const string DefaultKey = "NavigateToErrorSceneController.Error.Text.Default";
    public const string NoWifiKey = "NavigateToErrorSceneController.Error.Text.OdrErrorNoWiFi";
    public const string NoInternetKey = "NavigateToErrorSceneController.Error.Text.OdrErrorNoInternet";
    public const string LowDiskSpaceKey = "NavigateToErrorSceneController.Error.Text.LowDiskSpace";

    // The highlighted words of these languages are coloured only: their scripts have no bold face to set them in.
    private static readonly Regex UnsupportedBoldLanguages = new("^(ja|zh|ru)$", RegexOptions.CultureInvariant);
    private static readonly Regex BoldRun = new("(?<=<b>)(((?!<b>).)*)(?=</b>)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex BoldTag = new("(<(b|/b)>)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    [SerializeField] private Color m_TextHighlightColor;
    [SerializeField] private Button? m_CloseButton;
    [SerializeField] private Button? m_RetryButton;
    [SerializeField] private Text? m_ErrorText;
    [SerializeField] private LocalizedStringReference? m_LocalizedStringReference;

    /// <summary>The table key and the English default for an error.</summary>
    public static (string key, string defaultText) TextFor(ProjectNavigatorError error) => error switch
    {
        ProjectNavigatorError.NoWifi => (NoWifiKey, "Please turn on WiFi to continue downloading!"),
        ProjectNavigatorError.NoInternet => (NoInternetKey, "Oops. No internet connection!"),
        ProjectNavigatorError.RunOutOfDiskSpace => (LowDiskSpaceKey, "No space left. Try clearing some unused apps!"),
        _ => (DefaultKey, "Something went wrong. Please try again!"),
    };

    protected override void Start()
    {
        if (ProjectNavigator.Existing is not { } navigator)
        {
            return;
        }
        if (m_CloseButton != null)
        {
            m_CloseButton.onClick.AddListener(Close);
        }
        if (m_RetryButton != null)
        {
            m_RetryButton.onClick.AddListener(Retry);
        }
        if (m_ErrorText != null)
        {
            var (key, defaultText) = TextFor(navigator.Error);
            SetText(m_LocalizedStringReference != null ? m_LocalizedStringReference.GetString(key, defaultText) : defaultText);
        }
    }

    public void SetText(string text)
    {
        if (m_ErrorText != null)
        {
            m_ErrorText.text = ReplaceBoldInString(text, m_TextHighlightColor, true);
        }
    }

    /// <summary>Colours every bold run of a line; for languages without bold faces the bold tags go.</summary>
    public static string ReplaceBoldInString(string text, Color color, bool disableForUnsupportedLanguages)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }
        string hex = string.Concat(new[] { color.r, color.g, color.b, color.a }.Select(Channel));
        string result = BoldRun.Replace(text, m => $"<color=#{hex}>{m.Value}</color>");
        if (disableForUnsupportedLanguages && Locale.Current.PreferredLanguages is { Length: > 0 } languages
            && UnsupportedBoldLanguages.IsMatch(languages[0].LanguageCode ?? ""))
        {
            result = BoldTag.Replace(result, "");
        }
        return result;
    }

    private static string Channel(float value) =>
        ((int)Math.Round(Math.Clamp(value, 0f, 1f) * 255f, MidpointRounding.AwayFromZero)).ToString("X2", CultureInfo.InvariantCulture);

    public void Retry()
    {
        if (ProjectNavigator.Existing is not { } navigator || !navigator.CanNavigateToContent(navigator.ContentInfo, false))
        {
            return;
        }
        if (m_RetryButton != null)
        {
            m_RetryButton.onClick.RemoveAllListeners();
        }
        navigator.NavigateToContent(navigator.ContentInfo, false);
    }

    public void Close()
    {
        if (ProjectNavigator.Existing is not { } navigator || !navigator.CanNavigateToProject())
        {
            return;
        }
        if (m_CloseButton != null)
        {
            m_CloseButton.onClick.RemoveAllListeners();
        }
        navigator.NavigateToProject();
    }
}
