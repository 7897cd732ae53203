using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoAppsFlyerBinding;

/// <summary>Runs actions after a delay of game time, on one kept scene object made on first use.</summary>
public sealed class AppsFlyerCoroutineRunner : ScriptComponent
{
    private static AppsFlyerCoroutineRunner? s_instance;

    static AppsFlyerCoroutineRunner() => EngineRuntime.RegisterReset(static () => s_instance = null);

    public static AppsFlyerCoroutineRunner Instance
    {
        get
        {
            if (s_instance == null)
            {
                var host = new SceneObject(nameof(AppsFlyerCoroutineRunner));
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<AppsFlyerCoroutineRunner>();
            }
            return s_instance;
        }
    }

    /// <summary>Runs the action after a tenth of a second.</summary>
    public static void Delay(Action? action) => DelayForSeconds(0.1f, action);

    /// <summary>Runs the action (when there is one) after the given seconds of game time.</summary>
    public static void DelayForSeconds(float seconds, Action? action) => Instance.StartCoroutine(Wait(seconds, action));

    private static IEnumerator Wait(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }
}
