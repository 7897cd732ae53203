/*
 * Tests the scene shown when a navigation fails: its highlighted message, the text for each error
 * and its Retry and Close buttons. The text tests call static methods of the controller, with
 * Locale.Current set where the language matters. The button tests build a ShellWorld, make a
 * navigation fail through a carrier-only network or a damaged bundle file, then find the live
 * controller with Scene and press its buttons. Locale.Current and InternetReachability.Provider
 * are static, so whoever changes them puts the earlier value back in a finally block.
 */
using Engine;
using Engine.Canvas;
using Engine.Testing;
using Pimo.Tests.Content;
using PimoApp.Project;
using PimoLocalization;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class NavigationErrorSceneTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// The rows for ja and ru lose the bold tags around the colour, while en, de and fr keep them.
    /// Tags match in either case, a run that crosses a line break is left alone, and with a second
    /// opening tag only the innermost run is coloured.
    /// </summary>
    public static TheoryData<string, string, string> Highlights => new()
    {
        // text, first preferred language, shown
        { "Please turn on <b>WiFi</b> to continue downloading!", "en",
          "Please turn on <b><color=#FF0000FF>WiFi</color></b> to continue downloading!" },
        { "Please turn on <b>WiFi</b> to continue downloading!", "ja", "Please turn on <color=#FF0000FF>WiFi</color> to continue downloading!" },
        { "<B>one</B> and <b>two</b>", "ru", "<color=#FF0000FF>one</color> and <color=#FF0000FF>two</color>" },
        { "<b>one</b> and <b>two</b>", "de", "<b><color=#FF0000FF>one</color></b> and <b><color=#FF0000FF>two</color></b>" },
        { "<b>across\na line</b>", "en", "<b>across\na line</b>" },
        { "<b>outer <b>inner</b>", "fr", "<b>outer <b><color=#FF0000FF>inner</color></b>" },
        { "no tags", "zh", "no tags" },
        { "", "en", "" },
    };

    [Theory]
    [MemberData(nameof(Highlights))]
    public void Bold_runs_of_a_line_take_the_highlight_colour_and_lose_their_bold_in_scripts_without_it(string text, string language, string shown)
    {
        var previous = Locale.Current;
        try
        {
            // The language has to be current before the call, as ReplaceBoldInString gets no
            // language argument and its result differs between en and ja for the same text.
            Locale.Current = new Locale(language, [new Language(language, null, null)]);
            Assert.Equal(shown, NavigateToErrorSceneController.ReplaceBoldInString(text, Red, true));
        }
        finally
        {
            Locale.Current = previous;
        }
    }

    [Fact]
    public void The_colour_is_written_as_clamped_rounded_hex_and_bold_stays_when_not_asked_to_go()
    {
        var previous = Locale.Current;
        try
        {
            Locale.Current = new Locale("ja", [new Language("ja", null, null)]);
            // Red 1.5 is clamped to FF and green -1 to 00; blue 0.5 gives 127.5, which rounds to
            // 128 or 80 in hex. The last argument is false, so the bold tags stay even in ja,
            // where true would remove them.
            Assert.Equal("<b><color=#FF0080FF>x</color></b>",
                NavigateToErrorSceneController.ReplaceBoldInString("<b>x</b>", new Color(1.5f, -1f, 0.5f, 1f), false));
        }
        finally
        {
            Locale.Current = previous;
        }
    }

    /// <summary>
    /// The last three errors share one key and one text, so a cancelled load reads the same as an
    /// unknown error.
    /// </summary>
    public static TheoryData<ProjectNavigatorError, string, string> Texts => new()
    {
        { ProjectNavigatorError.NoWifi, "NavigateToErrorSceneController.Error.Text.OdrErrorNoWiFi", "Please turn on WiFi to continue downloading!" },
        { ProjectNavigatorError.NoInternet, "NavigateToErrorSceneController.Error.Text.OdrErrorNoInternet", "Oops. No internet connection!" },
        { ProjectNavigatorError.RunOutOfDiskSpace, "NavigateToErrorSceneController.Error.Text.LowDiskSpace", "No space left. Try clearing some unused apps!" },
        { ProjectNavigatorError.LoadingCancelled, "NavigateToErrorSceneController.Error.Text.Default", "Something went wrong. Please try again!" },
        { ProjectNavigatorError.UnknownError, "NavigateToErrorSceneController.Error.Text.Default", "Something went wrong. Please try again!" },
        { ProjectNavigatorError.None, "NavigateToErrorSceneController.Error.Text.Default", "Something went wrong. Please try again!" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Each_error_has_its_key_and_english_default(ProjectNavigatorError error, string key, string text) =>
        Assert.Equal((key, text), NavigateToErrorSceneController.TextFor(error));

    /// <summary>
    /// Finds the live controller and its named children. It throws when there is no controller, so
    /// a test that never reached the error scene fails with a clear message.
    /// </summary>
    private static (NavigateToErrorSceneController controller, Button retry, Button close, Text message) Scene() =>
        EngineObject.FindObjectOfType<NavigateToErrorSceneController>() is { } c
            ? (c, c.transform.Find("Retry")!.GetComponent<Button>()!, c.transform.Find("Close")!.GetComponent<Button>()!,
               c.transform.Find("Message")!.GetComponent<Text>()!)
            : throw new InvalidOperationException("The error scene is not shown.");

    [Fact]
    public void Without_a_table_the_wifi_message_is_the_english_default_and_close_goes_home()
    {
        using var w = new ShellWorld(errorButtons: true);
        w.HostResourceBundle();
        var previous = InternetReachability.Provider;
        InternetReachability.Provider = new CarrierOnly();
        try
        {
            w.Navigator.NavigateToContent(w.Title, false);
            // Runs until idle while the carrier-only provider is still in place; the finally block
            // may restore the old one only after the navigation has made its check.
            w.RunUntilIdle();
        }
        finally
        {
            InternetReachability.Provider = previous;
        }
        var (_, _, close, message) = Scene();
        Assert.Equal("Please turn on WiFi to continue downloading!", message.text);

        // The second click must find nothing to call: the first one takes the listener off, as the
        // count of 0 below shows.
        close.onClick.Invoke();
        close.onClick.Invoke();
        Assert.Equal(0, close.onClick.listenerCount);
        w.RunUntilIdle();
        Assert.Equal(ProjectNavigatorState.Project, w.Navigator.State);
        Assert.Equal(ShellWorld.Home, w.Scenes.CurrentScene);
    }

    /// <summary>
    /// Makes the navigation stop with the Wi-Fi error, as carrier data is refused unless the
    /// Wi-Fi-only flag is false.
    /// </summary>
    private sealed class CarrierOnly : IInternetReachabilityProvider
    {
        public NetworkReachability Reachability => NetworkReachability.ReachableViaCarrierDataNetwork;
    }

    [Fact]
    public void Retry_tapped_twice_starts_one_road_and_a_tap_before_the_scene_is_ready_does_nothing()
    {
        using var w = new ShellWorld(errorButtons: true);
        string file = w.StreamingFile(ContentWorld.Resources);
        byte[] good = File.ReadAllBytes(file);
        // Inverting every byte keeps the file's length but spoils all of its content. The good
        // bytes are kept so that the file can be repaired for the retry.
        File.WriteAllBytes(file, good.Select(b => (byte)~b).ToArray());
        w.ExpectDamaged();
        var roads = 0;
        // Counts each navigation to content that begins, the failing first one included.
        w.Navigator.WillNavigateToContent += _ => roads++;
        w.Navigator.NavigateToContent(w.Title, false);

        // The error scene's controller may wake before the road has reached the error state: its taps are refused.
        w.World.RunUntil(() => EngineObject.FindObjectOfType<NavigateToErrorSceneController>() != null);
        w.World.Step();
        var (controller, retry, _, message) = Scene();
        if (w.Navigator.State != ProjectNavigatorState.Error)
        {
            controller.Retry();
            // A refused tap must leave the listener on the button, or the real retry further down
            // would do nothing.
            Assert.Equal(1, retry.onClick.listenerCount);
        }
        w.RunUntilIdle();
        Assert.Equal("Something went wrong. Please try again!", message.text);

        // The file is repaired before the retry, so that the second road can end in Content.
        File.WriteAllBytes(file, good);
        w.ExpectReleased(ContentWorld.Resources);
        retry.onClick.Invoke();
        retry.onClick.Invoke();
        // Calls the controller directly, past the button and its removed listener, so the
        // controller itself has to refuse a further retry.
        controller.Retry();
        Assert.Equal(0, retry.onClick.listenerCount);
        w.RunUntilIdle();
        // One road for the failed navigation and one for the three retry attempts together.
        Assert.Equal(2, roads);
        Assert.Equal(ProjectNavigatorState.Content, w.Navigator.State);
    }
}
