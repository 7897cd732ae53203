using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>The other scenes (not the scene of objects kept across loads) are unloaded; the new scene becomes active.</summary>
    Single,

    /// <summary>The new scene joins the loaded ones; the active scene stays.</summary>
    Additive,
}

/// <summary>
/// Loads and unloads scenes by path (see <see cref="SceneCatalog"/>), keeps the active scene, and raises the scene
/// events. A scene is built dormant, then activated: its active objects wake (Awake, OnEnable) during activation,
/// before <see cref="sceneLoaded"/> and before an asynchronous load reports done; Start follows before their first Update.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised after a scene has loaded and woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised after a scene has been unloaded (its content destroyed).</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Raised when the active scene changes, with the previous and the new one.</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The number of loaded scenes (the scene of objects kept across loads not counted).</summary>
    public static int sceneCount => SceneRegistry.loadedScenes.Count;

    public static Scene GetActiveScene() => SceneRegistry.activeScene;

    /// <summary>The loaded scene at an index of the load order.</summary>
    public static Scene GetSceneAt(int index)
    {
        IReadOnlyList<Scene> loaded = SceneRegistry.loadedScenes;
        if (index < 0 || index >= loaded.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {loaded.Count} loaded scenes.");
        }
        return loaded[index];
    }

    /// <summary>The loaded scene with that asset path or scene path, or null.</summary>
    public static Scene? GetSceneByPath(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        if (SceneRegistry.FindByPath(path) is { } exact)
        {
            return exact;
        }
        string? assetPath = SceneCatalog.Find(path)?.AssetPath;
        return assetPath == null ? null : SceneRegistry.FindByPath(assetPath);
    }

    /// <summary>The first loaded scene with that name, or null.</summary>
    public static Scene? GetSceneByName(string name) => string.IsNullOrEmpty(name) ? null : SceneRegistry.FindByName(name);

    /// <summary>Makes a loaded scene the active one (new objects go into it); false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene previous = SceneRegistry.activeScene;
        if (!SceneRegistry.SetActiveScene(scene))
        {
            return false;
        }
        if (!ReferenceEquals(previous, scene))
        {
            Raise(() => activeSceneChanged?.Invoke(previous, scene));
        }
        return true;
    }

    /// <summary>Makes a new, empty scene at run time, loaded, not active.</summary>
    public static Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (SceneRegistry.FindByName(name) != null)
        {
            throw new ArgumentException($"A scene named \"{name}\" is loaded already.", nameof(name));
        }
        return SceneRegistry.Create(name, "", -1);
    }

    /// <summary>Moves a root object (and its tree) into another loaded scene.</summary>
    public static void MoveObjectToScene(SceneObject root, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(scene);
        SceneRegistry.MoveRoot(root, scene);
    }

    /// <summary>
    /// Loads a scene now. An unknown path fails with an <see cref="ArgumentException"/>; a file that cannot be loaded
    /// fails with a <see cref="SceneDataException"/> and leaves the loaded scenes as they were.
    /// </summary>
    public static Scene LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneCatalog.Entry entry = SceneCatalog.Find(path) ?? throw new ArgumentException($"There is no scene \"{path}\".", nameof(path));
        var load = new SceneLoad(entry, mode);
        load.Prepare();
        load.Activate();
        return load.Scene!;
    }

    /// <summary>
    /// Starts loading a scene; it is built and activated on a later frame. With <see cref="AsyncOperation.allowSceneActivation"/>
    /// false the operation stops at progress 0.9 with the scene built but dormant until it is set true again.
    /// An unknown path or a file that cannot be loaded is logged as an error and the operation finishes without a scene.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneCatalog.Entry? entry = SceneCatalog.Find(path);
        var operation = new SceneLoadOperation(entry == null ? null : new SceneLoad(entry, mode, ReadAhead(entry)));
        if (entry == null)
        {
            Debug.LogError($"Scene \"{path}\" cannot be loaded: there is no such scene.");
        }
        PendingOperations.Add(operation);
        return operation;
    }

    /// <summary>
    /// For a scene that is to be loaded soon: reads its file and starts loading, on a worker thread, the assets it
    /// names that a worker may load (<see cref="Resources.LoadAhead"/>), so that its load finds them loaded. An
    /// unknown path, a code-built scene or a file that cannot be read starts nothing (its load reports the fault).
    /// </summary>
    public static void LoadAssetsAhead(string path)
    {
        if (SceneCatalog.Find(path) is { } entry) ReadAhead(entry);
    }

    // The file of a scene that loads on a later frame, read now, with the assets it names that a worker may load
    // started loading on one (Resources.LoadAhead), so the build finds them loaded. A file that cannot be read is
    // read again by the build, which reports it.
    private static SceneDocument? ReadAhead(SceneCatalog.Entry entry)
    {
        SceneDocument? document;
        try
        {
            document = entry.ReadDocument();
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (document == null)
        {
            return null;
        }
        var paths = new List<string>();
        foreach (string named in document.NamedAssets())
        {
            string? resourcePath = AssetGuids.IsGuid(named) ? AssetGuids.Resolver?.Invoke(named) : named;
            if (!string.IsNullOrEmpty(resourcePath))
            {
                paths.Add(resourcePath);
            }
        }
        Resources.LoadAhead(paths);
        return document;
    }

    /// <summary>Unloads a loaded scene on a later frame: its content is destroyed and <see cref="sceneUnloaded"/> is raised.</summary>
    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (ReferenceEquals(scene, SceneRegistry.dontDestroyOnLoadScene))
        {
            throw new ArgumentException("The scene of objects kept across loads cannot be unloaded.", nameof(scene));
        }
        var operation = new SceneUnloadOperation(scene);
        PendingOperations.Add(operation);
        return operation;
    }

    /// <summary>Unloads the loaded scene with that path or name on a later frame; null when no such scene is loaded.</summary>
    public static AsyncOperation? UnloadSceneAsync(string pathOrName)
    {
        Scene? scene = GetSceneByPath(pathOrName) ?? GetSceneByName(pathOrName);
        if (scene == null)
        {
            Debug.LogWarning($"Scene \"{pathOrName}\" cannot be unloaded: it is not loaded.");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    internal static void Unload(Scene scene)
    {
        if (!scene.isLoaded)
        {
            return;
        }
        Scene previous = SceneRegistry.activeScene;
        SceneRegistry.Unload(scene);
        Raise(() => sceneUnloaded?.Invoke(scene));
        Scene now = SceneRegistry.activeScene;
        if (!ReferenceEquals(previous, now))
        {
            Raise(() => activeSceneChanged?.Invoke(previous, now));
        }
    }

    internal static void RaiseLoaded(Scene scene, LoadSceneMode mode) => Raise(() => sceneLoaded?.Invoke(scene, mode));

    internal static void RaiseActiveChanged(Scene previous, Scene now) => Raise(() => activeSceneChanged?.Invoke(previous, now));

    /// <summary>Handlers that throw are logged; the load or unload goes on.</summary>
    private static void Raise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>One scene load: built dormant by <see cref="Prepare"/>, woken by <see cref="Activate"/>.</summary>
internal sealed class SceneLoad(SceneCatalog.Entry entry, LoadSceneMode mode, SceneDocument? readAhead = null)
{
    private List<SceneObject> _roots = [];
    private SceneDocument? _readAhead = readAhead;

    public Scene? Scene { get; private set; }
    public LoadSceneMode Mode { get; } = mode;
    public string Path => entry.AssetPath;

    /// <summary>Reads the file and builds its objects, dormant, in a new scene. A failure leaves no scene behind.</summary>
    public void Prepare()
    {
        SceneDocument? document = _readAhead ?? entry.ReadDocument();
        _readAhead = null;
        Scene = SceneRegistry.Create(entry.Name, entry.AssetPath, -1);
        if (document == null)
        {
            return;
        }
        try
        {
            _roots = SceneBuilder.Build(document, Scene, reset: true).Roots;
        }
        catch
        {
            SceneRegistry.Unload(Scene);
            Scene = null;
            throw;
        }
    }

    /// <summary>Unloads the other scenes (single mode), then wakes the new scene's objects and raises the events.</summary>
    public void Activate()
    {
        Scene scene = Scene!;
        Scene previous = SceneRegistry.activeScene;
        if (Mode == LoadSceneMode.Single)
        {
            SceneRegistry.SetActiveScene(scene);
            foreach (Scene other in SceneRegistry.loadedScenes.ToArray())
            {
                if (!ReferenceEquals(other, scene))
                {
                    SceneManager.Unload(other);
                }
            }
        }

        if (entry.Builder != null)
        {
            Scene active = SceneRegistry.activeScene;
            SceneRegistry.SetActiveScene(scene);
            try
            {
                entry.Builder(scene);
            }
            finally
            {
                if (Mode == LoadSceneMode.Additive && active.isLoaded)
                {
                    SceneRegistry.SetActiveScene(active);
                }
            }
        }
        Lifecycle.ActivateTogether(_roots);
        SceneManager.RaiseLoaded(scene, Mode);
        if (Mode == LoadSceneMode.Single && !ReferenceEquals(previous, scene))
        {
            SceneManager.RaiseActiveChanged(previous, scene);
        }
    }
}

/// <summary>An asynchronous scene load. <see cref="scene"/> is the scene once it has been built.</summary>
public sealed class SceneLoadOperation : AsyncOperation, IPendingOperation
{
    private readonly SceneLoad? _load;
    private bool _prepared;

    internal SceneLoadOperation(SceneLoad? load) => _load = load;

    /// <summary>The scene being loaded, once built (null before, and when the load failed).</summary>
    public Scene? scene => _load?.Scene;

    bool IPendingOperation.Advance()
    {
        if (_load == null)
        {
            Complete();
            return true;
        }
        if (!_prepared)
        {
            _prepared = true;
            try
            {
                _load.Prepare();
            }
            catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Scene \"{_load.Path}\" cannot be loaded: {e.Message}");
                Complete();
                return true;
            }
            SetProgress(0.9f);
        }
        if (!allowSceneActivation)
        {
            return false;
        }
        try
        {
            _load.Activate();
        }
        finally
        {
            // Whatever activation threw (a scene builder's fault), waiters must not wait for ever.
            Complete();
        }
        return true;
    }
}

/// <summary>An asynchronous scene unload.</summary>
internal sealed class SceneUnloadOperation(Scene scene) : AsyncOperation, IPendingOperation
{
    bool IPendingOperation.Advance()
    {
        SceneManager.Unload(scene);
        Complete();
        return true;
    }
}

/// <summary>Moves the loading operations on at the start of every frame, before the scripts' Update.</summary>
internal sealed class SceneLoadingSystem : IEngineSystem
{
    public static readonly SceneLoadingSystem Instance = new();

    public int Order => 1000;

    public void PollInput() => PendingOperations.Tick();

    public void OnReset() => PendingOperations.Reset();
}
