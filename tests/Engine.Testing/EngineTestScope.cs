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

    private string? _dataFolder;

    /// <summary>
    /// Gives the app a data folder of its own for this test: an empty temporary folder, made on the first call and set
    /// as the host's data folder (the preferences and the device id follow it), deleted when the scope ends. Returns
    /// its path.
    /// </summary>
    public string UseDataFolder()
    {
        _dataFolder ??= Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "pimo-test-" + Guid.NewGuid().ToString("N"))).FullName;
        host.SetPersistentDataPath(_dataFolder);
        return _dataFolder;
    }

    /// <summary>
    /// Starts the app again inside the test, as a new launch of the same installed app would: the runtime and every
    /// state registered with <see cref="EngineRuntime.RegisterReset"/> are reset and a new host (of the same frame
    /// time) is given. What is on disk stays, and the engine keeps reading it where the test pointed it (the packaged
    /// resources and scenes, the data folder, the download cache); the log watcher keeps its expectations.
    /// </summary>
    public void Relaunch()
    {
        string resources = Resources.rootFolder, scenes = Engine.Scenes.SceneCatalog.rootFolder, cache = Caching.cacheRoot;
        string data = Application.persistentDataPath;
        EngineRuntime.Reset();
        Resources.rootFolder = resources;
        Engine.Scenes.SceneCatalog.rootFolder = scenes;
        Caching.cacheRoot = cache;
        host = new HeadlessHost(host.frameTime);
        host.SetPersistentDataPath(data);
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
            DeleteDataFolder();
        }
    }

    private void DeleteDataFolder()
    {
        if (_dataFolder is null) return;
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open (a worker finishing its write) leaves the folder to the system's temporary cleanup.
        }
    }
}
