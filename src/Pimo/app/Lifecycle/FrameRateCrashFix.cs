using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Analytics;

namespace PimoApp;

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
