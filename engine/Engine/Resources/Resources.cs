using System.Runtime.CompilerServices;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// The packaged resources: files under one folder (by default "Resources" beside the executable), loaded by their
/// path relative to it without extension ("ResourceMap", "Audio/Driving Music"), matched without regard to case.
/// Each file is loaded once and kept; later loads give the same asset. A missing path, or a file with no asset of
/// the asked type, gives null; a file that cannot be read is logged as an error and gives null.
/// </summary>
public static class Resources
{
    private sealed class CacheEntry
    {
        public EngineObject? Strong;
        public WeakReference<EngineObject>? Weak;

        public EngineObject? Target => Strong ?? (Weak != null && Weak.TryGetTarget(out EngineObject? t) ? t : null);
    }

    private static readonly List<ResourceLoader> Loaders = [];

    // A copy of the loaders that a load walks without taking the lock or allocating; replaced when one is added.
    private static volatile ResourceLoader[] s_loaders = [];
    private static readonly Dictionary<(string File, ResourceLoader Loader), CacheEntry> Cache = [];
    // Weak keys: knowing where an asset came from must not keep it loaded once nothing else holds it.
    private static readonly ConditionalWeakTable<EngineObject, ResourceFile> PathsOfLoaded = new();
    private static Dictionary<string, List<ResourceFile>>? s_index;
    private static readonly string DefaultRootFolder = Path.Combine(AppContext.BaseDirectory, "Resources");
    private static string s_rootFolder = DefaultRootFolder;

    static Resources()
    {
        // A fresh world reads the packaged folder again and has loaded nothing.
        Hosting.EngineRuntime.RegisterReset(static () =>
        {
            AwaitLoadingAhead();
            s_rootFolder = DefaultRootFolder;
            Forget();
        });
        RegisterLoader(new ResourceLoader(TextExtensions, typeof(TextAsset), file => new TextAsset(file.ReadAllBytes())) { LoadsOnAnyThread = true });
        RegisterLoader(new ResourceLoader([SettingsAssets.Extension], typeof(ScriptableAsset), SettingsAssets.Load));
        RegisterLoader(new ResourceLoader([TemplateAssets.Extension], typeof(SceneObject), TemplateAssets.LoadPrototype));
        // The pictures, materials and meshes load in every world, whether or not it draws: a template that names a
        // material must not depend on something having installed the rendering before.
        Rendering.RenderingAssets.RegisterLoaders();
    }

    /// <summary>The file extensions loaded as <see cref="TextAsset"/>.</summary>
    public static readonly IReadOnlyList<string> TextExtensions =
        [".txt", ".json", ".bytes", ".csv", ".xml", ".html", ".htm", ".yaml", ".yml", ".md"];

