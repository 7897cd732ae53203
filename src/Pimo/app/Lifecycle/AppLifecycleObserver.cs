using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Analytics;

namespace PimoAppLifecycle;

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
