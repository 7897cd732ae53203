using System.IO.Compression;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// A loaded asset bundle: a zip archive of packaged assets and scenes with a manifest (see
/// <see cref="AssetBundleManifest"/>). Its assets load by project asset path through the same loaders as the
/// packaged resources; its scenes are known to the scene manager by path while the bundle is loaded. Main thread only.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private static readonly List<AssetBundle> Loaded = [];

    private readonly string _filePath;
    private readonly FileStream _stream;
    private readonly ZipArchive _archive;
    private readonly AssetBundleManifest _manifest;
    private readonly Dictionary<string, AssetBundleManifest.Item> _assets = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AssetBundleManifest.Item> _assetsByName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(string Path, Func<string> Reader)> _sceneReaders = [];
    private readonly List<WeakReference<EngineObject>> _loadedObjects = [];
    // Every file of this bundle is known to the resource loaders by a path under this prefix, unique to this load.
    private readonly string _prefix;

    private AssetBundle(string filePath, FileStream stream, ZipArchive archive, AssetBundleManifest manifest)
    {
        _filePath = filePath;
        _stream = stream;
        _archive = archive;
        _manifest = manifest;
        name = manifest.name;
        _prefix = $"{filePath}#{GetInstanceID()}/";
        foreach (AssetBundleManifest.Item item in manifest.assets)
        {
            _assets[item.path] = item;
            string bare = Path.GetFileNameWithoutExtension(item.path);
            // A bare name finds its asset only when no other asset of the bundle has it.
            if (!_assetsByName.TryAdd(bare, item))
            {
                _assetsByName[bare] = null!;
            }
        }
    }

    /// <summary>The bundle's content hash, as its manifest gives it.</summary>
    public Hash128 hash => _manifest.hash;

    /// <summary>The file it was loaded from.</summary>
    public string filePath => _filePath;

    /// <summary>The bundles loaded now.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => Loaded.ToArray();

    /// <summary>
    /// Starts loading a bundle file. With a nonzero <paramref name="crc"/> the whole file is checked first and a file
    /// whose CRC-32 differs gives no bundle. The request is done on a later frame; on failure its bundle is null and
    /// the reason is logged as an error.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0)
    {
        var request = new AssetBundleCreateRequest(path, crc);
        PendingOperations.Add(request);
        return request;
    }

    /// <summary>Loads a bundle file now; null (with an error logged) when it cannot be loaded.</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0)
    {
        try
        {
            return Open(path, crc, null).Publish();
        }
        catch (Exception e) when (IsLoadFailure(e))
        {
            Debug.LogError(LoadError(path, e));
            return null;
        }
    }

    internal static bool IsLoadFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException
        or BundleMismatchException;

    internal static string LoadError(string path, Exception e) => $"Could not load the asset bundle {path}: {e.Message}";

    /// <summary>
    /// Opens and checks a bundle file (any thread): the CRC when one is given, then the archive and its manifest, and,
    /// with an <paramref name="expected"/> entry, that it is that bundle (see <see cref="CheckIdentity"/>). The result
    /// is not yet loaded; <see cref="Publish"/> makes it so on the main thread.
    /// </summary>
    internal static AssetBundle Open(string path, uint crc, Action<float>? progress, CachedAssetBundle? expected = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
        try
        {
            if (crc != 0)
            {
                uint actual = Crc32.Compute(stream, progress);
                if (actual != crc)
                {
                    throw new InvalidDataException($"the CRC of the file is {actual}, not the expected {crc}");
                }
                stream.Position = 0;
            }
            var archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            try
            {
                ZipArchiveEntry entry = archive.GetEntry(AssetBundleManifest.EntryName)
                    ?? throw new InvalidDataException($"the file has no {AssetBundleManifest.EntryName}; it is not an asset bundle");
                string json;
                using (var reader = new StreamReader(entry.Open()))
                {
                    json = reader.ReadToEnd();
                }
                AssetBundleManifest manifest = AssetBundleManifest.Parse(json);
                if (expected is { } asked)
                {
                    CheckIdentity(archive, manifest, asked);
                }
                foreach (AssetBundleManifest.Item item in manifest.assets.Concat(manifest.scenes))
                {
                    if (archive.GetEntry(item.file) == null)
                    {
                        throw new InvalidDataException($"the manifest lists {item.path} as {item.file}, which the bundle does not hold");
                    }
                }
                progress?.Invoke(1f);
                return new AssetBundle(full, stream, archive, manifest);
            }
            catch
            {
                archive.Dispose();
                throw;
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens a bundle file only to check that it is a readable bundle and the one asked for (see
    /// <see cref="CheckIdentity"/>), and closes it again.
    /// </summary>
    internal static void Check(string path, CachedAssetBundle expected) => Open(path, 0, null, expected).Close();

    /// <summary>
    /// Throws <see cref="BundleMismatchException"/> unless the archive is the bundle asked for: its manifest names
    /// it, and, when a hash is asked for, both the manifest's hash and the hash of what the archive really holds
    /// (<see cref="AssetBundleContentHash"/>) are that hash, and no asset or scene is read from the manifest's own
    /// entry, the one the hash leaves out. A CRC can be forged to match; the content hash cannot.
    /// </summary>
    private static void CheckIdentity(ZipArchive archive, AssetBundleManifest manifest, CachedAssetBundle expected)
    {
        if (!string.Equals(manifest.name, expected.name, StringComparison.Ordinal))
        {
            throw new BundleMismatchException($"the file is the bundle \"{manifest.name}\", not the \"{expected.name}\" asked for");
        }
        if (!expected.hash.isValid)
        {
            return;
        }
        if (manifest.hash != expected.hash)
        {
            throw new BundleMismatchException($"the bundle's manifest gives the hash {manifest.hash}, not the {expected.hash} asked for");
        }
        // The manifest is not part of the hash, so whatever it says of itself could have been written by anyone.
        if (manifest.assets.Concat(manifest.scenes).FirstOrDefault(i => i.file == AssetBundleManifest.EntryName) is { } unhashed)
        {
            throw new BundleMismatchException($"the manifest lists {unhashed.path} as its own entry {AssetBundleManifest.EntryName}, which the content hash does not cover");
        }
        Hash128 actual;
        try
        {
            actual = AssetBundleContentHash.Compute(manifest.name, archive);
        }
        catch (InvalidDataException e)
        {
            throw new BundleMismatchException(e.Message);
        }
        if (actual != expected.hash)
        {
            throw new BundleMismatchException($"the bundle's content has the hash {actual}, not the {expected.hash} asked for");
        }
    }

    /// <summary>Makes an opened bundle loaded (main thread): its scenes join the catalog. A second bundle of one name is refused.</summary>
    internal AssetBundle Publish()
    {
        if (Loaded.Any(b => b.name == name))
        {
            Close();
            throw new InvalidDataException($"a bundle named \"{name}\" is loaded already");
        }
        foreach (AssetBundleManifest.Item scene in _manifest.scenes)
        {
            AssetBundleManifest.Item item = scene;
            Func<string> reader = () => ReadText(item.file);
            SceneCatalog.RegisterReader(scene.path, reader);
            _sceneReaders.Add((scene.path, reader));
        }
        Loaded.Add(this);
        EngineRuntime.AddSystem(BundleSystem.Instance);
        return this;
    }

    /// <summary>True when the bundle holds an asset of that asset path (or bare name).</summary>
    public bool Contains(string name) => Find(name) != null;

    /// <summary>The project asset paths of the bundle's assets.</summary>
    public string[] GetAllAssetNames() => _manifest.assets.Select(a => a.path).ToArray();

    /// <summary>The asset paths of the bundle's scenes; the scene manager loads each while the bundle is loaded.</summary>
    public string[] GetAllScenePaths() => _manifest.scenes.Select(s => s.path).ToArray();

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    /// <summary>
    /// The asset at the project asset path (or the bare file name, when only one asset has it) as the type, or null.
    /// Loaded once; later loads give the same object while it lives.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (isDestroyed)
        {
            Debug.LogError($"The asset bundle \"{this.name}\" is unloaded; {name} cannot be loaded from it.");
            return null;
        }
        return Find(name) is { } item ? LoadItem(item, type) : null;
    }

    public T[] LoadAllAssets<T>() where T : class => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Every asset of the bundle that loads as the type, in manifest order.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (isDestroyed)
        {
            return [];
        }
        var found = new List<EngineObject>();
        foreach (AssetBundleManifest.Item item in _manifest.assets)
        {
            if (LoadItem(item, type) is { } asset)
            {
                found.Add(asset);
            }
        }
        return found.ToArray();
    }

    public EngineObject[] LoadAllAssets() => LoadAllAssets(typeof(EngineObject));

    /// <summary>Loads the asset on a later frame.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest(this, name, type, all: false);
        PendingOperations.Add(request);
        return request;
    }

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    /// <summary>Loads every asset of the type on a later frame.</summary>
    public AssetBundleRequest LoadAllAssetsAsync(Type type)
    {
        var request = new AssetBundleRequest(this, null, type, all: true);
        PendingOperations.Add(request);
        return request;
    }

    /// <summary>
    /// Unloads the bundle: its file is closed and its scenes leave the catalog. With
    /// <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too; without, they stay
    /// usable, and loading the bundle again makes new copies.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isDestroyed)
        {
            return;
        }
        if (unloadAllLoadedObjects)
        {
            foreach (WeakReference<EngineObject> weak in _loadedObjects)
            {
                if (weak.TryGetTarget(out EngineObject? asset) && asset)
                {
                    DestroyImmediate(asset);
                }
            }
        }
        _loadedObjects.Clear();
        Resources.ForgetFiles(_prefix);
        TemplateAssets.ForgetDocuments(_prefix);
        foreach ((string path, Func<string> reader) in _sceneReaders)
        {
            SceneCatalog.UnregisterReader(path, reader);
        }
        _sceneReaders.Clear();
        Loaded.Remove(this);
        Close();
    }

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (AssetBundle bundle in Loaded.ToArray())
        {
            bundle.Unload(unloadAllObjects);
        }
    }

    internal void Close()
    {
        isDestroyed = true;
        _archive.Dispose();
        _stream.Dispose();
    }

    internal AssetBundleManifest.Item? Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        string key = name.Replace('\\', '/');
        if (_assets.TryGetValue(key, out AssetBundleManifest.Item? item))
        {
            return item;
        }
        return _assetsByName.TryGetValue(key, out item) ? item : null;
    }

    internal EngineObject? LoadItem(AssetBundleManifest.Item item, Type type)
    {
        string entryName = item.file;
        ZipArchiveEntry entry = _archive.GetEntry(entryName)!;
        var file = new ResourceFile(ResourcePathOf(entryName), _prefix + entryName, entry.Open,
            () => _archive.GetEntry(entryName + ".meta") is null ? null : ReadText(entryName + ".meta"), entry.Length);
        EngineObject? asset = Resources.LoadFromFile(file, type);
        if (asset != null)
        {
            EngineObject kept = asset is Component { isAttached: true } c ? c.sceneObject : asset;
            if (!_loadedObjects.Any(w => w.TryGetTarget(out EngineObject? o) && ReferenceEquals(o, kept)))
            {
                _loadedObjects.Add(new WeakReference<EngineObject>(kept));
            }
        }
        return asset;
    }

    private string ReadText(string entryName)
    {
        if (isDestroyed)
        {
            throw new InvalidOperationException($"The asset bundle \"{name}\" is unloaded.");
        }
        ZipArchiveEntry entry = _archive.GetEntry(entryName) ?? throw new FileNotFoundException($"{entryName} is not in the bundle \"{name}\"");
        using var reader = new StreamReader(entry.Open(), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    // "Resources/Lib/_Resources_/Art/Truck.vectorimage" is loaded as "Lib/_Resources_/Art/Truck".
    private static string ResourcePathOf(string entryName)
    {
        string path = entryName.StartsWith("Resources/", StringComparison.Ordinal) ? entryName["Resources/".Length..] : entryName;
        int nameStart = path.LastIndexOf('/') + 1;
        int dot = path.LastIndexOf('.');
        return dot > nameStart ? path[..dot] : path;
    }

    private sealed class BundleSystem : IEngineSystem
    {
        public static readonly BundleSystem Instance = new();

        public void OnReset() => UnloadAllAssetBundles(false);
    }
}

/// <summary>A bundle file being loaded; <see cref="assetBundle"/> is set once done (null on failure).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation, IPendingOperation
{
    private readonly string _path;
    private readonly Task<AssetBundle> _opening;
    private float _progress;
    private AssetBundle? _bundle;

    internal AssetBundleCreateRequest(string path, uint crc)
    {
        _path = path;
        _opening = Task.Run(() => AssetBundle.Open(path, crc, p => Volatile.Write(ref _progress, p)));
    }

    public AssetBundle? assetBundle => _bundle;

    bool IPendingOperation.Advance()
    {
        // The share of the file read and checked, as of this frame.
        SetProgress(Math.Min(Volatile.Read(ref _progress), 0.99f));
        if (!_opening.IsCompleted)
        {
            // On a manual clock a run must repeat frame for frame, so the file's reading ends within the frame after
            // the request, however long the machine takes; on the real clock the frames go on meanwhile.
            if (!Time.isManualClock) return false;
            ((IAsyncResult)_opening).AsyncWaitHandle.WaitOne();
        }
        try
        {
            _bundle = _opening.GetAwaiter().GetResult().Publish();
        }
        catch (Exception e) when (AssetBundle.IsLoadFailure(e))
        {
            Debug.LogError(AssetBundle.LoadError(_path, e));
        }
        Complete();
        return true;
    }
}

/// <summary>An asset (or all assets of a type) being loaded from a bundle.</summary>
public sealed class AssetBundleRequest : AsyncOperation, IPendingOperation
{
    private readonly AssetBundle _bundle;
    private readonly string? _name;
    private readonly Type _type;
    private readonly bool _all;
    private EngineObject[] _assets = [];

    internal AssetBundleRequest(AssetBundle bundle, string? name, Type type, bool all)
    {
        ArgumentNullException.ThrowIfNull(type);
        _bundle = bundle;
        _name = name;
        _type = type;
        _all = all;
    }

    /// <summary>The loaded asset once done (the first, for a load of all), or null.</summary>
    public EngineObject? asset => _assets.Length > 0 ? _assets[0] : null;

    public EngineObject[] allAssets => _assets;

    bool IPendingOperation.Advance()
    {
        if (_all)
        {
            _assets = _bundle.LoadAllAssets(_type);
        }
        else if (_bundle.LoadAsset(_name!, _type) is { } one)
        {
            _assets = [one];
        }
        Complete();
        return true;
    }
}

/// <summary>A readable bundle file that is not the bundle asked for: another name, or other content than its hash.</summary>
public sealed class BundleMismatchException(string message) : Exception(message);