    /// <summary>The folder the resources are read from. Setting it forgets every loaded resource.</summary>
    public static string rootFolder
    {
        get => s_rootFolder;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            s_rootFolder = Path.GetFullPath(value);
            Forget();
        }
    }

    /// <summary>Adds a loader for more file kinds. Loaders added later are asked after the earlier ones.</summary>
    public static void RegisterLoader(ResourceLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (Loaders)
        {
            Loaders.Add(loader);
            s_loaders = Loaders.ToArray();
        }
    }

    /// <summary>The asset at <paramref name="path"/> of any type, or null.</summary>
    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>
    /// The asset at <paramref name="path"/> of type T, or null. For a component type, the component of that type on
    /// the template at that path.
    /// </summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> of the given type (class or interface), or null.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string? key = Normalize(path);
        if (key == null || !Index().TryGetValue(key, out List<ResourceFile>? files))
        {
            return null;
        }
        foreach (ResourceFile file in files)
        {
            if (LoadFile(file, type) is { } asset)
            {
                return asset;
            }
        }
        return null;
    }

    /// <summary>Starts loading; the request is done on a later frame, with <see cref="ResourceRequest.asset"/> set (null when missing).</summary>
    public static ResourceRequest LoadAsync(string path) => LoadAsync(path, typeof(EngineObject));

    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var request = new ResourceRequest(path, type);
        PendingOperations.Add(request);
        return request;
    }

    /// <summary>Every asset of type T in the folder and its subfolders ("" for all), ordered by path.</summary>
    public static T[] LoadAll<T>(string folder) where T : class => LoadAll(folder, typeof(T)).Cast<T>().ToArray();

    public static EngineObject[] LoadAll(string folder, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string trimmed = (folder ?? "").Replace('\\', '/').Trim('/');
        string prefix = trimmed.Length == 0 ? "" : trimmed + "/";
        var found = new List<EngineObject>();
        foreach (KeyValuePair<string, List<ResourceFile>> entry in Index().OrderBy(e => e.Key, StringComparer.OrdinalIgnoreCase))
        {
            if (!entry.Key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            foreach (ResourceFile file in entry.Value)
            {
                if (LoadFile(file, type) is { } asset)
                {
                    found.Add(asset);
                }
            }
        }
        return found.ToArray();
    }

    public static EngineObject[] LoadAll(string folder) => LoadAll(folder, typeof(EngineObject));

    /// <summary>Forgets a loaded asset: the next load of its path reads the file again. Holders of it keep a working object.</summary>
    public static void UnloadAsset(EngineObject? asset)
    {
        if (asset is null)
        {
            return;
        }
        EngineObject key = asset is Component { isAttached: true } c ? c.sceneObject : asset;
        lock (Cache)
        {
            foreach (KeyValuePair<(string, ResourceLoader), CacheEntry> entry in Cache.ToArray())
            {
                if (ReferenceEquals(entry.Value.Target, key))
                {
                    Cache.Remove(entry.Key);
                }
            }
            PathsOfLoaded.Remove(key);
        }
    }

    /// <summary>
    /// Lets go of every loaded asset that nothing else holds. Assets still in use are kept and found again by later
    /// loads; assets marked <see cref="HideFlags.DontUnloadUnusedAsset"/> are always kept. Done on a later frame.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var operation = new UnloadUnusedAssetsOperation();
        PendingOperations.Add(operation);
        return operation;
    }

    internal static void ReleaseUnused()
    {
        LoosenHeldAssets();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        lock (Cache)
        {
            var kept = new HashSet<EngineObject>(Cache.Count, ReferenceEqualityComparer.Instance);
            // Plain loops over the tables themselves (a dictionary may lose entries while it is walked): LINQ copies of
            // them, generic over their entry types, are not in the ahead-of-time images and were compiled on their
            // first use, the freeing's, in the middle of a scene swap.
            foreach (KeyValuePair<(string, ResourceLoader), CacheEntry> entry in Cache)
            {
                if (entry.Value.Target is not { } alive || alive.isDestroyed)
                {
                    Cache.Remove(entry.Key);
                }
                else
                {
                    kept.Add(alive);
                }
            }
            // One pass over the paths of what was loaded, against the set of what the cache still holds (asking the
            // whole cache for each path made the sweep grow with the square of the assets loaded).
            var forgotten = new List<EngineObject>();
            foreach (KeyValuePair<EngineObject, ResourceFile> loaded in PathsOfLoaded)
            {
                if (!kept.Contains(loaded.Key))
                {
                    forgotten.Add(loaded.Key);
                }
            }
            foreach (EngineObject loaded in forgotten)
            {
                PathsOfLoaded.Remove(loaded);
            }
        }
    }

    // Its own frame, so that no local of the caller still holds the last asset it loosened while the collector runs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoosenHeldAssets()
    {
        lock (Cache)
        {
            foreach (CacheEntry entry in Cache.Values)
            {
                if (entry.Strong is { } strong && (strong.hideFlags & HideFlags.DontUnloadUnusedAsset) == 0)
                {
                    entry.Weak = new WeakReference<EngineObject>(strong);
                    entry.Strong = null;
                }
            }
        }
    }

    /// <summary>The resource path an asset was loaded from, or null for an asset made at run time.</summary>
    public static string? PathOf(EngineObject asset)
    {
        lock (Cache)
        {
            return PathsOfLoaded.TryGetValue(asset, out ResourceFile? file) ? file.ResourcePath : null;
        }
    }

    /// <summary>The files at a resource path with the given extension (".template"), or none.</summary>
    internal static ResourceFile? FindFile(string path, string extension)
    {
        string? key = Normalize(path);
        if (key == null || !Index().TryGetValue(key, out List<ResourceFile>? files))
        {
            return null;
        }
        return files.FirstOrDefault(f => f.Extension == extension);
    }

    /// <summary>
    /// The asset of a file from outside the resources folder (one kept in an asset bundle), read by the same loaders
    /// and kept like a packaged one under the file's <see cref="ResourceFile.FullPath"/>.
    /// </summary>
    internal static EngineObject? LoadFromFile(ResourceFile file, Type type) => LoadFile(file, type);

    /// <summary>Forgets the loaded assets of every file whose full path begins with the prefix (an unloaded bundle's).</summary>
    internal static void ForgetFiles(string fullPathPrefix)
    {
        lock (Cache)
        {
            foreach (KeyValuePair<(string File, ResourceLoader), CacheEntry> entry in Cache.ToArray())
            {
                if (entry.Key.File.StartsWith(fullPathPrefix, StringComparison.Ordinal))
                {
                    Cache.Remove(entry.Key);
                    if (entry.Value.Target is { } target)
                    {
                        PathsOfLoaded.Remove(target);
                    }
                }
            }
        }
    }

    private static EngineObject? LoadFile(ResourceFile file, Type type)
    {
        bool componentKind = typeof(Component).IsAssignableFrom(type);
        Type served = componentKind ? typeof(SceneObject) : type;
        // A lookup of an asset that is loaded already (the generated maps are asked on every reference read) allocates nothing.
        foreach (ResourceLoader loader in s_loaders)
        {
            if (!loader.Serves(file.Extension, served))
            {
                continue;
            }
            EngineObject? asset = Cached(file, loader);
            if (asset == null)
            {
                continue;
            }
            if (componentKind)
            {
                if (asset is SceneObject template && template.GetComponent(type) is { } component)
                {
                    return component;
                }
                continue;
            }
            if (type.IsInstanceOfType(asset))
            {
                return asset;
            }
        }
        return null;
    }

    private static EngineObject? Cached(ResourceFile file, ResourceLoader loader)
    {
        var key = (file.FullPath, loader);
        int thread = Environment.CurrentManagedThreadId;
        InFlight mine;
        lock (Cache)
        {
            while (true)
            {
                if (Cache.TryGetValue(key, out CacheEntry? entry))
                {
                    if (entry.Target is { isDestroyed: false } target)
                    {
                        entry.Strong = target;
                        entry.Weak = null;
                        return target;
                    }
                    Cache.Remove(key);
                }
                // A worker that loads ahead runs only the loaders that may run on any thread; the load it needed is
                // left to the thread that asks for it next.
                if (s_loadingAhead && !loader.LoadsOnAnyThread)
                {
                    s_refused = true;
                    return null;
                }
                // Another thread is loading the file: its load is this one's too (one load per file), unless waiting
                // for it would close a ring of threads waiting for each other's loads (files that refer to each
                // other, loaded from both ends at once), which is the file referring to itself.
                if (!InFlightLoads.TryGetValue(key, out InFlight? other) || other.Thread == thread)
                {
                    break;
                }
                if (WaitWouldRing(other, thread))
                {
                    Debug.LogError($"Could not load the resource \"{file.ResourcePath}\": it refers to itself while it is being loaded.");
                    return null;
                }
                WaitingFor[thread] = key;
                try
                {
                    while (!other.Done)
                    {
                        Monitor.Wait(Cache);
                    }
                }
                finally
                {
                    WaitingFor.Remove(thread);
                }
                if (other.Generation == s_generation && !other.Discarded)
                {
                    return other.Result is { isDestroyed: false } loaded ? loaded : null;
                }
            }
            if (Loading.Contains(key))
            {
                Debug.LogError($"Could not load the resource \"{file.ResourcePath}\": it refers to itself while it is being loaded.");
                return null;
            }
            mine = new InFlight(thread, s_generation);
            InFlightLoads[key] = mine;
        }
        EngineObject? asset = null;
        bool refusedBefore = s_refused, refused = false;
        s_refused = false;
        Loading.Add(key);
        Publishing.Push(key);
        try
        {
            asset = Load(file, loader, key);
        }
        finally
        {
            Loading.Remove(key);
            Publishing.Pop();
            refused = s_refused;
            s_refused = refusedBefore || refused;
            lock (Cache)
            {
                // An asset loaded ahead without a part it needed (one this worker may not load) is not kept: the
                // thread that asks for it loads it whole. A load that began before the resources were forgotten
                // belongs to the old folder: its caller gets it, the cache does not keep it.
                if (refused)
                {
                    Drop(key);
                    mine.Discarded = true;
                    asset = null;
                }
                else if (asset != null && mine.Generation == s_generation)
                {
                    Cache[key] = new CacheEntry { Strong = asset };
                    PathsOfLoaded.AddOrUpdate(asset, file);
                }
                mine.Result = asset;
                mine.Done = true;
                if (InFlightLoads.TryGetValue(key, out InFlight? current) && ReferenceEquals(current, mine))
                {
                    InFlightLoads.Remove(key);
                }
                Monitor.PulseAll(Cache);
            }
        }
        return asset;
    }

    // Runs the loader; a failure is logged and gives null, with nothing of the file left in the cache.
    private static EngineObject? Load(ResourceFile file, ResourceLoader loader, (string, ResourceLoader) key)
    {
        EngineObject? asset;
        try
        {
            asset = loader.Load(file);
        }
        catch (Exception e) when (e is SceneDataException or IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Debug.LogError($"Could not load the resource \"{file.ResourcePath}\" ({file.FullPath}): {e.Message}");
            Drop(key);
            return null;
        }
        catch (Exception e)
        {
            // A loader or an asset's own code (Reset, after-read callbacks) failed: the load gives nothing.
            Debug.LogError($"Could not load the resource \"{file.ResourcePath}\" ({file.FullPath}).");
            Debug.LogException(e);
            Drop(key);
            return null;
        }
        if (asset == null)
        {
            lock (Cache)
            {
                Cache.Remove(key);
            }
            return null;
        }
        if (asset.name.Length == 0)
        {
            asset.name = file.Name;
        }
        return asset;
    }

    /// <summary>A load of one file under way on some thread; the threads that ask for the file meanwhile wait for it.</summary>
    private sealed class InFlight(int thread, int generation)
    {
        public readonly int Thread = thread;
        public readonly int Generation = generation;
        public EngineObject? Result;
        public bool Done;
        public bool Discarded;
    }

    // Set on a worker while it loads ahead; set when such a load needed a file it may not load.
    [ThreadStatic] private static bool s_loadingAhead;
    [ThreadStatic] private static bool s_refused;
    private static readonly List<Task> LoadingAhead = [];

    /// <summary>
    /// Starts loading, on a worker thread, those of the resources at the paths whose loader may run on any thread
    /// (<see cref="ResourceLoader.LoadsOnAnyThread"/>: pictures, meshes, sounds, mesh animations, texts); the others
    /// are left to their first load. A later load of one of them, on any thread, takes it from the cache, or waits
    /// for its load still under way rather than loading it again. The task ends when the worker is done; what could
    /// not be loaded is logged as any load logs it. A fresh world waits for the worker and keeps nothing it loaded.
    /// </summary>
    public static Task LoadAhead(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        string[] wanted = paths.Where(p => Normalize(p) != null).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
        if (wanted.Length == 0)
        {
            return Task.CompletedTask;
        }
        int generation;
        lock (Cache)
        {
            generation = s_generation;
        }
        var task = Task.Run(() =>
        {
            s_loadingAhead = true;
            try
            {
                foreach (string path in wanted)
                {
                    lock (Cache)
                    {
                        if (generation != s_generation)
                        {
                            return;
                        }
                    }
                    LoadAheadOne(path);
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            finally
            {
                s_loadingAhead = false;
                s_refused = false;
            }
        });
        lock (Cache)
        {
            LoadingAhead.RemoveAll(t => t.IsCompleted);
            LoadingAhead.Add(task);
        }
        return task;
    }

    // The first loader that serves the file's kind and may run here loads it; a file nothing here may load is left.
    private static void LoadAheadOne(string path)
    {
        if (!Index().TryGetValue(Normalize(path)!, out List<ResourceFile>? files))
        {
            return;
        }
        foreach (ResourceFile file in files)
        {
            foreach (ResourceLoader loader in s_loaders)
            {
                if (loader.LoadsOnAnyThread && loader.Serves(file.Extension, typeof(EngineObject)))
                {
                    Cached(file, loader);
                    break;
                }
            }
        }
    }

    // A fresh world starts once the workers loading ahead for the old one are done.
    private static void AwaitLoadingAhead()
    {
        Task[] running;
        lock (Cache)
        {
            running = LoadingAhead.ToArray();
            LoadingAhead.Clear();
        }
        foreach (Task task in running)
        {
            task.Wait();
        }
    }

    // Under the cache's lock: the loads under way, and what each waiting thread waits for.
    private static readonly Dictionary<(string File, ResourceLoader Loader), InFlight> InFlightLoads = [];
    private static readonly Dictionary<int, (string File, ResourceLoader Loader)> WaitingFor = [];
    /// <summary>How many threads wait now for a load under way on another thread.</summary>
    internal static int threadsWaitingForLoads
    {
        get
        {
            lock (Cache)
            {
                return WaitingFor.Count;
            }
        }
    }

    // Counts the times the resources were forgotten, so that a load begun before is not kept after.
    private static int s_generation;

    // Whether the thread that loads a file waits, through a chain of other loads, for one that this thread loads.
    private static bool WaitWouldRing(InFlight load, int thread)
    {
        for (int steps = 0; steps <= WaitingFor.Count; steps++)
        {
            if (load.Thread == thread)
            {
                return true;
            }
            if (!WaitingFor.TryGetValue(load.Thread, out var awaited) || !InFlightLoads.TryGetValue(awaited, out InFlight? next))
            {
                return false;
            }
            load = next;
        }
        return true;
    }

    [ThreadStatic] private static HashSet<(string, ResourceLoader)>? s_loading;
    [ThreadStatic] private static Stack<(string, ResourceLoader)>? s_publishing;

    private static HashSet<(string, ResourceLoader)> Loading => s_loading ??= [];
    private static Stack<(string, ResourceLoader)> Publishing => s_publishing ??= new();

    /// <summary>
    /// Makes the asset that a loader is still filling in the one that loads of its file return, so that assets which
    /// refer to each other in a ring load (each finds the other, complete once the outer load is done).
    /// </summary>
    internal static void PublishWhileLoading(EngineObject asset)
    {
        if (Publishing.Count == 0)
        {
            return;
        }
        var key = Publishing.Peek();
        Loading.Remove(key);
        lock (Cache)
        {
            Cache[key] = new CacheEntry { Strong = asset };
        }
    }

    private static void Drop((string, ResourceLoader) key)
    {
        lock (Cache)
        {
            if (Cache.Remove(key, out CacheEntry? entry) && entry.Target is { } target)
            {
                PathsOfLoaded.Remove(target);
            }
        }
    }

    private static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }
        // A trailing separator names a folder, never a file.
        string key = path.Replace('\\', '/').TrimStart('/');
        return key.Length == 0 || key.EndsWith('/') ? null : key;
    }

    // Every read of the packaged resources comes here first: it waits for the code-load hooks (the loaders, the GUID
    // map) when a preparing worker runs them.
    private static Dictionary<string, List<ResourceFile>> Index()
    {
        Scenes.StartupHooks.AwaitCodeLoad();
        Dictionary<string, List<ResourceFile>>? index = s_index;
        if (index != null)
        {
            return index;
        }
        index = new Dictionary<string, List<ResourceFile>>(StringComparer.OrdinalIgnoreCase);
        if (Directory.Exists(s_rootFolder))
        {
            foreach (string full in Directory.EnumerateFiles(s_rootFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (full.EndsWith(".meta", StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }
                string relative = Path.GetRelativePath(s_rootFolder, full).Replace('\\', '/');
                string dir = Path.GetDirectoryName(relative)?.Replace('\\', '/') ?? "";
                string name = Path.GetFileNameWithoutExtension(relative);
                string key = dir.Length == 0 ? name : dir + "/" + name;
                if (!index.TryGetValue(key, out List<ResourceFile>? list))
                {
                    index[key] = list = [];
                }
                list.Add(new ResourceFile(key, full));
            }
        }
        s_index = index;
        return index;
    }

    /// <summary>Forgets the file index and every loaded asset (the folder changed).</summary>
    internal static void Forget()
    {
        lock (Cache)
        {
            Cache.Clear();
            PathsOfLoaded.Clear();
            s_index = null;
            s_generation++;
        }
        TemplateAssets.Forget();
    }
}

/// <summary>A resource load that finishes on a later frame.</summary>
public sealed class ResourceRequest : AsyncOperation, IPendingOperation
{
    private readonly string _path;
    private readonly Type _type;
    private EngineObject? _asset;

    internal ResourceRequest(string path, Type type)
    {
        _path = path;
        _type = type;
    }

    /// <summary>The loaded asset once done (null when there is none); reading it before then finishes the load at once.</summary>
    public EngineObject? asset
    {
        get
        {
            if (!isDone)
            {
                Finish();
            }
            return _asset;
        }
    }

    bool IPendingOperation.Advance()
    {
        Finish();
        return true;
    }

    private void Finish()
    {
        if (isDone)
        {
            return;
        }
        _asset = Resources.Load(_path, _type);
        PendingOperations.Remove(this);
        Complete();
    }
}

/// <summary>The operation of <see cref="Resources.UnloadUnusedAssets"/>.</summary>
internal sealed class UnloadUnusedAssetsOperation : AsyncOperation, IPendingOperation
{
    bool IPendingOperation.Advance()
    {
        Resources.ReleaseUnused();
        Complete();
        return true;
    }
}
