#pragma warning disable CS0649 // written by scene data
using Engine;

namespace PimoPlayset.Parallax;

/// <summary>
/// A place in the unprojected parallax space of a playset world: a position and a depth, relative to the nearest
/// parallax transform above it. The scene's projector turns it into the transform's world position; moving a
/// parallax position re-projects the transform and every parallax transform below it, each by its own depth. A
/// transform whose projection already equals its position is neither moved nor told, and its children are not visited.
/// </summary>
public class ParallaxTransform : ScriptComponent
{
    [SerializeField] private float m_LocalParallaxDepth;
    [SerializeField] private Vector2 m_LocalParallaxPosition;
    [SerializeField] private ParallaxTransform? m_ParallaxParent;
    [SerializeField] private Transform? m_TransformParent;

    private ParallaxProjector? m_Projector;
    private HashSet<ParallaxTransform>? m_ParallaxChildren;
    private bool _parentKnown;

    public event Action<ParallaxTransform>? OnDidParallax;

    public Transform Transform => transform;

    /// <summary>The first parallax transform above this one; re-parenting keeps the parallax place and depth.</summary>
    public ParallaxTransform? ParallaxParent
    {
        get
        {
            var parent = transform.parent;
            if (_parentKnown && parent == m_TransformParent) return m_ParallaxParent;
            _parentKnown = true;
            m_TransformParent = parent;
            // Inactive parents count: a world is often built switched off and woken whole.
            ParallaxTransform? found = parent != null ? parent.GetComponentInParent<ParallaxTransform>(true) : null;
            if (ReferenceEquals(found, m_ParallaxParent)) return m_ParallaxParent;
            var previous = m_ParallaxParent;
            Vector2 point = previous != null ? previous.TransformParallaxPoint(m_LocalParallaxPosition) : m_LocalParallaxPosition;
            float depth = previous != null ? previous.TransformParallaxDepth(m_LocalParallaxDepth) : m_LocalParallaxDepth;
            previous?.m_ParallaxChildren?.Remove(this);
            m_ParallaxParent = found;
            if (isActiveAndEnabled && found != null) (found.m_ParallaxChildren ??= new HashSet<ParallaxTransform>()).Add(this);
            m_LocalParallaxPosition = found != null ? found.InverseTransformParallaxPoint(point) : point;
            m_LocalParallaxDepth = found != null ? found.InverseTransformParallaxDepth(depth) : depth;
            return m_ParallaxParent;
        }
    }

    public IReadOnlyCollection<ParallaxTransform> ParallaxChildren => m_ParallaxChildren ??= new HashSet<ParallaxTransform>();

    /// <summary>The first projector on this object or above it, active or not (looked up while missing).</summary>
    public ParallaxProjector? Projector
    {
        get
        {
            if (m_Projector == null) m_Projector = GetComponentInParent<ParallaxProjector>(true);
            return m_Projector;
        }
    }

    public Vector2 LocalParallaxPosition
    {
        get => m_LocalParallaxPosition;
        set => m_LocalParallaxPosition = value;
    }

    public float LocalParallaxDepth
    {
        get => m_LocalParallaxDepth;
        set => m_LocalParallaxDepth = value;
    }

    public Vector2 ParallaxPosition
    {
        get => ParallaxParent is { } parent ? parent.TransformParallaxPoint(m_LocalParallaxPosition) : m_LocalParallaxPosition;
        set => m_LocalParallaxPosition = ParallaxParent is { } parent ? parent.InverseTransformParallaxPoint(value) : value;
    }

    public float ParallaxDepth
    {
        get => ParallaxParent is { } parent ? parent.TransformParallaxDepth(m_LocalParallaxDepth) : m_LocalParallaxDepth;
        set => m_LocalParallaxDepth = ParallaxParent is { } parent ? parent.InverseTransformParallaxDepth(value) : value;
    }

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
        set
        {
            Vector3 p = transform.position;
            transform.position = new Vector3(value.x, value.y, p.z);
        }
    }

    public Vector2 LocalPosition
    {
        get
        {
            Vector3 p = transform.localPosition;
            return new Vector2(p.x, p.y);
        }
        set => transform.localPosition = new Vector3(value.x, value.y, transform.localPosition.z);
    }

    public float Depth
    {
        get => transform.position.z;
        set
        {
            Vector3 p = transform.position;
            transform.position = new Vector3(p.x, p.y, value);
        }
    }

    public float LocalDepth
    {
        get => transform.localPosition.z;
        set
        {
            Vector3 p = transform.localPosition;
            transform.localPosition = new Vector3(p.x, p.y, value);
        }
    }

    public Vector2 TransformParallaxPoint(Vector2 p) => ParallaxPosition + TransformVector(p);

    public Vector2 InverseTransformParallaxPoint(Vector2 p) => InverseTransformVector(p - ParallaxPosition);

    public Vector2 TransformVector(Vector2 v)
    {
        Vector3 w = transform.TransformVector(new Vector3(v.x, v.y, 0f));
        return new Vector2(w.x, w.y);
    }

    public Vector2 InverseTransformVector(Vector2 v)
    {
        Vector3 l = transform.InverseTransformVector(new Vector3(v.x, v.y, 0f));
        return new Vector2(l.x, l.y);
    }

    public float TransformParallaxDepth(float d) => ParallaxDepth + transform.TransformVector(new Vector3(0f, 0f, d)).z;

    public float InverseTransformParallaxDepth(float d) => transform.InverseTransformVector(new Vector3(0f, 0f, d - ParallaxDepth)).z;

    /// <summary>The projection of the parallax position: c + p × f / max(0.001, depth + f); the position itself without a projector.</summary>
    public Vector2 CalculatePosition()
    {
        if (Projector is not { } projector) return Position;
        return projector.ProjectPoint(ParallaxPosition, ParallaxDepth);
    }

    /// <summary>The parallax position that projects onto where the transform is now.</summary>
    public Vector2 CalculateParallaxPosition()
    {
        if (Projector is not { } projector) return Position;
        return projector.InverseProjectPoint(Position, ParallaxDepth);
    }

    public bool IsDirty() => (Position - CalculatePosition()).sqrMagnitude >= 1e-10f;

    /// <summary>Moves the transform onto its projection and then every child onto theirs; nothing when already there.</summary>
    public void ApplyParallaxPosition()
    {
        if (!IsDirty()) return;
        Position = CalculatePosition();
        OnDidParallax?.Invoke(this);
        if (m_ParallaxChildren == null) return;
        foreach (var child in m_ParallaxChildren) child.ApplyParallaxPosition();
    }

    /// <summary>Takes where the transform is now as its parallax place, and the same for every child.</summary>
    public void RefreshParallaxPosition()
    {
        if (IsDirty()) ParallaxPosition = CalculateParallaxPosition();
        if (m_ParallaxChildren == null) return;
        foreach (var child in m_ParallaxChildren) child.RefreshParallaxPosition();
    }

    public void RegisterWithParent(ParallaxTransform? parent)
    {
        if (parent != null) (parent.m_ParallaxChildren ??= new HashSet<ParallaxTransform>()).Add(this);
    }

    public void DeregisterFromParent(ParallaxTransform? parent) => parent?.m_ParallaxChildren?.Remove(this);

    protected override void Awake()
    {
        // Data written by scene files names its parents; code-made transforms find theirs on first use.
        _parentKnown = m_TransformParent != null && m_TransformParent == transform.parent;
    }

    protected override void OnEnable() => RegisterWithParent(ParallaxParent);

    protected override void OnDisable() => DeregisterFromParent(m_ParallaxParent);
}
