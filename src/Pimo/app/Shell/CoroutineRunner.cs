using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoApp;

/// <summary>A kept object that runs delayed actions for code that has no component of its own to run them on.</summary>
public sealed class CoroutineRunner : ScriptComponent
{
    private static CoroutineRunner? s_instance;

    static CoroutineRunner() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>The runner, made on first use on an object of its own kept across scene loads.</summary>
    public static CoroutineRunner? Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            if (Application.isQuitting) return null;
            var so = new SceneObject(nameof(CoroutineRunner));
            s_instance = so.AddComponent<CoroutineRunner>();
            DontDestroyOnLoad(so);
            return s_instance;
        }
    }

    /// <summary>Runs the action after the given seconds of game time.</summary>
    public static void DelayForSeconds(float seconds, Action? action)
    {
        if (Instance is { } runner) runner.StartCoroutine(runner.RunAfter(seconds, action));
    }

    /// <summary>Runs the action a tenth of a second of game time from now.</summary>
    public static void Delay(Action? action) => DelayForSeconds(0.1f, action);

    private IEnumerator RunAfter(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
