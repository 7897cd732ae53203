using System.Collections;
using Engine;
using Engine.Hosting;
using PimoCore.Resources;

namespace PimoEngine;

public enum MeshLoadOperationState { Unknown = 0, Running = 1, Cancelled = 2, Done = 3 }

public enum MeshLoadOperationSortOrder { Descending = 0, Ascending = 1 }

/// <summary>
/// The load of one single-mesh animation asset by GUID, shared by everyone who asked for it. Its requesters hold it;
/// the loader only keeps it while it waits or runs, and when nobody holds it any more the loaded asset may be freed.
/// </summary>
public sealed class MeshLoadOperation : IComparable<MeshLoadOperation>
{
    static MeshLoadOperation()
    {
        Forget();
        EngineRuntime.RegisterReset(Forget);
    }

    public static MeshLoadOperationSortOrder PrioritySortOrder { get; set; }

    public static MeshLoadOperationSortOrder TimestampSortOrder { get; set; }

    private static void Forget()
    {
        PrioritySortOrder = MeshLoadOperationSortOrder.Descending;
        TimestampSortOrder = MeshLoadOperationSortOrder.Descending;
    }

    public MeshLoadOperation(string assetGuid, ScriptComponent? behaviour, int priority, float timestamp)
    {
        AssetGuid = assetGuid;
        Behaviour = behaviour;
        Priority = priority;
        Timestamp = timestamp;
    }

    // Nobody holds the operation any more: the asset it loaded can go with the next freeing of unused assets.
    ~MeshLoadOperation() => MeshLoader.UnloadUnusedAssetsFlag = true;

    /// <summary>The loaded asset; null until loaded, or when the load failed.</summary>
    public MeshAnimationAsset? Asset { get; set; }

    public string AssetGuid { get; set; }

    /// <summary>The component that runs the operation's routines.</summary>
    public ScriptComponent? Behaviour { get; set; }

    /// <summary>Higher loads first (by default).</summary>
    public int Priority { get; set; }

    public MeshLoadOperationState State { get; set; }

    /// <summary>Real seconds since start of the latest request.</summary>
    public float Timestamp { get; set; }

    internal bool HasAsset => Asset != null;

    /// <summary>Stops waiting for the load; a finished operation stays finished.</summary>
    public void Cancel()
    {
        if (State != MeshLoadOperationState.Done) State = MeshLoadOperationState.Cancelled;
    }

    /// <summary>The queue order: higher priority first, then the later request (each reversed by its sort order).</summary>
    public int CompareTo(MeshLoadOperation? other)
    {
        if (other is null) return -1;
        if (Priority != other.Priority)
        {
            int byPriority = other.Priority.CompareTo(Priority);
            return PrioritySortOrder == MeshLoadOperationSortOrder.Ascending ? -byPriority : byPriority;
        }
        if (Timestamp != other.Timestamp)
        {
            int byTime = other.Timestamp.CompareTo(Timestamp);
            return TimestampSortOrder == MeshLoadOperationSortOrder.Ascending ? -byTime : byTime;
        }
        return 0;
    }

    /// <summary>
    /// Starts a queued load and gives its <see cref="Wait"/>; an operation holding its asset just becomes done.
    /// Gives null when nothing was started.
    /// </summary>
    public Coroutine? Run()
    {
        if (HasAsset)
        {
            State = MeshLoadOperationState.Done;
            return null;
        }
        if (State != MeshLoadOperationState.Unknown || !Behaviour.IsAlive()) return null;
        State = MeshLoadOperationState.Running;
        Behaviour!.StartCoroutine(LoadRoutine());
        return Wait();
    }

    /// <summary>A routine, on the loader, that ends once the operation is cancelled or done.</summary>
    public Coroutine? Wait() => Behaviour.IsAlive() ? Behaviour!.StartCoroutine(WaitRoutine()) : null;

    private IEnumerator WaitRoutine()
    {
        while (State is MeshLoadOperationState.Unknown or MeshLoadOperationState.Running) yield return null;
    }

    private IEnumerator LoadRoutine()
    {
        if (HasAsset)
        {
            State = MeshLoadOperationState.Done;
            yield break;
        }
        State = MeshLoadOperationState.Running;
        var request = ResourceReferenceLoader.LoadAsync<MeshAnimationAsset>(ResourceReferenceGuidUtil.GetResourceReference(AssetGuid));
        while (!request.isDone) yield return null;
        // A cancelled load still finishes underneath; its result is dropped.
        if (State == MeshLoadOperationState.Cancelled) yield break;
        Asset = request.asset as MeshAnimationAsset;
        if (Asset == null)
        {
            Debug.LogWarning($"The mesh animation {AssetGuid} did not load: {request.error ?? "it is not a mesh animation"}.");
        }
        State = MeshLoadOperationState.Done;
    }
}

/// <summary>
/// Loads single-mesh animation assets on demand, one at a time: the highest priority first and among equals the most
/// recent request. Requests for one GUID share one operation. Operations are cached weakly, so the meshes they
/// loaded can be freed once no animator holds them; that freeing runs between loads.
/// </summary>
public sealed class MeshLoader : ScriptComponent
{
    public const string HostName = "MeshLoader";

