/*
 * Runs the app update prompt through the parents' screen runner and checks when it shows, which
 * version it remembers as shown and what closing it reports. A test first sets the app's own
 * version with AppIs, then calls Offer, which feeds one offered version to the shared config, runs
 * a coordinator until the runner is closed again and says whether the prompt appeared. The
 * remembered version sits in the data folder the constructor sets up, so it links one Offer to the
 * next and survives a relaunch. Outcomes and analytics events gather in lists of the test
 * instance.
 */
using Engine;
using Engine.Testing;
using PimoCore.Analytics;
using PimoParents;
using PimoPlatform;

namespace Pimo.Tests.Parents;

/// <summary>The update prompt: the offered version against the app's, shown once per offered version across launches.</summary>
[Collection(EngineCollection.Name)]
public sealed class AppUpdateTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly List<string> _outcomes = [];
    private readonly List<(string name, string? status)> _events = [];

    public AppUpdateTests()
    {
        _scope.UseDataFolder();
        PimoLocalization.LocalizationUtil.Initialize();
        AnalyticsService.RegisterTracker(new Recorder(_events));
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Changes the loaded ProductInfo in place. AppInfoUtil.Version takes major and minor from the
    /// text and the third number from the build, so "2.3" with 45 reads as 2.3.45.
    /// </summary>
    private static void AppIs(string version, int build)
    {
        var info = PlatformUtil.GetSettings<ProductInfo>()!;
        info.Version = version;
        info.Build = build;
    }

    // Runs the prompt with this offer; true when it showed.
    private bool Offer(string? offered)
    {
        var runner = ParentsScreens.Runner;
        // A null offer stands for a fetch that fails; otherwise each fetch gets a new operation
        // offering the parsed version.
        ParentsScreens.Config.Source = offered == null
            ? static () => DefineFlowOperation.Failed()
            : () => DefineFlowOperation.Offering(new UpdateVersionFlow(UpdateVersion.Parse(offered)));
        // Makes the next prompt ask the new Source instead of using an earlier answer.
        // LastUpdateVersionDisplayed is not cleared by this, which the once-only tests depend on.
        ParentsScreens.Config.ClearData();
        var prompt = ParentsScreens.Factory.CreateCoordinator<AppUpdateCoordinator>("Tests");
        bool shown = false;
        prompt.ImpressionAction = () => shown = true;
        prompt.ExitAction = () => _outcomes.Add("exit");
        prompt.CloseAction = () => runner.CloseIfNotBusy(() => _outcomes.Add("closed"), false);
        runner.RunNext(prompt);
        _scope.host.RunUntil(() => !runner.IsBusy, 200);
        // The view is on top only when the offer was accepted. It is closed here so that the next
        // Offer starts with a closed runner.
        if (runner.IsOpen && runner.ViewLoaders.Peek().View is AppUpdateView view)
        {
            view.DispatchCloseAction();
            _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 200);
        }
        return shown;
    }

    [Fact]
    public void An_offer_newer_than_the_app_shows_once_and_again_only_for_a_newer_offer()
    {
        AppIs("2.3", 45);
        Assert.Equal(new UpdateVersion(2, 3, 45), AppInfoUtil.Version);

        // An offer equal to the app's 2.3.45 and an older one are both refused, and neither is
        // stored as shown.
        Assert.False(Offer("2.3.45"));
        Assert.False(Offer("2.3.44"));
        Assert.Null(ParentsScreens.Config.LastUpdateVersionDisplayed);

        Assert.True(Offer("2.3.46"));
        Assert.Equal("2.3.46", ParentsScreens.Config.LastUpdateVersionDisplayed);
        Assert.False(Offer("2.3.46"));

        // The stored version lasts across launches.
        _scope.Relaunch();
        // Repeats the constructor's set-up and the app's version, since only the stored data is
        // meant to carry over.
        PimoLocalization.LocalizationUtil.Initialize();
        AnalyticsService.RegisterTracker(new Recorder(_events));
        AppIs("2.3", 45);
        Assert.False(Offer("2.3.46"));
        // 2.4.0 beats the stored 2.3.46 although its last number is smaller, because the minor
        // number decides first.
        Assert.True(Offer("2.4.0"));
        Assert.Equal("2.4.0", ParentsScreens.Config.LastUpdateVersionDisplayed);
    }

    [Fact]
    public void An_offer_no_newer_than_the_app_forgets_the_shown_version_so_the_next_newer_offer_shows_again()
    {
        AppIs("2.3", 45);
        Assert.True(Offer("2.3.46"));
        // An offer equal to the app's version clears the stored 2.3.46. Without that, the last
        // Offer would be refused as already shown.
        Assert.False(Offer("2.3.45"));
        Assert.Null(ParentsScreens.Config.LastUpdateVersionDisplayed);
        Assert.True(Offer("2.3.46"));
    }

    [Fact]
    public void A_failed_fetch_shows_nothing_and_the_next_run_fetches_again()
    {
        AppIs("2.3", 45);
        Assert.False(Offer(null));
        // The single "exit" shows that the coordinator left through ExitAction and that no screen
        // had to be closed.
        Assert.Equal(["exit"], _outcomes);
        Assert.True(Offer("3.0.0"));
    }

    [Fact]
    public void An_unreadable_stored_version_is_reported_and_forgotten()
    {
        AppIs("2.3", 45);
        // Text that cannot be parsed is logged as an exception and then treated as no stored
        // version, so the offer shows and overwrites it.
        ParentsScreens.Config.LastUpdateVersionDisplayed = "two point four";
        _scope.log.Expect(LogType.Exception, "\"two point four\" is not a version of three numbers");
        Assert.True(Offer("2.4.0"));
        Assert.Equal("2.4.0", ParentsScreens.Config.LastUpdateVersionDisplayed);
    }

    /// <summary>
    /// The third number of "2.3.9" gives way to the build, 45. Text without both a major and a
    /// minor number falls back to 0.0 as a whole, so "2" gives 0.0.45 and not 2.0.45.
    /// </summary>
    [Theory]
    [InlineData("2.3", 45, 2, 3, 45)]
    [InlineData("2.3.9", 45, 2, 3, 45)]
    [InlineData("2", 45, 0, 0, 45)]
    [InlineData("two", 7, 0, 0, 7)]
    public void The_apps_version_is_the_products_major_and_minor_with_the_build_number(string text, int build, int major, int minor, int third)
    {
        AppIs(text, build);
        Assert.Equal(new UpdateVersion(major, minor, third), AppInfoUtil.Version);
    }

    [Fact]
    public void Closing_the_prompt_tracks_whether_the_update_button_was_pressed()
    {
        AppIs("2.3", 45);
        Assert.True(Offer("2.4.0"));
        // Offer closes the view without pressing its button, hence "No".
        Assert.Equal(("App Update Prompt Result", "No"), Assert.Single(_events));

        // Forgets 2.4.0 so that the same offer, still set as Source, can show a second time.
        ParentsScreens.Config.LastUpdateVersionDisplayed = null;
        var runner = ParentsScreens.Runner;
        ParentsScreens.Config.ClearData();
        // Run by hand, because Offer would close the prompt before its button could be pressed.
        var prompt = ParentsScreens.Factory.CreateCoordinator<PressingPrompt>("Tests");
        prompt.CloseAction = () => runner.CloseIfNotBusy();
        runner.RunNext(prompt);
        _scope.host.RunUntil(() => !runner.IsBusy, 200);
        var view = Assert.IsType<AppUpdateView>(runner.ViewLoaders.Peek().View);
        Assert.Equal("Update now", view.PrimaryButtonText!.text);
        view.PrimaryButton!.onClick.Invoke();
        // Pressing the button leaves the prompt open; the result is sent on closing and remembers
        // the press.
        Assert.True(runner.IsOpen);
        view.CloseButton!.onClick.Invoke();
        _scope.host.RunUntil(() => !runner.IsBusyOrOpen, 200);

        Assert.Equal(["market://details?id=" + Application.identifier], prompt.Opened);
        Assert.Equal(("App Update Prompt Result", "Yes"), _events[^1]);
    }

    // The market cannot be opened in a test: the page it would open is noted instead.
    private sealed class PressingPrompt : AppUpdateCoordinator
    {
        public List<string> Opened { get; } = [];

        protected override void OnUpdateApp() => Opened.Add(AppUpdateUrl);
    }

    /// <summary>
    /// Keeps the event's name and its "Status"; a status that is missing or not a string is noted
    /// as null.
    /// </summary>
    private sealed class Recorder(List<(string name, string? status)> events) : IAnalyticsTracker
    {
        public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) =>
            events.Add((eventName, eventInfo.GetValueOrDefault("Status") as string));

        public void TimeEvent(string eventName) { }

        public void SetProperty(string propertyName, object? propertyValue) { }
    }
}
