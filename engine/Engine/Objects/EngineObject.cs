namespace Engine;

/// <summary>Flags that keep an object out of views, saving or unloading.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnusedAsset = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. A destroyed object compares
/// equal to null and converts to false at once, even while its removal is still pending.
/// </summary>
public partial class EngineObject
{
    private static int s_nextInstanceId;

    private readonly int _instanceId;
    private string _name = "";

    /// <summary>Set the moment the object is destroyed; it then reads as absent everywhere.</summary>
    internal bool isDestroyed;

    /// <summary>Its destroy callbacks have run and it has left the hierarchy.</summary>
    internal bool isRemoved;

    protected EngineObject()
    {
        _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>The object's name. Components share the name of their scene object.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public HideFlags hideFlags { get; set; }

    /// <summary>A number unique to this object for the whole run of the process.</summary>
    public int GetInstanceID() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    public override bool Equals(object? other) => other switch
    {
        null => isDestroyed,
        EngineObject o => this == o,
        _ => false,
    };

    public override int GetHashCode() => _instanceId;

    private static bool IsNull(EngineObject? o) => o is null || o.isDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = IsNull(a), bNull = IsNull(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => !IsNull(o);

    /// <summary>
    /// Destroys the object at the end of the frame (or after <paramref name="delay"/> seconds of game time).
    /// Without a delay it reads as destroyed at once; its disable and destroy callbacks run at the end of the frame.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (IsNull(obj)) return;
        Lifecycle.Destroy(obj!, delay);
    }

    /// <summary>Destroys the object now: callbacks run and it leaves its scene before the call returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNull(obj)) return;
        Lifecycle.DestroyImmediate(obj!);
    }

    /// <summary>Keeps a root scene object (or a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? target)
    {
        if (IsNull(target)) return;
        var so = target switch
        {
            SceneObject s => s,
            Component c => c.sceneObject,
            _ => null,
        };
        if (so is null) return; // assets are not part of any scene and are never unloaded with one
        if (so.transform.parent is not null)
        {
            Debug.LogWarning($"DontDestroyOnLoad only applies to root objects; '{so.name}' has a parent.", so);
            return;
        }
        Engine.Scenes.SceneRegistry.MoveRoot(so, Engine.Scenes.SceneRegistry.dontDestroyOnLoadScene);
    }

    /// <summary>The first component of type T (class or interface) on an active object in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        Queries.ForEachInLoadedScenes<T>(includeInactive, c => { found = c; return false; });
        return found;
    }

    /// <summary>Every component of type T on the objects of the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Queries.ForEachInLoadedScenes<T>(includeInactive, c => { list.Add(c); return true; });
        return list.ToArray();
    }

    public static EngineObject? FindObjectOfType(Type type, bool includeInactive = false)
    {
        EngineObject? found = null;
        Queries.ForEachInLoadedScenes(type, includeInactive, c => { found = c; return false; });
        return found;
    }

    public static EngineObject[] FindObjectsOfType(Type type, bool includeInactive = false)
    {
        var list = new List<EngineObject>();
        Queries.ForEachInLoadedScenes(type, includeInactive, c => { list.Add(c); return true; });
        return list.ToArray();
    }
}

/// <summary>Liveness for references whose static type cannot use the engine object's null comparison.</summary>
public static class LivenessExtensions
{
    /// <summary>False for null and for a destroyed engine object (or a component of a destroyed object).</summary>
    public static bool IsAlive(this object? o) => o switch
    {
        null => false,
        EngineObject e => !e.isDestroyed,
        _ => true,
    };
}