    private static MeshLoader? s_instance;
    private static bool s_isQuitting;
    private static volatile bool s_unloadUnusedAssetsFlag;

    static MeshLoader() => EngineRuntime.RegisterReset(Forget);

    /// <summary>The loader, made on first use and kept across scenes; null once the app quits.</summary>
    public static MeshLoader? Instance
    {
        get
        {
            if (!s_instance.IsAlive() && !s_isQuitting && !Application.isQuitting)
            {
                var host = new SceneObject(HostName);
                s_instance = host.AddComponent<MeshLoader>();
                DontDestroyOnLoad(host);
            }
            return s_instance.IsAlive() ? s_instance : null;
        }
    }

    /// <summary>Set when an operation is let go of: the next turn between loads frees unused assets.</summary>
    public static bool UnloadUnusedAssetsFlag { get => s_unloadUnusedAssetsFlag; set => s_unloadUnusedAssetsFlag = value; }

    /// <summary>Operations waiting or running.</summary>
    public List<MeshLoadOperation> ActiveOperations { get; set; } = [];

    /// <summary>Every operation made, by GUID, held weakly.</summary>
    public Dictionary<string, WeakReference> CachedOperations { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Starts freeing unused assets in place of the engine's own freeing, giving what to wait on.</summary>
    public Func<object?>? OnUnloadUnusedAssets { get; set; }

    public static void UnloadUnusedAssets() => UnloadUnusedAssetsFlag = true;

    /// <summary>A fresh world: forgets the quitting state and the loader.</summary>
    private static void Forget()
    {
        s_isQuitting = false;
        s_instance = null;
        s_unloadUnusedAssetsFlag = false;
    }

    public MeshLoadOperation Load(string guid) => Load(guid, 0);

    /// <summary>
    /// The operation for the GUID, queued unless it already holds its asset. Asking again raises its priority to the
    /// larger one and makes it the latest request; a cancelled operation, or one whose load failed, is queued anew.
    /// </summary>
    public MeshLoadOperation Load(string guid, int priority)
    {
        ArgumentNullException.ThrowIfNull(guid);
        float now = Time.realtimeSinceStartup;
        var operation = Find(guid);
        if (operation != null)
        {
            operation.Priority = Math.Max(operation.Priority, priority);
            operation.Timestamp = now;
        }
        else
        {
            operation = new MeshLoadOperation(guid, this, priority, now);
            CachedOperations[guid] = new WeakReference(operation);
        }
        if (operation.HasAsset)
        {
            operation.State = MeshLoadOperationState.Done;
            return operation;
        }
        // Done without an asset is a failed load: try it again rather than hand out the failure for good.
        if (operation.State is MeshLoadOperationState.Cancelled or MeshLoadOperationState.Done)
        {
            operation.State = MeshLoadOperationState.Unknown;
        }
        if (!ActiveOperations.Contains(operation)) ActiveOperations.Add(operation);
        return operation;
    }

    /// <summary>The living operation of the GUID, or null; a dead cache entry is dropped.</summary>
    public MeshLoadOperation? Find(string guid)
    {
        if (!CachedOperations.TryGetValue(guid, out var reference)) return null;
        var target = reference.Target;
        if (target == null)
        {
            CachedOperations.Remove(guid);
            return null;
        }
        return target as MeshLoadOperation;
    }

    /// <summary>Every waiting or running load is cancelled; a running one's result is dropped when it arrives.</summary>
    public void CancelAllLoadOperations()
    {
        foreach (var operation in ActiveOperations)
        {
            if (operation.State != MeshLoadOperationState.Done) operation.State = MeshLoadOperationState.Cancelled;
        }
    }

    protected override void Start() => StartCoroutine(Serve());

    protected override void OnApplicationQuit() => s_isQuitting = true;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    private IEnumerator Serve()
    {
        while (true)
        {
            object? wait = null;
            if (ActiveOperations.Count > 0)
            {
                CleanUp();
                ActiveOperations.Sort();
                if (ActiveOperations.Count > 0) wait = ActiveOperations[0].Run();
            }
            yield return wait;
            CleanUp();
            if (UnloadUnusedAssetsFlag)
            {
                PurgeCache();
                yield return OnUnloadUnusedAssets != null ? OnUnloadUnusedAssets() : Resources.UnloadUnusedAssets();
                UnloadUnusedAssetsFlag = false;
            }
        }
    }

    private void CleanUp()
    {
        for (int i = ActiveOperations.Count - 1; i >= 0; i--)
        {
            var operation = ActiveOperations[i];
            if (operation.HasAsset)
            {
                operation.State = MeshLoadOperationState.Done;
                ActiveOperations.RemoveAt(i);
            }
            else if (operation.State is MeshLoadOperationState.Done or MeshLoadOperationState.Cancelled)
            {
                ActiveOperations.RemoveAt(i);
            }
        }
    }

    private void PurgeCache()
    {
        List<string>? dead = null;
        foreach (var (guid, reference) in CachedOperations)
        {
            if (reference.Target is not MeshLoadOperation) (dead ??= []).Add(guid);
        }
        if (dead == null) return;
        foreach (string guid in dead) CachedOperations.Remove(guid);
    }
}
