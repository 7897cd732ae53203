/*
 * Checks when a localized text component writes its string into the text beside it. Screen builds
 * a view holding one such component, and the tests then change the locale, the text or the mode
 * and call Repaint on the view. An automatic component looks its key up at start and at a repaint,
 * so changes in between stay visible until the next one. A manual component keeps whatever was
 * authored or set.
 */
using Engine;
using Engine.Canvas;
using Engine.Testing;
using PimoLocalization;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>The localized text of a screen template: it follows the language at each repaint of its view, unless it is manual.</summary>
[Collection(EngineCollection.Name)]
public sealed class LocalizedTextComponentTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public LocalizedTextComponentTests() => LocalizationUtil.Initialize();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The view stays inactive until the mode and the string definition are assigned, because the
    /// component looks up its string when it starts. The text begins as "as authored", which shows
    /// whether the component has written to it.
    /// </summary>
    private static (View view, Text text, LocalizedTextComponent localized) Screen(string key, string fallback, ExecutionMode mode = ExecutionMode.Auto)
    {
        var view = ParentsScreenKit.View<View>(ParentsScreenKit.Canvas().transform);
        view.sceneObject.SetActive(false);
        var text = DefaultControls.CreateText(view.transform, "as authored");
        var localized = text.sceneObject.AddComponent<LocalizedTextComponent>();
        localized.ExecutionMode = mode;
        localized.LocalizedStringDefinition = LocalizedStringDefinition.Create(key, fallback);
        view.sceneObject.SetActive(true);
        return (view, text, localized);
    }

    [Fact]
    public void The_text_follows_a_language_change_at_the_next_repaint_of_its_view()
    {
        Locale.Current = new Locale("en-US");
        var (view, text, _) = Screen(ActivityIndicatorConnectingView.TitleKey, "Connecting");
        _scope.host.RunFrame();
        Assert.Equal("Connecting", text.text);

        Locale.Current = new Locale("fr-FR");
        // Changing the locale alone leaves the text as it was; only the repaint looks the key up
        // in the new language.
        Assert.Equal("Connecting", text.text);
        view.Repaint();
        Assert.Equal("Connexion", text.text);
    }

    [Fact]
    public void A_key_no_table_holds_shows_the_default_and_bold_runs_take_the_highlight()
    {
        Locale.Current = new Locale("en-US");
        // Looked up when the component starts and again at the repaint.
        _scope.log.Expect(LogType.Warning, "Could not get string for key: Parents.Test.NoSuchKey").Expect(LogType.Warning, "Could not get string for key: Parents.Test.NoSuchKey");
        var (view, text, localized) = Screen("Parents.Test.NoSuchKey", "Tap <b>here</b>");
        // Set before the first frame. The colour (0, 0, 1, 1) becomes the tag value #0000FFFF, two
        // hex digits per channel with alpha last, and the tag goes inside the bold run.
        localized.UseHighlightColor = true;
        localized.HighlightColor = new Color(0, 0, 1, 1);
        _scope.host.RunFrame();
        view.Repaint();

        Assert.Equal("Tap <b><color=#0000FFFF>here</color></b>", text.text);
        Assert.Equal(text.color, localized.Color);
    }

    [Fact]
    public void Setting_the_text_of_an_automatic_one_warns_and_the_repaint_puts_the_string_back()
    {
        Locale.Current = new Locale("en-US");
        var (view, text, localized) = Screen(ActivityIndicatorConnectingView.TitleKey, "Connecting");
        _scope.host.RunFrame();

        // The warning does not block the assignment: "typed" is shown until the repaint looks the
        // key up again.
        _scope.log.Expect(LogType.Warning, "[LocalizedTextComponent] Setting text on a LocalizedTextComponent not set to manual");
        localized.Text = "typed";
        Assert.Equal("typed", text.text);
        view.Repaint();
        Assert.Equal("Connecting", text.text);
    }

    [Fact]
    public void A_manual_one_is_left_alone_by_repaints_and_set_without_a_warning()
    {
        Locale.Current = new Locale("en-US");
        var (view, text, localized) = Screen(ActivityIndicatorConnectingView.TitleKey, "Connecting", ExecutionMode.Manual);
        _scope.host.RunFrame();
        view.Repaint();
        // Neither the start nor the repaint wrote the "Connecting" string over the authored text.
        Assert.Equal("as authored", text.text);

        localized.Text = "set by code";
        view.Repaint();
        Assert.Equal("set by code", localized.Text);
    }
}
