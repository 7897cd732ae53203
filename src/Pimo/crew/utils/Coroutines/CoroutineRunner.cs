using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoCrew.Utils.Coroutines;

/// <summary>
/// The one host of the character system's routines: a component on a scene object of its own, kept across scene
/// loads, so that assemblies and loads outlive the objects that asked for them. Made on first use; none while the
/// app quits, so nothing is made then.
/// </summary>
public sealed class CoroutineRunner : ScriptComponent
{
    public const string ObjectName = "PimoCrew.Utils.Coroutines.CoroutineRunner";

    private static CoroutineRunner? s_instance;
    private CoroutineGroupHelper? _groupHelper;

    static CoroutineRunner() => EngineRuntime.RegisterReset(static () => s_instance = null);

    /// <summary>The runner, made when there is none or the last was destroyed; null while the app quits.</summary>
    public static CoroutineRunner? Instance
    {
        get
        {
            if (Application.isQuitting) return null;
            if (s_instance == null)
            {
                var host = new SceneObject(ObjectName);
                DontDestroyOnLoad(host);
                s_instance = host.AddComponent<CoroutineRunner>();
            }
            return s_instance;
        }
    }

    public CoroutineGroupHelper GroupHelper => _groupHelper ??= new CoroutineGroupHelper(this);

    public Coroutine? StartGroupedCoroutine(string groupId, IEnumerator routine) => GroupHelper.Run(groupId, routine);

    public void StopGroupedCoroutine(string groupId) => GroupHelper.StopCoroutine(groupId);

    public void StopAllGroupedCoroutines() => GroupHelper.StopAllCoroutines();

    /// <summary>Calls the action after the given seconds of game time.</summary>
    public static void Delay(float seconds, Action? action) => Instance?.StartCoroutine(DelayAsync(seconds, action));

    private static IEnumerator DelayAsync(float seconds, Action? action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }
}
