using Engine;
using Engine.Hosting;

namespace PimoWebService;

/// <summary>The persistent host of every web-service routine: operations, their watchdogs and token refreshes.</summary>
public sealed class WebServiceCoroutineRunner : ScriptComponent
{
    private static WebServiceCoroutineRunner? _Instance;

    static WebServiceCoroutineRunner() => EngineRuntime.RegisterReset(static () => _Instance = null);

    /// <summary>The live runner, made on first use and kept across scene loads; none once the app is quitting.</summary>
    public static WebServiceCoroutineRunner? Instance
    {
        get
        {
            if (!_Instance.IsAlive() && !Application.isQuitting)
            {
                var host = new SceneObject(nameof(WebServiceCoroutineRunner));
                DontDestroyOnLoad(host);
                _Instance = host.AddComponent<WebServiceCoroutineRunner>();
            }
            return _Instance.IsAlive() ? _Instance : null;
        }
    }
}
