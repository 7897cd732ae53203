using Engine;

namespace PimoPlayset.Core;

/// <summary>
/// The moving body of the playset: a 2D point body on a scene object with a velocity kept in its parent's space
/// (distance per step). It moves only by explicit steps (<see cref="Move"/>, <see cref="ApplyVelocity"/>) and tells
/// its listeners of every displacement, change of velocity and change of parent. Bodies form their own tree along the
/// scene hierarchy: a body's notices are passed down to every body below it, because those move with it. Changes whose
/// squared world length is below 1e-10 are not reported, so bodies at rest stay silent. Only x and y move.
/// </summary>
public class Moveable : ScriptComponent, IMoveableProvider
{
    /// <summary>Squared world lengths below this are no change.</summary>
    public const float Tolerance = 1e-10f;

    [SerializeField] private Vector2 m_LocalVelocity;

    private HashSet<Moveable>? m_MoveableChildren;

    /// <summary>(the body, its world displacement).</summary>
    public event Action<Moveable, Vector2>? OnDidMove;

    /// <summary>(the body, its world change of velocity).</summary>
    public event Action<Moveable, Vector2>? OnDidAccelerate;

    /// <summary>(the body, the body that was re-parented).</summary>
    public event Action<Moveable, Moveable>? OnDidMoveInHierarchy;

    public Moveable? Value => this;

    /// <summary>The transform the body hung under when its links were last refreshed.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The nearest active body on the parent or above it, when the links were last refreshed; empty at the top.</summary>
    public Moveable? MoveableParent { get; private set; }

    /// <summary>The bodies that registered this one as their moveable parent (unordered).</summary>
    public IReadOnlyCollection<Moveable> MoveableChildren => m_MoveableChildren ??= new HashSet<Moveable>();

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
        set => Move(InverseTransformVector(value - Position));
    }

    public Vector2 LocalPosition
    {
        get
        {
            Vector3 p = transform.localPosition;
            return new Vector2(p.x, p.y);
        }
        set => Move(value - LocalPosition);
    }

    public Vector2 Velocity
    {
        get => TransformVector(m_LocalVelocity);
        set => Accelerate(InverseTransformVector(value - Velocity));
    }

    public Vector2 LocalVelocity
    {
        get => m_LocalVelocity;
        set => Accelerate(value - m_LocalVelocity);
    }

    /// <summary>The one way a body changes position: by a delta in its parent's space.</summary>
    public void Move(Vector2 localDelta)
    {
        var t = transform;
        Vector3 p = t.localPosition;
        t.localPosition = new Vector3(p.x + localDelta.x, p.y + localDelta.y, p.z);
        Vector2 w = TransformVector(localDelta);
        if (IsZero(w)) return;
        NotifyDidMove(w);
    }

    /// <summary>The one way a body changes velocity: by a delta in its parent's space.</summary>
    public void Accelerate(Vector2 localDelta)
    {
        m_LocalVelocity += localDelta;
        Vector2 w = TransformVector(localDelta);
        if (IsZero(w)) return;
        NotifyDidAccelerate(w);
    }

    /// <summary>One motion step: the local position advances by the local velocity.</summary>
    public void ApplyVelocity() => LocalPosition += m_LocalVelocity;

    /// <summary>A direction from the parent's space into world space (rotation and scale, no position).</summary>
    public Vector2 TransformVector(Vector2 v)
    {
        var parent = transform.parent;
        if (parent == null) return v;
        Vector3 w = parent.TransformVector(new Vector3(v.x, v.y, 0f));
        return new Vector2(w.x, w.y);
    }

    public Vector2 InverseTransformVector(Vector2 v)
    {
        var parent = transform.parent;
        if (parent == null) return v;
        Vector3 l = parent.InverseTransformVector(new Vector3(v.x, v.y, 0f));
        return new Vector2(l.x, l.y);
    }

    /// <summary>Re-parents the body keeping its world position and tells it and every body below it; the same parent does nothing.</summary>
    public void SetParent(Transform? parent)
    {
        // The transform's own parent counts too: a body that never woke (a pooled copy) has no links yet.
        if (parent == Parent && parent == transform.parent) return;
        transform.SetParent(parent, true);
        RefreshLinks();
        NotifyDidMoveInHierarchy(this);
    }

    /// <summary>Raises the acceleration notice on the body and below it without changing any velocity.</summary>
    public static void TriggerAccelerationEvent(Moveable? moveable, Vector2 acceleration)
    {
        if (moveable == null) return;
        moveable.NotifyDidAccelerate(acceleration);
    }

    protected override void OnEnable() => RefreshLinks();

    protected override void OnDisable()
    {
        // A reference test: a parent destroyed in the same frame still holds this body in its set.
        MoveableParent?.m_MoveableChildren?.Remove(this);
        MoveableParent = null;
    }

    private void RefreshLinks()
    {
        Parent = transform.parent;
        Moveable? found = Parent != null ? Parent.GetComponentInParent<Moveable>() : null;
        var previous = MoveableParent;
        if (ReferenceEquals(found, previous)) return;
        previous?.m_MoveableChildren?.Remove(this);
        MoveableParent = found;
        if (found != null) (found.m_MoveableChildren ??= new HashSet<Moveable>()).Add(this);
    }

    private static bool IsZero(Vector2 w) => w.x * w.x + w.y * w.y < Tolerance;

    private enum Notice { Move, Accelerate, MoveInHierarchy }

    private void NotifyDidMove(Vector2 w) => Notify(Notice.Move, w, this);

    private void NotifyDidAccelerate(Vector2 w) => Notify(Notice.Accelerate, w, this);

    private void NotifyDidMoveInHierarchy(Moveable root) => Notify(Notice.MoveInHierarchy, default, root);

    // Listeners may switch bodies below this one on or off (which changes the children set), so each notice walks a
    // copy of the set, borrowed from the shared pool (a steady frame allocates nothing), and skips a body that left
    // the set meanwhile.
    private void Notify(Notice notice, Vector2 w, Moveable root)
    {
        switch (notice)
        {
            case Notice.Move: OnDidMove?.Invoke(this, w); break;
            case Notice.Accelerate: OnDidAccelerate?.Invoke(this, w); break;
            default: OnDidMoveInHierarchy?.Invoke(this, root); break;
        }
        if (m_MoveableChildren == null || m_MoveableChildren.Count == 0) return;
        int n = m_MoveableChildren.Count;
        var children = ScratchArrays<Moveable>.Rent(n);
        m_MoveableChildren.CopyTo(children);
        try
        {
            for (int i = 0; i < n; i++)
                if (m_MoveableChildren.Contains(children[i])) children[i].Notify(notice, w, root);
        }
        finally
        {
            ScratchArrays<Moveable>.Return(children, n);
        }
    }
}
