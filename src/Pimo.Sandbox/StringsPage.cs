/*
 * Shows the localized texts on a single card, with a bold heading that names the current locale.
 * Build does everything in one pass: it runs the start-up hooks, makes a camera and a 1280 × 720
 * canvas, then looks up each text and places it. Colours, the card, the buttons and the placing
 * come from UiTestPage, so a change to those helpers changes this page too. The two buttons get no
 * click handlers and show only their labels.
 */
using Engine;
using Engine.Canvas;
using Engine.Rendering;
using Engine.Scenes;
using PimoLocalization;
using TextAnchor = Engine.Canvas.TextAnchor;

namespace Pimo.Sandbox;

/// <summary>
/// The shell's texts in the current language (set it with --locale), on one card: for checking translations and
/// that the font draws every script they use.
/// </summary>
public static class StringsPage
{
    /// <summary>
    /// Each fallback goes to GetString with its key. The card fits four rows: a fifth would be
    /// centred at y = 60, on top of the buttons.
    /// </summary>
    private static readonly (string key, string fallback)[] Texts =
    [
        ("NavigateToErrorSceneController.Error.Text.Default", "Something went wrong. Please try again!"),
        ("NavigateToErrorSceneController.Error.Text.OdrErrorNoInternet", "Oops. No internet connection!"),
        ("NavigateToErrorSceneController.Error.Text.OdrErrorNoWiFi", "Please turn on WiFi to continue downloading!"),
        ("NavigateToErrorSceneController.Error.Text.LowDiskSpace", "No space left. Try clearing some unused apps!"),
    ];

    public static void Build()
    {
        // The page opens no scene, so the libraries' start-up hooks run here.
        StartupHooks.Run(StartupGroup.AfterCodeLoad);
        // Both hook groups run before the first use of Locale.Current and GetString below.
        StartupHooks.Run(StartupGroup.BeforeFirstScene);

        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiTestPage.Sky;

        var canvas = DefaultControls.CreateCanvas("Strings", 0, new Vector2(1280, 720));
        var root = canvas.transform;
        // A locale without an identifier gives an empty heading.
        var title = DefaultControls.CreateText(root, Locale.Current.Identifier ?? "", 40);
        title.color = UiTestPage.Ink;
        title.fontStyle = FontStyle.Bold;
        UiTestPage.Place(title.rectTransform, new Vector2(640, 660), new Vector2(1000, 60));

        var card = UiTestPage.Panel(root, "Texts", new Vector2(640, 350), new Vector2(1100, 520), UiTestPage.Card);
        for (int i = 0; i < Texts.Length; i++)
        {
            var (key, fallback) = Texts[i];
            var line = DefaultControls.CreateText(card.transform, LocalizationUtil.GetString(key, fallback), 30);
            line.color = UiTestPage.Ink;
            line.alignment = TextAnchor.MiddleCenter;
            // Positions count from the card's bottom-left corner, so x = 550 is the middle of its
            // 1100 width. Row centres fall at y = 420, 330, 240 and 150, with 20 units between the
            // 70-high rows.
            UiTestPage.Place(line.rectTransform, new Vector2(550, 420 - i * 90), new Vector2(1040, 70));
        }
        string retry = LocalizationUtil.GetString("NavigateToErrorSceneController.Button.Retry", "Try again");
        string close = LocalizationUtil.GetString("NavigateToErrorSceneController.Button.Close", "Close");
        // The centres lie 180 either side of the card's middle. At the default width of 300 the
        // buttons span 220 to 520 and 580 to 880.
        UiTestPage.FriendlyButton(card.transform, retry, UiTestPage.Mint, new Vector2(370, 60));
        UiTestPage.FriendlyButton(card.transform, close, UiTestPage.Grape, new Vector2(730, 60));
    }
}
