/*
 * Reports app sessions to analytics, building on AppLifecycleObserver and PlayerPrefs.
 * TrackAppStart is the entry point: it hooks the two handlers to the observer, stores the install
 * time, raises the launch count and starts timing "App Exit". After that, going to the background
 * sends the exit event and coming back starts its timing again. The install time and count outlive
 * a run, while IsInitialized is cleared by an engine reset.
 */
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Analytics;

namespace PimoAppLifecycle;

/// <summary>Counts launches, keeps the install time and reports "App Start" and "App Exit".</summary>
public static class AppLifecycleAnalytics
{
    public const string EventAppStart = "App Start";
    public const string EventAppExit = "App Exit";
    public const string PlayerPrefsAppInstallTimeKey = "appInstallTime";
    public const string PlayerPrefsNumberOfLaunchesKey = "numberOfLaunches";
    public const string NumberOfLaunchesCountKey = "count";

    static AppLifecycleAnalytics() => EngineRuntime.RegisterReset(static () => IsInitialized = false);

    public static bool IsInitialized { get; private set; }

    /// <summary>Once per run: subscribes to the lifecycle, counts the launch and sends "App Start".</summary>
    public static void TrackAppStart()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        var observer = AppLifecycleObserver.Instance;
        // Removing before adding leaves one subscription per handler even if the observer already
        // holds it; a second one would send "App Exit" twice per pause.
        observer.OnWillEnterForegroundAction -= OnWillEnterForeground;
        observer.OnWillEnterForegroundAction += OnWillEnterForeground;
        observer.OnDidEnterBackgroundAction -= OnDidEnterBackground;
        observer.OnDidEnterBackgroundAction += OnDidEnterBackground;
        // Read for its side effect: on the first launch the getter stores the current time.
        _ = AppInstallTime;
        // A missing count reads as 0, so the first launch is reported as 1.
        int launches = AppLaunchCounter + 1;
        AppLaunchCounter = launches;
        AnalyticsService.TrackEvent(EventAppStart, new Dictionary<string, object?> { [NumberOfLaunchesCountKey] = launches });
        AnalyticsService.TimeEvent(EventAppExit);
    }

    /// <summary>The first launch time in whole seconds since 1970 (UTC), stored on the first read.</summary>
    public static int AppInstallTime
    {
        get
        {
            int stored = PlayerPrefs.GetInt(PlayerPrefsAppInstallTimeKey, 0);
            if (stored != 0)
            {
                return stored;
            }
            double seconds = (System.DateTime.UtcNow - new System.DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;
            int now = unchecked((int)(long)seconds);
            PlayerPrefs.SetInt(PlayerPrefsAppInstallTimeKey, now);
            return now;
        }
    }

    public static int AppLaunchCounter
    {
        get => PlayerPrefs.GetInt(PlayerPrefsNumberOfLaunchesKey, 0);
        set
        {
            PlayerPrefs.SetInt(PlayerPrefsNumberOfLaunchesKey, value);
            // Save writes out all pending preferences, so during TrackAppStart it also flushes an
            // install time set just before.
            PlayerPrefs.Save();
        }
    }

    public static void ClearPlayerPrefs()
    {
        PlayerPrefs.DeleteKey(PlayerPrefsNumberOfLaunchesKey);
        PlayerPrefs.DeleteKey(PlayerPrefsAppInstallTimeKey);
    }

    public static void OnWillEnterForeground() => AnalyticsService.TimeEvent(EventAppExit);

    public static void OnDidEnterBackground() => AnalyticsService.TrackEvent(EventAppExit, new Dictionary<string, object?>());
}
