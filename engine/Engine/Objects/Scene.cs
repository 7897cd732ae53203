namespace Engine.Scenes;

/// <summary>A loaded scene at run time: a named, path-carrying container of root objects.</summary>
public sealed class Scene
{
    private static int s_nextHandle;

    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, string path, int buildIndex)
    {
        this.name = name;
        this.path = path;
        this.buildIndex = buildIndex;
        handle = Interlocked.Increment(ref s_nextHandle);
    }

    public string name { get; internal set; }

    /// <summary>The scene's asset path ("" for a scene made at run time).</summary>
    public string path { get; internal set; }

    /// <summary>Its place in the build's scene list, or -1.</summary>
    public int buildIndex { get; internal set; }

    public bool isLoaded { get; internal set; }

    /// <summary>A number unique to this scene for the run of the process.</summary>
    public int handle { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsValid() => isLoaded;

    /// <summary>The number of live root objects.</summary>
    public int rootCount
    {
        get
        {
            int n = 0;
            foreach (var r in roots)
                if (!r.isDestroyed) n++;
            return n;
        }
    }

    /// <summary>The live root objects in order.</summary>
    public SceneObject[] GetRootObjects()
    {
        var list = new List<SceneObject>(roots.Count);
        GetRootObjects(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the live root objects in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        foreach (var r in roots)
            if (!r.isDestroyed) results.Add(r);
    }

    public override string ToString() => $"Scene '{name}' ({(path.Length == 0 ? "no path" : path)})";
}

/// <summary>
/// The loaded scenes, the active scene (new objects go into it) and the scene of objects kept across loads.
/// The scene manager builds loading and unloading on top of this.
/// </summary>
internal static class SceneRegistry
{
    public const string DontDestroyOnLoadName = "DontDestroyOnLoad";

    private static readonly List<Scene> Loaded = new();
    private static Scene? s_active;
    private static Scene? s_dontDestroyOnLoad;
    private static Scene[] s_queryScenes = [];

    static SceneRegistry() => Reset();

    /// <summary>The loaded scenes in load order (without the kept-across-loads scene).</summary>
    public static IReadOnlyList<Scene> loadedScenes => Loaded;

    public static Scene activeScene => s_active ??= Create("Untitled", "", -1);

    /// <summary>The scene of objects kept across scene loads; made on first use.</summary>
    public static Scene dontDestroyOnLoadScene
    {
        get
        {
            if (s_dontDestroyOnLoad is null)
            {
                s_dontDestroyOnLoad = new Scene(DontDestroyOnLoadName, "", -1) { isLoaded = true };
                Rebuild();
            }
            return s_dontDestroyOnLoad;
        }
    }

    /// <summary>The loaded scenes, then the kept-across-loads scene: the order queries search in. Do not modify.</summary>
    public static Scene[] AllScenesForQueries() => s_queryScenes;

    /// <summary>Makes a new, empty, loaded scene at the end of the loaded list.</summary>
    public static Scene Create(string name, string path, int buildIndex)
    {
        var scene = new Scene(name, path, buildIndex) { isLoaded = true };
        Loaded.Add(scene);
        Rebuild();
        return scene;
    }

    /// <summary>Makes a loaded scene the active one; false when it is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || ReferenceEquals(scene, s_dontDestroyOnLoad)) return false;
        s_active = scene;
        return true;
    }

    public static Scene? FindByName(string name) => Loaded.FirstOrDefault(s => s.name == name);

    public static Scene? FindByPath(string path) => Loaded.FirstOrDefault(s => s.path == path);

    internal static void AddNewRoot(SceneObject so) => AddRoot(so, activeScene);

    internal static void AddRoot(SceneObject so, Scene scene)
    {
        if (!scene.isLoaded) scene = activeScene;
        so.ownScene = scene;
        scene.roots.Add(so);
    }

    internal static void RemoveRoot(SceneObject so)
    {
        so.ownScene?.roots.Remove(so);
        so.ownScene = null;
    }

    internal static int RootIndexOf(SceneObject so) => so.ownScene?.roots.IndexOf(so) ?? -1;

    internal static void SetRootIndex(SceneObject so, int index)
    {
        if (so.ownScene is { } scene) Transform.Move(scene.roots, so, index);
    }

    /// <summary>Moves a root object (with its tree) to the end of another scene's roots.</summary>
    public static void MoveRoot(SceneObject so, Scene scene)
    {
        if (so.transform.parent is not null)
            throw new InvalidOperationException($"Only a root object can move to another scene; '{so.name}' has a parent.");
        if (!scene.isLoaded) throw new InvalidOperationException($"{scene} is not loaded.");
        if (ReferenceEquals(so.ownScene, scene)) return;
        RemoveRoot(so);
        AddRoot(so, scene);
    }

    /// <summary>Destroys every root of the scene now, with their disable and destroy callbacks.</summary>
    public static void DestroyContent(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) Lifecycle.DestroyTreeImmediate(root);
        scene.roots.Clear();
    }

    /// <summary>
    /// Destroys the scene's content and takes it out of the loaded list. When it was active, the first other loaded
    /// scene becomes active (an empty one is made when none is left).
    /// </summary>
    public static void Unload(Scene scene)
    {
        if (ReferenceEquals(scene, s_dontDestroyOnLoad))
            throw new InvalidOperationException("The scene of objects kept across loads cannot be unloaded.");
        if (!scene.isLoaded) return;
        DestroyContent(scene);
        scene.isLoaded = false;
        Loaded.Remove(scene);
        if (ReferenceEquals(s_active, scene)) s_active = Loaded.Count > 0 ? Loaded[0] : null;
        Rebuild();
        _ = activeScene;
    }

    private static void Rebuild()
    {
        var list = new List<Scene>(Loaded);
        if (s_dontDestroyOnLoad is not null) list.Add(s_dontDestroyOnLoad);
        s_queryScenes = list.ToArray();
    }

    /// <summary>Forgets every scene and object without callbacks and starts over with one empty scene.</summary>
    internal static void Reset()
    {
        foreach (var s in s_queryScenes)
        {
            foreach (var r in s.roots) MarkGone(r);
            s.roots.Clear();
            s.isLoaded = false;
        }
        Loaded.Clear();
        s_active = null;
        s_dontDestroyOnLoad = null;
        Rebuild();
        _ = activeScene;
    }

    private static void MarkGone(SceneObject o)
    {
        o.isDestroyed = true;
        o.isRemoved = true;
        foreach (var c in o.components)
        {
            c.isDestroyed = true;
            c.isRemoved = true;
        }
        foreach (var child in o.transform.children) MarkGone(child.sceneObject);
    }
}
