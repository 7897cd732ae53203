using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Analytics;

namespace PimoAppLifecycle
{
    /// <summary>
    /// Turns the app's pause and resume into two actions: one when it enters the background, one when it comes back
    /// to the foreground. Made on first use on a scene object that is kept across scene loads.
    /// </summary>
    public sealed class AppLifecycleObserver : ScriptComponent
    {
        private static AppLifecycleObserver? s_instance;

        static AppLifecycleObserver() => EngineRuntime.RegisterReset(static () => s_instance = null);

        [SerializeField] private bool m_IsInitialized;
        private Action? m_OnWillEnterForegroundAction;
        private Action? m_OnDidEnterBackgroundAction;

        public static AppLifecycleObserver Instance
        {
            get
            {
                if (s_instance == null)
                {
                    var host = new SceneObject(nameof(AppLifecycleObserver));
                    DontDestroyOnLoad(host);
                    s_instance = host.AddComponent<AppLifecycleObserver>();
                }
                return s_instance;
            }
        }

        public Action? OnWillEnterForegroundAction
        {
            get => m_OnWillEnterForegroundAction;
            set
            {
                Initialize();
                m_OnWillEnterForegroundAction = value;
            }
        }

        public Action? OnDidEnterBackgroundAction
        {
            get => m_OnDidEnterBackgroundAction;
            set
            {
                Initialize();
                m_OnDidEnterBackgroundAction = value;
            }
        }

        /// <summary>The platform's native notice that the app is coming back.</summary>
        public static void OnWillEnterForeground()
        {
            Debug.Log("[AppLifecycleObserver] OnWillEnterForeground");
            Instance.m_OnWillEnterForegroundAction?.Invoke();
        }

        /// <summary>The platform's native notice that the app went to the background.</summary>
        public static void OnDidEnterBackground()
        {
            Debug.Log("[AppLifecycleObserver] OnDidEnterBackground");
            Instance.m_OnDidEnterBackgroundAction?.Invoke();
        }

        protected override void OnApplicationPause(bool pauseStatus)
        {
            if (pauseStatus)
            {
                m_OnDidEnterBackgroundAction?.Invoke();
            }
            else
            {
                m_OnWillEnterForegroundAction?.Invoke();
            }
        }

        // The desktop has no native lifecycle notices to register for; the engine's pause and resume carry them.
        private void Initialize()
        {
            if (m_IsInitialized)
            {
                return;
            }
            m_IsInitialized = true;
        }
    }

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
            observer.OnWillEnterForegroundAction -= OnWillEnterForeground;
            observer.OnWillEnterForegroundAction += OnWillEnterForeground;
            observer.OnDidEnterBackgroundAction -= OnDidEnterBackground;
            observer.OnDidEnterBackgroundAction += OnDidEnterBackground;
            _ = AppInstallTime;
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
}

namespace PimoApp
{
    /// <summary>Lowers the frame rate to 30 while the app is paused and gives the earlier rate back on resume.</summary>
    public sealed class FrameRateCrashFix : ScriptComponent
    {
        public const string ObjectName = "FrameRateCrashFix Singleton";
        private const int PausedFrameRate = 30;

        private static FrameRateCrashFix? s_instance;

        static FrameRateCrashFix() => EngineRuntime.RegisterReset(static () => s_instance = null);

        [SerializeField] private int m_TargetFrameRate;

        public static FrameRateCrashFix Instance
        {
            get
            {
                if (s_instance == null)
                {
                    var host = new SceneObject(ObjectName);
                    DontDestroyOnLoad(host);
                    s_instance = host.AddComponent<FrameRateCrashFix>();
                }
                return s_instance;
            }
        }

        [StartupHook(StartupGroup.AfterFirstScene)]
        public static void TryGettingInstance() => _ = Instance;

        protected override void OnApplicationPause(bool pauseStatus)
        {
            if (pauseStatus)
            {
                m_TargetFrameRate = Application.targetFrameRate;
                Application.targetFrameRate = PausedFrameRate;
            }
            else if (Application.targetFrameRate == PausedFrameRate)
            {
                // Another component may have chosen its own rate while the app was away; that choice stands.
                Application.targetFrameRate = m_TargetFrameRate;
            }
        }
    }
}

namespace PimoApp.Analytics
{
    /// <summary>Names the scene the app was showing in every "App Exit" event.</summary>
    public sealed class AppExitEventInfoDecorator : IAnalyticsEventInfoDecorator
    {
        public const string Key = "Scene";

        public int DecorateEventInfoPriority => 0;

        /// <summary>
        /// Sets "Scene" of an "App Exit" event to the current scene: its file name without extension in a standalone
        /// project, its whole asset path in a composite one. Other events pass unchanged.
        /// </summary>
        public Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo)
        {
            if (eventName != PimoAppLifecycle.AppLifecycleAnalytics.EventAppExit || PimoNavigation.SceneNavigator.Existing is not { } navigator)
            {
                return eventInfo;
            }
            string path = navigator.CurrentScene.AssetPath ?? "";
            bool standalone = PimoApp.Project.ProjectInfo.Instance is not { } project || project.IsStandaloneProject;
            eventInfo[Key] = standalone ? System.IO.Path.GetFileNameWithoutExtension(path) : path;
            return eventInfo;
        }
    }
}
