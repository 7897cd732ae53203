/*
 * Checks what the app does when it starts, pauses and resumes: the analytics it sends, the
 * observer's actions and the frame rate. The constructor moves saved data to a test folder and
 * registers a Recorder, which turns tracking and timing calls into lines of text in the order they
 * come. The tests then start the app's tracking, call the native notices or pause and resume the
 * scope's host, and compare what was recorded or set.
 */
using Engine;
using Engine.Testing;
using PimoApp;
using PimoAppLifecycle;
using PimoCore.Analytics;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class LifecycleTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Recorder _recorder = new();
    private readonly string _data;

    public LifecycleTests()
    {
        // Comes before anything is tracked, so the launch counter finds no earlier count and the
        // first start gives count=1.
        _data = _scope.UseDataFolder();
        AnalyticsService.RegisterTracker(_recorder);
    }

    public void Dispose() => _scope.Dispose();

    private sealed class Recorder : IAnalyticsTracker
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// Writes the name and then key=value pairs. With no pairs the text would end in a space,
        /// which TrimEnd removes, giving "track App Exit".
        /// </summary>
        public void TrackEvent(string eventName, Dictionary<string, object?> eventInfo) =>
            calls.Add($"track {eventName} {string.Join(",", eventInfo.Select(p => $"{p.Key}={p.Value}"))}".TrimEnd());

        public void TimeEvent(string eventName) => calls.Add($"time {eventName}");

        /// <summary>
        /// Left out of the record, so that setting a property does not disturb the expected list of
        /// calls.
        /// </summary>
        public void SetProperty(string propertyName, object? propertyValue) { }
    }

    [Fact]
    public void The_first_start_of_a_fresh_install_counts_one_launch_and_a_second_call_does_nothing()
    {
        AppLifecycleAnalytics.TrackAppStart();
        AppLifecycleAnalytics.TrackAppStart();

        Assert.Equal(["track App Start count=1", "time App Exit"], _recorder.calls);
        Assert.Equal(1, AppLifecycleAnalytics.AppLaunchCounter);
        // The default of 0 stands for a time that was not stored, which is why the next line asks
        // for anything but 0.
        int installed = PlayerPrefs.GetInt("appInstallTime", 0);
        Assert.NotEqual(0, installed);
        Assert.Equal(installed, AppLifecycleAnalytics.AppInstallTime);
        Assert.True(File.Exists(Path.Combine(_data, "prefs.json")), "the launch count is saved at once");
    }

    [Fact]
    public void Going_to_the_background_sends_app_exit_and_coming_back_times_it_again()
    {
        AppLifecycleAnalytics.TrackAppStart();
        // Drops the lines of the start, so that the list holds just what the pause and the resume
        // send.
        _recorder.calls.Clear();

        _scope.host.Pause();
        _scope.host.Resume();

        Assert.Equal(["track App Exit", "time App Exit"], _recorder.calls);
    }

    [Fact]
    public void The_native_notices_run_the_observers_actions()
    {
        var seen = new List<string>();
        AppLifecycleObserver.Instance.OnDidEnterBackgroundAction = () => seen.Add("background");
        AppLifecycleObserver.Instance.OnWillEnterForegroundAction = () => seen.Add("foreground");

        // The notices are static methods, and they must reach the actions set on the one Instance.
        AppLifecycleObserver.OnDidEnterBackground();
        AppLifecycleObserver.OnWillEnterForeground();

        Assert.Equal(["background", "foreground"], seen);
        Assert.Equal("AppLifecycleObserver", AppLifecycleObserver.Instance.sceneObject.name);
    }

    /// <summary>
    /// The last row is the case to keep in mind: a rate changed from 30 to 45 during the pause
    /// belongs to someone else, so the resume leaves it instead of bringing back 60. A rate of -1
    /// is given back like any other.
    /// </summary>
    public static TheoryData<int, int?, int> Pauses => new()
    {
        // the rate before the pause, a rate set by someone else while paused (null: none), the rate after the resume
        { 60, null, 60 },
        { 60, 60, 60 },
        { 30, null, 30 },
        { -1, null, -1 },
        { 60, 45, 45 },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void The_pause_guard_runs_at_30_while_paused_and_gives_back_the_earlier_rate(int before, int? setWhilePaused, int after)
    {
        // The guard must exist before the host pauses, since it is what lowers the rate and
        // restores it.
        FrameRateCrashFix.TryGettingInstance();
        Assert.Equal("FrameRateCrashFix Singleton", FrameRateCrashFix.Instance.sceneObject.name);
        Application.targetFrameRate = before;

        _scope.host.Pause();
        Assert.Equal(30, Application.targetFrameRate);
        if (setWhilePaused is { } rate) Application.targetFrameRate = rate;
        _scope.host.Resume();

        Assert.Equal(after, Application.targetFrameRate);
    }
}
