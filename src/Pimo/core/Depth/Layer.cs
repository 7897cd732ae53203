using Engine;
using Engine.Hosting;

namespace PimoCore.Depth;

/// <summary>
/// A node of a depth-layer tree. A layer's child layers are stacked in list order towards the camera, each taking
/// as much depth as its own subtree needs, so a tree lies front to back in depth-first order with no two layers at
/// one depth. Moving, inserting or removing a layer shifts the later layers, grows or shrinks the thickness of every
/// ancestor, and every layer whose depth changed raises <see cref="OnDepthDidChange"/>.
/// </summary>
/// <remarks>
/// A layer's <see cref="Rank"/> is its distance from the root towards the camera in steps of <see cref="Spacing"/>:
/// touch priority and front-to-back comparisons use it. The layer also orders layers by their objects' sibling
/// order (<see cref="Compare"/>).
/// </remarks>
public class Layer : ScriptComponent, IComparer<Layer>
{
    /// <summary>The least thickness of a layer, and the step of <see cref="Rank"/>.</summary>
    public const float Spacing = 0.125f;

    private const float RanksPerUnit = 1f / Spacing;

    /// <summary>Raised with the layer whose depth changed (also for each layer below a moved one).</summary>
    public event Action<Layer>? OnDepthDidChange;

    private static bool s_isLayerRegistrationDisabled;

    static Layer() => EngineRuntime.RegisterReset(static () => s_isLayerRegistrationDisabled = false);

    private List<Layer>? m_ChildList;
    private Dictionary<Layer, int>? m_ChildTable;
    private Layer? m_Parent;

    // Not stored with the scene: a tree is rebuilt from its objects, so a layer starts at 0 and reads as at least Spacing.
    private float m_Thickness;

    /// <summary>The direction towards the camera (the camera looks along +z).</summary>
    public static Vector3 Direction => new(0f, 0f, -1f);

    /// <summary>
    /// While true, layers neither register with their parent when they are enabled nor leave it when they are
    /// disabled or destroyed. One switch for every scene at once; explicit calls (<see cref="Add"/>,
    /// <see cref="Insert"/>, <see cref="Remove"/>, <see cref="RefreshTree(Layer)"/>) work regardless.
    /// </summary>
    public static bool IsLayerRegistrationDisabled
    {
        get => s_isLayerRegistrationDisabled;
        set => s_isLayerRegistrationDisabled = value;
    }

    private List<Layer> ChildList => m_ChildList ??= [];

