#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace PimoUtils;

/// <summary>A component on a pooled instance: told its pool, and able to hand its object back.</summary>
public interface IPooledObject
{
    SceneObjectPool SceneObjectPool { set; }

    void Destroy();
}

/// <summary>
/// A fixed number of copies of one or more templates, handed out at a position and taken back. Idle copies wait,
/// inactive, under a deactivated holder object ("Inactive Pool"); the last child of the holder is the next handed
/// out. Handed-out copies are children of the pool object, listed oldest first.
/// </summary>
public sealed class SceneObjectPool : ScriptComponent
{
    public enum ExhaustBehaviour
    {
        Ignore = 0,
        UseOldest = 1,
        Grow = 2,
    }

    private Transform? _transform;

    // Nodes of the active list taken out, kept for the next hand-out: a pool in steady use makes no garbage.
    private readonly Stack<LinkedListNode<Transform>> _spareNodes = new();

    public bool ApplyRandomScaling { get; set; }

    public ExhaustBehaviour ExhaustionBehaviour { get; set; }

    /// <summary>The range of the random scale: minimum in x, maximum in y.</summary>
    public Vector2 ScaleRange { get; set; }

    public int PoolSize { get; private set; }

    /// <summary>The handed-out instances, oldest first.</summary>
    public LinkedList<Transform>? ActivePool { get; private set; }

    /// <summary>The deactivated holder of the idle instances.</summary>
    public Transform? InactivePool { get; private set; }

    private Transform Node => _transform ??= transform;

    protected override void Awake()
    {
        ApplyRandomScaling = false;
        ExhaustionBehaviour = ExhaustBehaviour.UseOldest;
        ScaleRange = new Vector2(1f, 1f);
    }

    public static SceneObjectPool? Create(SceneObject template, int poolSize, Transform? parent = null) =>
        Create(template is null ? null : new List<SceneObject> { template }, poolSize, parent);

    /// <summary>A new pool object under the parent, filled with copies drawn from the templates.</summary>
    /// <exception cref="ArgumentException">The parent is null.</exception>
    public static SceneObjectPool? Create(IReadOnlyList<SceneObject>? templates, int poolSize, Transform? parent)
    {
        if (parent is null) throw new ArgumentException("The pool cannot be created because the parent is null.", nameof(parent));
        if (templates is null || templates.Count == 0)
        {
            Debug.LogError($"{nameof(SceneObjectPool)}: no template was given, so no pool was created.");
            return null;
        }
        string name = templates.Count == 1
            ? $"Pool - {templates[0].name}"
            : $"Random Pool - {templates[0].name} (+{templates.Count - 1} more)";
        var holder = new SceneObject(name);
        holder.transform.SetParent(parent, false);
        holder.transform.localPosition = Vector3.zero;
        var pool = holder.AddComponent<SceneObjectPool>();
        pool.Initialize(templates, poolSize);
        return pool;
    }

    /// <summary>Fills the pool once: the holder, the empty active list, and one copy per id, each of a random template.</summary>
    public void Initialize(IReadOnlyList<SceneObject> templates, int poolSize)
    {
        if (ActivePool is not null && InactivePool is not null) return;
        PoolSize = poolSize;
        var holder = new SceneObject("Inactive Pool");
        holder.transform.SetParent(Node, false);
        holder.SetActive(false);
        InactivePool = holder.transform;
        ActivePool = new LinkedList<Transform>();
        for (int id = 0; id < PoolSize; id++) AddTemplateToPool(templates[Engine.Random.Range(0, templates.Count)], id);
    }

    /// <summary>Adds one idle copy named "{name} (Pooled) #{id:D3}".</summary>
    public void AddTemplateToPool(SceneObject template, int id)
    {
        if (InactivePool is null) throw new InvalidOperationException("The pool is not initialised.");
        var copy = Instantiate(template, InactivePool, false);
        string name = template.name;
        int cut = name.IndexOf(" (Pooled)", StringComparison.Ordinal);
        if (cut >= 0) name = name[..cut];
        copy.name = $"{name} (Pooled) #{id:D3}";
        foreach (var pooled in copy.GetComponentsInChildren<IPooledObject>(true)) pooled.SceneObjectPool = this;
    }

