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
/// out. Handed-out copies are children of the pool object, listed oldest first. A pool that grows may keep copies
/// made ahead (<see cref="Reserve"/>) under a second deactivated holder ("Reserve"), out of play until a grow takes one.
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

    /// <summary>The deactivated holder of the copies made ahead for growing, or null when none were made.</summary>
    public Transform? ReservePool { get; private set; }

    /// <summary>How many copies made ahead are left for growing.</summary>
    public int ReserveCount => ReservePool != null ? ReservePool.childCount : 0;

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
        AddSpareNodes(PoolSize);
        RoomForHandedOut();
    }

    /// <summary>
    /// Makes <paramref name="count"/> copies of <paramref name="template"/> ahead for a pool that grows, so that growing
    /// in play copies nothing: they wait out of play (no body in the physics world, no callbacks) under their own
    /// deactivated holder, and a grow moves the next one into the idle copies in place of a new copy. Taken in turn,
    /// each is named and numbered as the copy it stands for; the draw a grow makes among the handed-out copies is made
    /// as before.
    /// </summary>
    public void Reserve(SceneObject template, int count)
    {
        if (InactivePool is null) throw new InvalidOperationException("The pool is not initialised.");
        if (ReservePool is null)
        {
            var holder = new SceneObject("Reserve");
            holder.transform.SetParent(Node, false);
            holder.SetActive(false);
            ReservePool = holder.transform;
        }
        // The last child is taken first, so it has the lowest number; later ones go in front.
        int next = PoolSize + ReservePool.childCount;
        for (int i = 0; i < count; i++)
        {
            AddTemplateToPool(template, next + i);
            var copy = InactivePool.GetChild(InactivePool.childCount - 1);
            copy.SetParent(ReservePool, false);
            copy.SetAsFirstSibling();
        }
        AddSpareNodes(count);
        RoomForHandedOut();
    }

    // Copies handed out are children of the pool's own object, beside its two holders: it has room for them all.
    private void RoomForHandedOut() => Node.ReserveChildren(2 + PoolSize + (ReservePool?.childCount ?? 0));

    // Nodes for the active list made with the pool, so its first hand-outs make none either.
    private void AddSpareNodes(int count)
    {
        for (int i = 0; i < count; i++) _spareNodes.Push(new LinkedListNode<Transform>(null!));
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
                        if (TakeFromReserve(node.Value)) return true;
                        AddTemplateToPool(node.Value.sceneObject, PoolSize);
                        PoolSize++;
                    }
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Moves the next copy made ahead into the idle copies, set up as a copy of <paramref name="like"/> would be (see
    /// <see cref="CopyState"/>); false when none is left.
    /// </summary>
    private bool TakeFromReserve(Transform like)
    {
        if (ReservePool == null || ReservePool.childCount == 0 || InactivePool is null) return false;
        var copy = ReservePool.GetChild(ReservePool.childCount - 1);
        copy.SetParent(InactivePool, false);
        copy.localPosition = like.localPosition;
        copy.localRotation = like.localRotation;
        copy.localScale = like.localScale;
        CopyState(like, copy);
        PoolSize++;
        return true;
    }

    // The components of the two objects CopyState compares, kept for the next grow.
    private readonly List<Component> _fromComponents = [];
    private readonly List<Component> _toComponents = [];

    /// <summary>
    /// What a copy of a handed-out instance takes from it that a fresh copy of the template lacks, object by object
    /// down both trees (while they match): whether each object is switched on and its layer, whether each component
    /// is enabled, a body's type and simulation and a collider's trigger. An instance switched on goes into play at
    /// once when it is handed out (at its old place, then moved), one switched off only when its caller switches it on.
    /// </summary>
    private void CopyState(Transform from, Transform to)
    {
        to.sceneObject.layer = from.sceneObject.layer;
        to.sceneObject.SetActive(from.sceneObject.activeSelf);
        from.sceneObject.GetComponents(_fromComponents);
        to.sceneObject.GetComponents(_toComponents);
        for (int i = 0; i < _fromComponents.Count && i < _toComponents.Count; i++)
        {
            var (a, b) = (_fromComponents[i], _toComponents[i]);
            if (a.GetType() != b.GetType()) break;
            if (a is Behaviour fromBehaviour && b is Behaviour toBehaviour) toBehaviour.enabled = fromBehaviour.enabled;
            if (a is Engine.Physics2D.Rigidbody2D fromBody && b is Engine.Physics2D.Rigidbody2D toBody)
            {
                toBody.bodyType = fromBody.bodyType;
                toBody.simulated = fromBody.simulated;
            }
            if (a is Engine.Physics2D.Collider2D fromCollider && b is Engine.Physics2D.Collider2D toCollider) toCollider.isTrigger = fromCollider.isTrigger;
        }
        _fromComponents.Clear();
        _toComponents.Clear();
        if (from.childCount != to.childCount) return;
        for (int i = 0; i < from.childCount; i++) CopyState(from.GetChild(i), to.GetChild(i));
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
