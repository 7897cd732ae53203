using Engine.Hosting;

namespace Engine.Testing;

/// <summary>
/// A fresh engine world for one test: resets the runtime, gives a headless host and watches the log. Use it as
/// the test class's field (made in the constructor, disposed by xunit) or with <c>using var</c>. Dispose checks
/// the log first, then resets the runtime again so nothing leaks into the next test.
/// </summary>
public sealed class EngineTestScope : IDisposable
{
    public EngineTestScope(float frameTime = 1f / 60f)
    {
        EngineRuntime.Reset();
        CallbackProbe.log.Clear();
        CallbackProbe.onAnyCallback = null;
        host = new HeadlessHost(frameTime);
        log = new LogWatcher();
    }

    public HeadlessHost host { get; private set; }

    public LogWatcher log { get; }

    /// <summary>
    /// Starts the app again inside the test, as a new launch of the same installed app would: the runtime and every
    /// state registered with <see cref="EngineRuntime.RegisterReset"/> are reset and a new host (of the same frame
    /// time) is given. What is on disk stays, and the engine keeps reading it where the test pointed it (the packaged
    /// resources and scenes, the download cache); the log watcher keeps its expectations.
    /// </summary>
    public void Relaunch()
    {
        string resources = Resources.rootFolder, scenes = Engine.Scenes.SceneCatalog.rootFolder, cache = Caching.cacheRoot;
        EngineRuntime.Reset();
        Resources.rootFolder = resources;
        Engine.Scenes.SceneCatalog.rootFolder = scenes;
        Caching.cacheRoot = cache;
        host = new HeadlessHost(host.frameTime);
    }

    public void Dispose()
    {
        try
        {
            log.Dispose();
        }
        finally
        {
            EngineRuntime.Reset();
            CallbackProbe.log.Clear();
            CallbackProbe.onAnyCallback = null;
        }
    }
}