    /// <summary>An instance moved to the world position and handed out, or null when the pool is exhausted.</summary>
    public SceneObject? Spawn(Vector3 position)
    {
        if (InactivePool is null || ActivePool is null) return null;
        if (InactivePool.childCount == 0 && !Replenish()) return null;
        if (InactivePool.childCount == 0) return null;
        var instance = InactivePool.GetChild(InactivePool.childCount - 1);
        instance.SetParent(Node, true);
        instance.position = position;
        if (_spareNodes.TryPop(out var spare))
        {
            spare.Value = instance;
            ActivePool.AddLast(spare);
        }
        else ActivePool.AddLast(instance);
        if (ApplyRandomScaling)
        {
            float s = Engine.Random.Range(ScaleRange.x, ScaleRange.y);
            instance.localScale = new Vector3(s, s, s);
        }
        return instance.sceneObject;
    }

    public SceneObject? Spawn(Vector3 position, Vector3 eulerAngles)
    {
        var instance = Spawn(position);
        if (instance is not null) instance.transform.rotation = Quaternion.Euler(eulerAngles);
        return instance;
    }

    private bool Replenish()
    {
        switch (ExhaustionBehaviour)
        {
            case ExhaustBehaviour.UseOldest:
                if (ActivePool!.First is { } oldest)
                {
                    var t = oldest.Value;
                    TakeOut(oldest);
                    t.SetParent(InactivePool, true);
                }
                return true;
            case ExhaustBehaviour.Grow:
                if (ActivePool!.Count > 0)
                {
                    int k = Engine.Random.Range(0, ActivePool.Count);
                    var node = ActivePool.First;
                    for (int i = 0; i < k; i++) node = node!.Next;
                    if (node!.Value != null)
                    {
                        AddTemplateToPool(node.Value.sceneObject, PoolSize);
                        PoolSize++;
                    }
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>Takes an instance back (also one that was not handed out).</summary>
    public void Destroy(SceneObject instance)
    {
        if (InactivePool is null) return;
        if (ActivePool?.Find(instance.transform) is { } node) TakeOut(node);
        instance.transform.SetParent(InactivePool, true);
    }

    /// <summary>Takes every handed-out instance back, newest first, so the oldest comes out first again.</summary>
    public void DestroyAll()
    {
        if (ActivePool is null || InactivePool is null) return;
        while (ActivePool.Last is { } newest)
        {
            var t = newest.Value;
            TakeOut(newest);
            t.SetParent(InactivePool, true);
        }
    }

    private void TakeOut(LinkedListNode<Transform> node)
    {
        ActivePool!.Remove(node);
        node.Value = null!;
        _spareNodes.Push(node);
    }

    /// <summary>Hands out or takes back instances until that many (at most the pool size) are out.</summary>
    public void SetActiveCount(int count)
    {
        if (ActivePool is null || InactivePool is null) return;
        count = Math.Min(count, PoolSize);
        while (ActivePool.Count < count)
            if (Spawn(Vector3.zero) is null) break;
        while (ActivePool.Count > Math.Max(count, 0)) Destroy(ActivePool.Last!.Value.sceneObject);
    }

    /// <summary>The index-th handed-out instance, oldest first, or null.</summary>
    public Transform? GetActiveAt(int index)
    {
        if (ActivePool is null || index < 0 || index >= ActivePool.Count) return null;
        var node = ActivePool.First;
        for (int i = 0; i < index; i++) node = node!.Next;
        return node!.Value;
    }
}

/// <summary>Hands its object back to its pool a set time after each enabling.</summary>
public sealed class SimplePooledObject : ScriptComponent, IPooledObject
{
    [SerializeField] private float m_MaxDuration;

    private SceneObjectPool? _pool;

    protected override void Reset() => m_MaxDuration = 1f;

    public float MaxDuration => m_MaxDuration;

    public SceneObjectPool SceneObjectPool
    {
        set => _pool = value;
    }

    protected override void OnEnable()
    {
        if (Application.isPlaying) Invoke(nameof(ReturnWhenDue), m_MaxDuration);
    }

    private void ReturnWhenDue() => Destroy();

    public void Destroy()
    {
        if (_pool != null) _pool.Destroy(sceneObject);
    }
}
