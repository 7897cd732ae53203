using System.Collections;
using Engine.Scenes;

namespace Engine;

/// <summary>The coordinate space a transform operation works in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Position, rotation and scale of a scene object, and its place among its parent's children. World values are
/// cached and recomputed only after something above or at this transform changed.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Transform? _parent;
    internal readonly List<Transform> children = new();

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;

    // World cache. Invariant: a clean transform has a clean parent, so marking stops at a dirty one.
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Quaternion _worldRotation;

    protected internal Transform() { }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>The parent; setting it keeps the world pose (as <see cref="SetParent(Transform?, bool)"/> with true).</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Gives the list of children room for <paramref name="count"/>, so a holder that takes them in play (a pool
    /// handing out its copies) grows no list then.
    /// </summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"'{name}' has {children.Count} children; there is no child {index}.");
        return children[index];
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (or to the root of its scene), as the last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept and the local values change; without it the
    /// local values are kept. The tree's activity follows the new parent at once, with its callbacks.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // A destroyed object's whole tree is already dead; moving part of it under a live parent would leave a
        // dead child there for good, since the end of the frame only removes what is still under the destroyed root.
        if (isDestroyed)
            throw new InvalidOperationException($"'{name}' has been destroyed; it cannot be moved in the hierarchy.");
        if (newParent is not null)
        {
            if (ReferenceEquals(newParent, this) || newParent.IsChildOf(this))
                throw new InvalidOperationException($"'{name}' cannot become a child of itself or of its own descendant '{newParent.name}'.");
            if (newParent.isDestroyed)
                throw new InvalidOperationException($"'{name}' cannot be put under the destroyed object '{newParent.name}'.");
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Matrix4x4 worldMatrix = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldMatrix = localToWorldMatrix;
        }

        var so = sceneObject;
        var scene = so.scene;
        if (_parent is null) SceneRegistry.RemoveRoot(so);
        else _parent.children.Remove(this);

        _parent = newParent;
        if (newParent is null) SceneRegistry.AddRoot(so, scene);
        else newParent.children.Add(this);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = ScaleOf(worldMatrix, worldRot);
            }
            else
            {
                _localPosition = newParent.worldToLocalMatrix.MultiplyPoint3x4(worldPos);
                _localRotation = Quaternion.Inverse(newParent.rotation) * worldRot;
                _localScale = ScaleOf(newParent.worldToLocalMatrix * worldMatrix, _localRotation);
            }
        }
        MarkChanged();
        OnParentChanged();
        Lifecycle.HierarchyActivationChanged(so);
    }

    /// <summary>Called after the transform moved under another parent (layout rectangles re-place themselves).</summary>
    internal virtual void OnParentChanged() { }

    /// <summary>The scale along the axes of <paramref name="rot"/> that matrix <paramref name="m"/> applies.</summary>
    private static Vector3 ScaleOf(Matrix4x4 m, Quaternion rot) => new(
        Vector3.Dot(rot * Vector3.right, m.MultiplyVector(Vector3.right)),
        Vector3.Dot(rot * Vector3.up, m.MultiplyVector(Vector3.up)),
        Vector3.Dot(rot * Vector3.forward, m.MultiplyVector(Vector3.forward)));

    /// <summary>True when this is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Moves every child to the root of the scene, keeping its world pose.</summary>
    public void DetachChildren()
    {
        while (children.Count > 0) children[^1].SetParent(null, true);
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.children.IndexOf(this);
        return SceneRegistry.RootIndexOf(sceneObject);
    }

    /// <summary>Moves this transform to position <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null) Move(_parent.children, this, index);
        else SceneRegistry.SetRootIndex(sceneObject, index);
    }

    internal static void Move<T>(List<T> list, T item, int index) where T : class
    {
        int from = list.IndexOf(item);
        if (from < 0) return;
        index = Math.Clamp(index, 0, list.Count - 1);
        if (index == from) return;
        list.RemoveAt(from);
        list.Insert(index, item);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Sorts the children by name with the platform's default text comparison (culture-aware, current culture)
    /// unless a comparer is given; the sort is stable.
    /// </summary>
    public void SortChildrenByName(StringComparer? comparer = null)
    {
        comparer ??= StringComparer.CurrentCulture;
        SortChildren((a, b) => comparer.Compare(a.name, b.name));
    }

    /// <summary>Reorders the children with a stable sort.</summary>
    public void SortChildren(Comparison<Transform> comparison)
    {
        var sorted = children.Select((t, i) => (t, i)).ToList();
        sorted.Sort((a, b) =>
        {
            int c = comparison(a.t, b.t);
            return c != 0 ? c : a.i.CompareTo(b.i);
        });
        children.Clear();
        foreach (var (t, _) in sorted) children.Add(t);
    }

    /// <summary>
    /// The descendant at a path of child names separated by '/' ("Meshes/Confirm"), inactive ones included;
    /// the first child of each name is taken. Null when there is none.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (!c.isDestroyed && c.name == part)
                {
                    next = c;
                    break;
                }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Enumerates the children in sibling order (live: reordering during the loop shows).</summary>
    public ChildEnumerator GetEnumerator() => new(this);

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct ChildEnumerator : IEnumerator<Transform>
    {
        private readonly Transform _owner;
        private int _i;

        internal ChildEnumerator(Transform owner)
        {
            _owner = owner;
            _i = -1;
        }

        public Transform Current => _owner.children[_i];
        object IEnumerator.Current => Current;
        public bool MoveNext() => ++_i < _owner.children.Count;
        public void Reset() => _i = -1;
        public void Dispose() { }
    }

    internal void DetachForDestroy()
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Undoes the links inside a destroyed tree, once its callbacks have run: a reference someone kept to one of its
    /// parts (a marker, a child's renderer) then holds that part alone, not the whole tree it was destroyed with.
    /// </summary>
    internal void UnlinkDestroyedTree()
    {
        foreach (var child in children)
        {
            child.UnlinkDestroyedTree();
            child._parent = null;
        }
        children.Clear();
    }

    // ---------------------------------------------------------------- local pose

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // Change stamps for hasChanged: a pose change stamps the transform that changed with the next tick of one
    // clock; a transform has changed when it or an ancestor was stamped after its flag was last cleared. Reading
    // walks up the parents instead of pushing the flag down the tree on every write.
    private static long s_changeClock;
    private long _changedAt = ++s_changeClock;
    private long _clearedAt;

    /// <summary>
    /// Told when the world pose of this transform changes (its own write, a parent's, or re-parenting), once until
    /// the watcher reads the pose again; a system that mirrors poses visits only what it is told about.
    /// </summary>
    internal ITransformWatcher? watcher;

    /// <summary>The change clock's latest tick, for a later <see cref="ChangedSince"/>.</summary>
    internal static long changeClock => s_changeClock;

    /// <summary>Whether the pose of this transform or of an ancestor changed (re-parenting counts) after <paramref name="tick"/>.</summary>
    internal bool ChangedSince(long tick)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t._changedAt > tick) return true;
        return false;
    }

    /// <summary>
    /// True when the pose of this transform or of an ancestor changed (re-parenting counts) since it was last
    /// set to false; clear it yourself.
    /// </summary>
    public bool hasChanged
    {
        get => ChangedSince(_clearedAt);
        set
        {
            if (value) _changedAt = ++s_changeClock;
            else _clearedAt = s_changeClock;
        }
    }

    // ---------------------------------------------------------------- world pose

    public Vector3 position
    {
        get
        {
            if (_parent is null) return _localPosition;
            return _parent.localToWorldMatrix.MultiplyPoint3x4(_localPosition);
        }
        set => localPosition = _parent is null ? value : _parent.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            EnsureWorld();
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale along this transform's own axes (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            return ScaleOf(localToWorldMatrix, rotation);
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                _worldToLocal = _localToWorld.inverse;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = _parent.localToWorldMatrix * local;
            _worldRotation = _parent.rotation * _localRotation;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    private void MarkChanged()
    {
        _changedAt = ++s_changeClock;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        // A clean transform has a clean parent, so a dirty one was already reported when it became dirty and
        // its watcher has not read it since: stopping at a dirty transform loses no report.
        watcher?.PoseChanged();
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    // ---------------------------------------------------------------- conversions

    /// <summary>A point from local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => localToWorldMatrix.MultiplyPoint3x4(point);

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 point) => worldToLocalMatrix.MultiplyPoint3x4(point);

    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    /// <summary>A vector from local to world space: rotated and scaled, not moved.</summary>
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);

    public Vector3 TransformVector(float x, float y, float z) => TransformVector(new Vector3(x, y, z));

    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    public Vector3 InverseTransformVector(float x, float y, float z) => InverseTransformVector(new Vector3(x, y, z));

    /// <summary>A direction from local to world space: rotated only, so its length is kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));

    // ---------------------------------------------------------------- moving

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Moves by a translation given in the space of <paramref name="relativeTo"/> (world when null).</summary>
    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        if (relativeTo is null) position += translation;
        else position += relativeTo.TransformDirection(translation);
    }

    /// <summary>Rotates by Euler angles (z, then x, then y) about local or world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>Rotates about a world axis through a world point, turning the position and the rotation.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    /// <summary>Turns so that forward points at the target, with up towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = localRotation;
        MarkChanged();
    }

    // ---------------------------------------------------------------- replacement by a derived transform

    /// <summary>
    /// Puts a transform of a derived type (a layout rectangle, say) in place of the object's transform, keeping
    /// pose, parent, children and sibling index.
    /// </summary>
    internal static Transform Replace(SceneObject so, Type type)
    {
        var old = so.transform;
        if (old.GetType() == type) return old;
        if (!old.GetType().IsAssignableFrom(type))
            throw new InvalidOperationException($"'{so.name}' already has a {old.GetType().Name}; it cannot become a {type.Name}.");
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.sceneObject = so;
        t._localPosition = old._localPosition;
        t._localRotation = old._localRotation;
        t._localScale = old._localScale;
        t._parent = old._parent;
        t.children.AddRange(old.children);
        foreach (var c in t.children) c._parent = t;
        if (old._parent is not null) old._parent.children[old._parent.children.IndexOf(old)] = t;
        so.ReplaceTransform(t);
        old.children.Clear();
        old._parent = null;
        t.watcher = old.watcher;
        old.watcher = null;
        t.watcher?.PoseChanged();
        old.isDestroyed = true;
        old.isRemoved = true;
        t.Refresh();
        return t;
    }
}
