namespace Engine.Scenes;

/// <summary>
/// Where scenes are found by path. Scene files (".scene") live under <see cref="rootFolder"/> (by default "Scenes"
/// beside the executable); a file's scene path is its path relative to that folder without extension
/// ("Lib/_Scenes_/Main"), and its asset path adds the top asset folder and the extension
/// ("Assets/Lib/_Scenes_/Main.scene"). A loaded scene's <see cref="Scene.path"/> is that asset path. Scenes can
/// also be registered in code, as JSON text or as a builder that makes the scene's objects.
/// </summary>
public static class SceneCatalog
{
    public const string Extension = ".scene";

    /// <summary>The top asset folder that asset paths begin with.</summary>
    public const string AssetRoot = "Assets";

    /// <summary>A scene known to the catalog.</summary>
    public sealed class Entry
    {
        internal Entry(string scenePath, string? file, string? json, Action<Scene>? builder, Func<string>? reader = null)
        {
            ScenePath = scenePath;
            File = file;
            Json = json;
            Builder = builder;
            Reader = reader;
        }

        /// <summary>The path it is loaded by, without top folder and extension.</summary>
        public string ScenePath { get; }

        /// <summary>The scene's asset path, which the loaded scene carries.</summary>
        public string AssetPath => $"{AssetRoot}/{ScenePath}{Extension}";

        /// <summary>The scene's name: the last part of its path.</summary>
        public string Name => ScenePath[(ScenePath.LastIndexOf('/') + 1)..];

        internal string? File { get; }
        internal string? Json { get; }
        internal Action<Scene>? Builder { get; }
        internal Func<string>? Reader { get; }

        /// <summary>The scene's document (read anew each time, so an edited file is seen), or null for a code-built scene.</summary>
        internal SceneDocument? ReadDocument()
        {
            if (Builder != null)
            {
                return null;
            }
            string text = Json ?? Reader?.Invoke() ?? System.IO.File.ReadAllText(File!);
            return SceneDocument.Parse(text, File != null || Reader != null ? AssetPath : ScenePath);
        }
    }

    private static readonly Dictionary<string, Entry> Registered = new(StringComparer.OrdinalIgnoreCase);
    private static Dictionary<string, Entry>? s_files;
    private static readonly string DefaultRootFolder = Path.Combine(AppContext.BaseDirectory, "Scenes");
    private static string s_rootFolder = DefaultRootFolder;

    // A fresh world reads the packaged folder again and knows no scene registered in code.
    static SceneCatalog() => Hosting.EngineRuntime.RegisterReset(static () =>
    {
        s_rootFolder = DefaultRootFolder;
        s_files = null;
        Registered.Clear();
    });

    /// <summary>The folder scene files are read from. Setting it forgets the files found before.</summary>
    public static string rootFolder
    {
        get => s_rootFolder;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            s_rootFolder = Path.GetFullPath(value);
            s_files = null;
        }
    }

    /// <summary>Registers a scene written as JSON text under a scene path.</summary>
    public static void Register(string scenePath, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        string key = Key(scenePath);
        Registered[key] = new Entry(key, null, json, null);
    }

    /// <summary>
    /// Registers a scene made by code: when the scene loads, <paramref name="builder"/> runs with the new scene as the
    /// active scene, so the objects it makes belong to it (and wake as they are made).
    /// </summary>
    public static void Register(string scenePath, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        string key = Key(scenePath);
        Registered[key] = new Entry(key, null, null, builder);
    }

    public static bool Unregister(string scenePath) => Registered.Remove(Key(scenePath));

    /// <summary>Registers a scene whose document is read when it loads (a scene kept in an asset bundle).</summary>
    internal static void RegisterReader(string scenePath, Func<string> readJson)
    {
        string key = Key(scenePath);
        Registered[key] = new Entry(key, null, null, null, readJson);
    }

    /// <summary>Drops a scene registered with <paramref name="readJson"/>, unless another registration has replaced it.</summary>
    internal static void UnregisterReader(string scenePath, Func<string> readJson)
    {
        string key = Key(scenePath);
        if (Registered.TryGetValue(key, out Entry? entry) && entry.Reader == readJson)
        {
            Registered.Remove(key);
        }
    }

    /// <summary>
    /// The scene of a path: a scene path ("Lib/_Scenes_/Main"), an asset path ("Assets/Lib/_Scenes_/Main.scene") or,
    /// when only one scene has it, a bare scene name ("Main"). Registered scenes come before files. Null when unknown.
    /// </summary>
    public static Entry? Find(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }
        string key = Key(path);
        if (Registered.TryGetValue(key, out Entry? entry) || Files().TryGetValue(key, out entry))
        {
            return entry;
        }
        if (!key.Contains('/'))
        {
            Entry[] named = Registered.Values.Concat(Files().Values).Where(e => string.Equals(e.Name, key, StringComparison.OrdinalIgnoreCase)).ToArray();
            if (named.Length == 1)
            {
                return named[0];
            }
        }
        return null;
    }

    /// <summary>Every known scene path, registered ones first.</summary>
    public static IEnumerable<string> ScenePaths => Registered.Keys.Concat(Files().Keys.Where(k => !Registered.ContainsKey(k)));

    private static string Key(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string key = path.Replace('\\', '/').Trim('/');
        if (key.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
        {
            key = key[..^Extension.Length];
        }
        if (key.StartsWith(AssetRoot + "/", StringComparison.OrdinalIgnoreCase))
        {
            key = key[(AssetRoot.Length + 1)..];
        }
        return key;
    }

    private static Dictionary<string, Entry> Files()
    {
        if (s_files != null)
        {
            return s_files;
        }
        var files = new Dictionary<string, Entry>(StringComparer.OrdinalIgnoreCase);
        if (Directory.Exists(s_rootFolder))
        {
            foreach (string full in Directory.EnumerateFiles(s_rootFolder, "*" + Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string relative = Path.GetRelativePath(s_rootFolder, full).Replace('\\', '/');
                string key = relative[..^Extension.Length];
                files[key] = new Entry(key, full, null, null);
            }
        }
        return s_files = files;
    }
}
