using Engine;
using Engine.Hosting;

namespace PimoWebService;

/// <summary>The persistent host of every web-service routine: operations, their watchdogs and token refreshes.</summary>
public sealed class WebServiceCoroutineRunner : ScriptComponent
{
    private static WebServiceCoroutineRunner? s_instance;

    static WebServiceCoroutineRunner() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>The live runner, made on first use and kept across scene loads; none once the app is quitting.</summary>
    public static WebServiceCoroutineRunner? Instance
    {
        get
        {
            if (!s_instance.IsAlive() && !Application.isQuitting)
            {
                var host = new SceneObject(nameof(WebServiceCoroutineRunner));
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<WebServiceCoroutineRunner>();
            }
            return s_instance.IsAlive() ? s_instance : null;
        }
    }
}
