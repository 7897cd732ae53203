/*
 * Tests several small static facades: reading a deep link, choosing the action that navigates to
 * it, sharing, delayed actions and the Firebase event queue. The tests put their own plugin,
 * actions or callbacks in place, call the facade, and check return values, recorded calls or log
 * lines. Delayed actions need the engine host to advance game time. The navigator keeps its
 * actions in static state, so Dispose clears them before the engine scope ends.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Testing;
using PimoAppsFlyerBinding;
using PimoDeepLinking;
using PimoFirebaseBinding;
using PimoSocialShare;

namespace Pimo.Tests.Analytics;

[Collection(EngineCollection.Name)]
public sealed class FacadeTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose()
    {
        DeepLinkNavigator.Initialize(null);
        _scope.Dispose();
    }

    /// <summary>
    /// Builds the plugin from a made-up command line, so a test can choose the link without
    /// starting a process.
    /// </summary>
    private static void OpenedWith(params string[] arguments) => DeepLinkHandler.Plugin = new CommandLineDeepLinkPlugin(arguments);

    /// <summary>
    /// The key is matched without regard to case, both %20 and + become a space, and the part after
    /// # is cut off: navigateto=truck+yard#top gives "truck yard". An empty value, a nameless or
    /// merely similar key, a text that is no link, and a missing link fall back to the promotion
    /// target.
    /// </summary>
    public static TheoryData<string?, string?, string?> Links => new()
    {
        // the link given as --deeplink, the promotion target, what NavigateTo gives
        { "pimo://open?NavigateTo=the%20barn&x=1", null, "the barn" },
        { "pimo://open?a=1&navigateto=truck+yard#top", null, "truck yard" },
        { "pimo://open?navigateto=&x=1", "sale", "sale" },
        { "pimo://open?=x&navigate=no", "sale", "sale" },
        { "not a link", "sale", "sale" },
        { null, "sale", "sale" },
        { null, null, null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void The_navigation_target_is_read_from_the_links_query(string? link, string? promotion, string? expected)
    {
        // Other options stand before --deeplink or take its place, so the link has to be found by
        // its option name and not by position.
        OpenedWith(link == null ? ["--frames", "3"] : ["--headless", "--deeplink", link]);
        DeepLinkHandler.PromotionNavigateTo = promotion;

        Assert.Equal(expected, DeepLinkHandler.NavigateTo);
        // Compares both ways: the parse message must appear for the malformed text and must not
        // appear for the other rows, a missing link included.
        Assert.Equal(link == "not a link", _scope.log.Logged(LogType.Log, "DeepLinkHandler - Unable to parse URL: not a link\n"));
    }

    [Fact]
    public void Clearing_forgets_the_link_and_the_promotion()
    {
        OpenedWith("--deeplink", "https://example.org/?navigateto=barn");
        DeepLinkHandler.PromotionNavigateTo = "sale";
        // With both set, the link wins over the promotion. This also shows there was something to
        // forget before Clear is called.
        Assert.Equal("barn", DeepLinkHandler.NavigateTo);

        DeepLinkHandler.Clear();

        Assert.Null(DeepLinkHandler.Url);
        // After clearing, the target is an empty text, not the null that comes back when link and
        // promotion are both null.
        Assert.Equal("", DeepLinkHandler.NavigateTo);
        Assert.True(_scope.log.Logged(LogType.Log, "Calling out to clearDeeplinkURL"));
    }

    /// <summary>
    /// Records that it was chosen and passes name/value on to the callback, so the list shows both
    /// which action ran and what it asked for. It calls neither the pause nor the resume action.
    /// </summary>
    private sealed class NavigateAction(string name, string pattern, List<string> calls) : IDeepLinkNavigateAction
    {
        public Regex Test { get; } = new(pattern);

        public void NavigateTo(string navigateToValue, Action<string> requestNavigate, System.Action pauseAction, System.Action resumeAction)
        {
            calls.Add($"{name} {navigateToValue}");
            requestNavigate(name + "/" + navigateToValue);
        }
    }

    [Fact]
    public void The_first_matching_action_navigates_and_empty_entries_are_left_out()
    {
        var calls = new List<string>();
        var barn = new NavigateAction("barn", "^barn", calls);
        var any = new NavigateAction("any", "a", calls);
        // Order decides here: "barn-red" matches both patterns and goes to the first action, "cab"
        // matches only the second, and "truck" matches neither. The null entries are dropped
        // without disturbing that order.
        DeepLinkNavigator.Initialize([null, barn, null, any]);

        Assert.Equal([barn, any], DeepLinkNavigator.NavigateActions);
        Assert.Same(barn, DeepLinkNavigator.GetNavigateAction("barn-red"));
        Assert.Same(any, DeepLinkNavigator.GetNavigateAction("cab"));
        Assert.False(DeepLinkNavigator.CanNavigateTo("truck"));
        Assert.False(DeepLinkNavigator.CanNavigateTo(""));

        DeepLinkNavigator.NavigateTo("barn-red", place => calls.Add("go " + place), () => { }, () => { });
        // With no matching action neither an action nor the callback runs, so this call adds
        // nothing to the list.
        DeepLinkNavigator.NavigateTo("truck", place => calls.Add("go " + place), () => { }, () => { });

        Assert.Equal(["barn barn-red", "go barn/barn-red"], calls);
    }

    /// <summary>A share sheet that keeps its listeners and answers when the test says, on a thread of its own.</summary>
    private sealed class Sheet : ISocialSharePlugin
    {
        public readonly List<ISocialShareListener> Listeners = [];

        public void Share(string url, string text, ISocialShareListener listener) => Listeners.Add(listener);

        /// <summary>
        /// The index counts Share calls from zero. Waiting for the thread means the result has been
        /// handled before the test goes on.
        /// </summary>
        public void Answer(int share, bool success)
        {
            var thread = new Thread(() => Listeners[share].OnComplete(success));
            thread.Start();
            thread.Join();
        }
    }

    [Fact]
    public void A_late_result_of_an_earlier_share_reaches_nobody_and_a_result_is_delivered_once()
    {
        var sheet = new Sheet();
        var platform = new SocialShareAndroidPlatform(sheet);
        var results = new List<string>();

        platform.SocialShare("https://example.org/a", "A", ok => results.Add($"first {ok}"));
        // The second share takes the place of the first. The answer to share 0 is then ignored and
        // the platform keeps waiting; share 1 delivers once, and its repeated answer with false is
        // dropped.
        platform.SocialShare("https://example.org/b", "B", ok => results.Add($"second {ok}"));
        sheet.Answer(0, true);
        Assert.True(platform.IsWaiting);
        sheet.Answer(1, true);
        sheet.Answer(1, false);

        Assert.Equal(["second True"], results);
        Assert.False(platform.IsWaiting);

        // Without a callback the share still counts as waiting until its answer comes.
        platform.SocialShare("https://example.org/c", "C", null);
        Assert.True(platform.IsWaiting);
        sheet.Answer(2, true);
        Assert.False(platform.IsWaiting);
    }

    [Fact]
    public void The_desktop_answers_a_share_as_not_done_and_the_mock_as_done()
    {
        var results = new List<bool>();
        SocialShareUtil.SocialShare("https://example.org", "Look!", results.Add);
        new SocialShareMockPlatform().SocialShare("https://example.org", "Look!", results.Add);
        // A null callback must be accepted; it adds nothing, so the results hold just the
        // desktop's false and the mock's true.
        new SocialShareMockPlatform().SocialShare("https://example.org", "Look!", null);

        Assert.Equal([false, true], results);
        Assert.True(_scope.log.Logged(LogType.Log, "Social share Mock Platform\nUrl: https://example.org\nText: Look!"));
    }

    [Fact]
    public void Delayed_actions_run_after_their_game_time_in_that_order()
    {
        var ran = new List<string>();
        // The longer delay is queued first, so the order of the results comes from game time and
        // not from the order of the calls.
        AppsFlyerCoroutineRunner.DelayForSeconds(0.5f, () => ran.Add("half"));
        AppsFlyerCoroutineRunner.Delay(() => ran.Add("tenth"));
        AppsFlyerCoroutineRunner.Delay(null);

        _scope.host.RunSeconds(0.2f);
        Assert.Equal(["tenth"], ran);
        // Brings the total to about 0.6 seconds, past the half-second delay, which had not run at
        // 0.2.
        _scope.host.RunSeconds(0.4f);
        Assert.Equal(["tenth", "half"], ran);
        Assert.Equal("AppsFlyerCoroutineRunner", AppsFlyerCoroutineRunner.Instance.sceneObject.name);
    }

    [Fact]
    public void Sending_queued_events_creates_no_queue_and_empties_one()
    {
        FirebaseWrapper.SendAllQueuedEvents();
        // Asked before FirebaseEvents is touched, because using that property brings the queue
        // into being.
        Assert.False(FirebaseWrapper.HasQueue);

        FirebaseWrapper.FirebaseEvents.Enqueue(new("Dig", new FirebaseEvent()));
        FirebaseWrapper.SendAllQueuedEvents();
        Assert.Empty(FirebaseWrapper.FirebaseEvents);
    }
}