    private Dictionary<Layer, int> ChildTable => m_ChildTable ??= new Dictionary<Layer, int>(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The stored parent if there is one; otherwise the layer on the object's direct parent object (none when that
    /// object has none, even if a further ancestor has one), kept for later calls. Setting it moves nothing.
    /// </summary>
    public Layer? Parent
    {
        get
        {
            if (m_Parent == null)
            {
                m_Parent = FindParent();
            }
            return m_Parent;
        }
        set => m_Parent = value;
    }

    /// <summary>The top of this layer's tree; a layer without a parent is its own root.</summary>
    public Layer Root
    {
        get
        {
            Layer layer = this;
            while (layer.Parent is { } parent)
            {
                layer = parent;
            }
            return layer;
        }
    }

    /// <summary>
    /// The distance towards the camera from the root of the tree, in steps of <see cref="Spacing"/>, rounded to
    /// the nearest step (halves to the even neighbour). A layer without a parent has rank 0.
    /// </summary>
    public int Rank
    {
        get
        {
            Layer root = Root;
            if (ReferenceEquals(root, this))
            {
                return 0;
            }
            float depth = Vector3.Dot(transform.position - root.transform.position, Direction);
            return Mathf.RoundToInt(RanksPerUnit * depth);
        }
    }

    /// <summary>The depth this layer's subtree occupies, at least <see cref="Spacing"/>. Setting it moves nothing.</summary>
    public float Thickness
    {
        get
        {
            m_Thickness = MathF.Max(Spacing, m_Thickness);
            return m_Thickness;
        }
        set => m_Thickness = value;
    }

    public Transform Transform => transform;

    public int ChildCount => m_ChildList?.Count ?? 0;

    /// <summary>A copy of the child layers, back to front.</summary>
    public Layer[] GetChildren() => ChildList.ToArray();

    public bool Contains(Layer? layer) => layer is not null && m_ChildTable != null && m_ChildTable.ContainsKey(layer);

    /// <summary>
    /// A child's index; for a layer that is not a child, where it would go among the children by its object's
    /// sibling order.
    /// </summary>
    public int IndexOf(Layer layer)
    {
        if (m_ChildTable != null && m_ChildTable.TryGetValue(layer, out int index))
        {
            return index;
        }
        List<Layer> children = ChildList;
        // Layers mostly arrive in sibling order (a scene waking, a tree being rebuilt): try the end first.
        if (children.Count == 0 || Compare(children[^1], layer) < 0)
        {
            return children.Count;
        }
        int found = children.BinarySearch(layer, this);
        return Math.Min(found < 0 ? ~found : found, children.Count);
    }

    public void Add(Layer layer) => Insert(ChildCount, layer);

    /// <summary>
    /// Makes <paramref name="layer"/> the child at <paramref name="index"/>, taking it from its current parent first
    /// (so moving a child of this layer leaves no gap). A negative index stands for its complement, as a binary
    /// search reports a missing item (-1 is the front); an index past the end appends. A layer cannot go under
    /// itself or under one of its own descendants: that is refused with a warning and nothing changes.
    /// </summary>
    public void Insert(int index, Layer layer)
    {
        if (layer == null || this == null)
        {
            return;
        }
        if (WouldContainItself(layer))
        {
            Debug.LogWarning($"The layer \"{layer.name}\" cannot go under \"{name}\": that is the layer itself or lies inside it.", this);
            return;
        }
        if (layer.Parent is { } oldParent)
        {
            oldParent.Remove(layer);
        }
        if (index < 0)
        {
            index = ~index;
        }
        index = Math.Min(index, ChildCount);

        int siblingIndex = GetInsertionSiblingIndex(index);
        layer.transform.SetParent(transform, true);
        layer.transform.SetSiblingIndex(siblingIndex);

        // Re-parenting can wake the layer (its old place was inactive), which registers it at the end: take it out again.
        RemoveChild(layer);
        InsertChild(index, layer);
        layer.m_Parent = this;
    }

    /// <summary>
    /// Takes a child out: its object goes to the scene root keeping its world position (and its depth), and the
    /// later children close the gap. Does nothing unless this layer is the given layer's parent.
    /// </summary>
    public void Remove(Layer layer)
    {
        if (layer == null || !ReferenceEquals(layer.Parent, this))
        {
            return;
        }
        layer.m_Parent = null;
        layer.transform.SetParent(null, true);
        RemoveChild(layer);
    }

    /// <summary>Orders two layers by their objects' sibling indices.</summary>
    public int Compare(Layer? a, Layer? b)
    {
        if (a is null || b is null)
        {
            return a is null ? (b is null ? 0 : -1) : 1;
        }
        return Math.Sign(a.transform.GetSiblingIndex() - b.transform.GetSiblingIndex());
    }

    /// <summary>
    /// Rebuilds the tree under <paramref name="root"/>: the root and every descendant on an active object, parents
    /// before their children and children in sibling order. The way to place many layers at once while
    /// <see cref="IsLayerRegistrationDisabled"/> is set.
    /// </summary>
    public static void RefreshTree(Layer root)
    {
        if (root == null)
        {
            return;
        }
        Transform[] transforms = root.transform.GetComponentsInChildren<Transform>();
        if (transforms.Length == 0 || !ReferenceEquals(transforms[0], root.transform))
        {
            // An inactive root is still rebuilt itself.
            transforms = [root.transform, .. transforms];
        }
        RefreshTree(transforms);
    }

    /// <summary>
    /// Rebuilds layers in the given order: each layer forgets its children, parent and thickness and registers with
    /// its parent layer again; any other object's local z is set to 0. Give parents before their descendants.
    /// </summary>
    public static void RefreshTree(Transform[] transforms)
    {
        foreach (Transform t in transforms)
        {
            if (t == null)
            {
                continue;
            }
            if (t.GetComponent<Layer>() is { } layer)
            {
                layer.ClearCachedFields();
                RegisterWithParent(layer.Parent, layer);
            }
            else
            {
                Vector3 p = t.localPosition;
                t.localPosition = new Vector3(p.x, p.y, 0f);
            }
        }
    }

    protected override void OnEnable()
    {
        if (s_isLayerRegistrationDisabled)
        {
            return;
        }
        ResetZScale();
        RegisterWithParent(Parent, this);
    }

    protected override void OnDisable()
    {
        if (!s_isLayerRegistrationDisabled)
        {
            DeregisterFromParent(Parent, this);
        }
    }

    protected override void OnDestroy()
    {
        if (!s_isLayerRegistrationDisabled)
        {
            DeregisterFromParent(Parent, this);
        }
    }

    private bool WouldContainItself(Layer layer)
    {
        if (ReferenceEquals(layer, this) || transform.IsChildOf(layer.transform))
        {
            return true;
        }
        // Stored parents can differ from the objects' hierarchy: walk them too, bounded against a loop set by hand.
        int steps = 0;
        for (Layer? up = Parent; up != null && steps < 4096; up = up.Parent, steps++)
        {
            if (ReferenceEquals(up, layer))
            {
                return true;
            }
        }
        return false;
    }

    private Layer? FindParent()
    {
        Transform? parent = transform.parent;
        return parent == null ? null : parent.GetComponent<Layer>();
    }

    private bool RegisterChild(Layer child)
    {
        if (Contains(child))
        {
            return false;
        }
        InsertChild(IndexOf(child), child);
        return true;
    }

    private static void RegisterWithParent(Layer? parent, Layer child)
    {
        if (parent != null)
        {
            parent.RegisterChild(child);
        }
    }

    private static void DeregisterFromParent(Layer? parent, Layer child)
    {
        if (parent != null)
        {
            parent.RemoveChild(child);
        }
    }

    private bool ChildExistsAt(int index) => index >= 0 && index < ChildCount;

    private Layer? GetChildAt(int index) => ChildExistsAt(index) ? ChildList[index] : null;

    private int GetInsertionSiblingIndex(int childIndex)
    {
        if (GetChildAt(childIndex - 1) is { } before)
        {
            return before.transform.GetSiblingIndex() + 1;
        }
        if (GetChildAt(childIndex) is { } at)
        {
            return at.transform.GetSiblingIndex();
        }
        return transform.childCount;
    }

    private void InsertChild(int index, Layer layer)
    {
        SetLocalDepth(layer, GetLocalDepthAt(index));
        ChildList.Insert(index, layer);
        ChildTable[layer] = index;
        ChangeThicknessAt(index, layer.Thickness, +1);
    }

    private void RemoveChild(Layer layer)
    {
        if (m_ChildTable == null || !m_ChildTable.TryGetValue(layer, out int index))
        {
            return;
        }
        ChangeThicknessAt(index, -layer.Thickness, -1);
        ChildList.RemoveAt(index);
        ChildTable.Remove(layer);
    }

    /// <summary>
    /// Shifts the children after <paramref name="index"/> by the thickness change (and their table entries by the
    /// index change), grows this layer by it, and passes it up so the later siblings at every level move too.
    /// </summary>
    private void ChangeThicknessAt(int index, float deltaThickness, int deltaIndex)
    {
        List<Layer> children = ChildList;
        for (int i = index + 1; i < children.Count; i++)
        {
            Layer child = children[i];
            ChildTable[child] += deltaIndex;
            ChangeLocalDepth(child, deltaThickness);
        }
        m_Thickness = Thickness + deltaThickness;
        if (Parent is { } parent)
        {
            parent.OnChildThicknessChange(this, deltaThickness);
        }
    }

    private void OnChildThicknessChange(Layer child, float deltaThickness)
    {
        if (m_ChildTable != null && m_ChildTable.TryGetValue(child, out int index))
        {
            ChangeThicknessAt(index, deltaThickness, 0);
        }
    }

    private static float GetLocalDepth(Layer layer) => Vector3.Dot(layer.transform.localPosition, Direction);

    private float GetLocalDepthAt(int index) => GetChildAt(index) is { } child ? GetLocalDepth(child) : Thickness;

    private static void SetLocalDepth(Layer layer, float value) => ChangeLocalDepth(layer, value - GetLocalDepth(layer));

    private static void ChangeLocalDepth(Layer layer, float delta)
    {
        layer.transform.localPosition += Direction * delta;
        NotifyDepthDidChange(layer);
    }

    /// <summary>A move carries the subtree with it: the layer announces it, then every layer below, in pre-order.</summary>
    private static void NotifyDepthDidChange(Layer layer)
    {
        layer.OnDepthDidChange?.Invoke(layer);
        if (layer.m_ChildList is not { } children)
        {
            return;
        }
        for (int i = 0; i < children.Count; i++)
        {
            NotifyDepthDidChange(children[i]);
        }
    }

    private void ResetZScale()
    {
        Vector3 s = transform.localScale;
        transform.localScale = new Vector3(s.x, s.y, 1f);
    }

    private void ClearCachedFields()
    {
        m_ChildList?.Clear();
        m_ChildTable?.Clear();
        m_Parent = null;
        m_Thickness = 0f;
    }
}
