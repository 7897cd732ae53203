using Engine;
using Engine.Hosting;

namespace PimoParents;

/// <summary>The hidden persistent object on which the parents' flows, the task runner and its view routines run.</summary>
public sealed class CoroutineRunner : ScriptComponent
{
    private static CoroutineRunner? s_instance;

    static CoroutineRunner() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>The host, made on first use (and again when it was destroyed) and kept across scene loads.</summary>
    public static CoroutineRunner Instance
    {
        get
        {
            if (!s_instance.IsAlive())
            {
                var host = new SceneObject(nameof(CoroutineRunner));
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<CoroutineRunner>();
            }
            return s_instance!;
        }
    }
}
