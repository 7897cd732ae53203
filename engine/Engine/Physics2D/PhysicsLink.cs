namespace Engine.Physics2D;

/// <summary>
/// The 2D physics' hold on one scene object: the body and the colliders that live on it. The object's transform
/// tells it when the object moves (by itself, with a parent, or to another parent) and when its layer changes,
/// and the world then looks at just these members before the next step or query.
/// </summary>
internal sealed class PhysicsLink : ITransformWatcher
{
    private SceneObject _sceneObject = null!;
    private Rigidbody2D? _body;
    private readonly List<Collider2D> _colliders = new(1);

    /// <summary>Waiting in the world's list of moved objects.</summary>
    internal bool pending;

    /// <summary>A link not yet on any object: a body or collider makes one with itself, for the object it joins first.</summary>
    internal PhysicsLink() { }

    internal Rigidbody2D? body => _body;

    internal List<Collider2D> colliders => _colliders;

    internal Transform transform => _sceneObject.transform;

    public void PoseChanged()
    {
        // A body writing its own pose back after a step moves nothing of itself that the world must look at
        // again; its children are told through their own links.
        if (pending || ReferenceEquals(PhysicsWorld2D.writingBack, this)) return;
        pending = true;
        PhysicsWorld2D.Moved(this);
    }

    public void LayerChanged()
    {
        foreach (var c in _colliders) PhysicsWorld2D.Queue(c);
    }

    /// <summary>Joins the body to its object's link; <paramref name="spare"/> becomes that link if the object has none yet.</summary>
    internal static PhysicsLink Join(Rigidbody2D body, ref PhysicsLink? spare)
    {
        var link = Of(body.sceneObject, ref spare);
        link._body = body;
        return link;
    }

    /// <summary>Joins the collider to its object's link; <paramref name="spare"/> becomes that link if the object has none yet.</summary>
    internal static PhysicsLink Join(Collider2D collider, ref PhysicsLink? spare)
    {
        var link = Of(collider.sceneObject, ref spare);
        if (!link._colliders.Contains(collider)) link._colliders.Add(collider);
        return link;
    }

    internal void Leave(Rigidbody2D body)
    {
        if (ReferenceEquals(_body, body)) _body = null;
        DropIfEmpty();
    }

    internal void Leave(Collider2D collider)
    {
        _colliders.Remove(collider);
        DropIfEmpty();
    }

    private static PhysicsLink Of(SceneObject so, ref PhysicsLink? spare)
    {
        var t = so.transform;
        if (t.watcher is not PhysicsLink link)
        {
            link = spare ?? new PhysicsLink();
            spare = null;
            link._sceneObject = so;
            t.watcher = link;
        }
        // The pose may have changed before anyone watched it: the world reads it once now, and from then on the
        // transform reports every change.
        link.PoseChanged();
        return link;
    }

    private void DropIfEmpty()
    {
        if (_body is not null || _colliders.Count > 0) return;
        if (ReferenceEquals(_sceneObject.transform.watcher, this)) _sceneObject.transform.watcher = null;
    }
}
