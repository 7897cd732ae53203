#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs;

/// <summary>
/// The older anchor: on each update of its dock it puts its body on the point of the dock it was captured at (position
/// only). Unlike <see cref="MoveableAnchor"/> it captures that point afresh each time it is enabled or given a dock.
/// </summary>
[Obsolete("Use MoveableAnchor instead")]
[RequireComponent(typeof(Moveable))]
public sealed class PartAnchor : ScriptComponent, IAnchor
{
    [SerializeField] private ScriptComponent? m_Dock;

    private Moveable? m_Moveable;
    private IDock? _subscribed;

    public event Action<IAnchor>? OnDidApplyAnchor;

    /// <summary>The anchor's point in the dock's local space.</summary>
    public Vector2 AnchorPoint { get; set; }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    /// <summary>
    /// The dock it follows: only a component that is a dock is kept. A different dock moves the subscription and, while
    /// the anchor is enabled and active, captures the body's point on it.
    /// </summary>
    public IDock? Dock
    {
        get => m_Dock as IDock;
        set
        {
            var component = value as ScriptComponent;
            if (component == null) component = null;
            if (component == m_Dock) return;
            Unsubscribe();
            m_Dock = component;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Captures where on the dock the body is now (nothing without a dock).</summary>
    public void RefreshAnchorPoint()
    {
        if (Dock is not { } dock || Moveable is not { } body) return;
        Vector3 p = body.transform.position;
        Vector3 local = dock.Transform.InverseTransformPoint(new Vector3(p.x, p.y, 0f));
        AnchorPoint = new Vector2(local.x, local.y);
    }

    /// <summary>Puts the body on its point of the dock (when there is one), then tells the anchor's listeners.</summary>
    public void ApplyAnchor()
    {
        if (Dock is { } dock && Moveable is { } body)
        {
            Vector3 w = dock.Transform.TransformPoint(new Vector3(AnchorPoint.x, AnchorPoint.y, 0f));
            body.Velocity = new Vector2(w.x, w.y) - body.Position;
            body.ApplyVelocity();
        }
        OnDidApplyAnchor?.Invoke(this);
    }

    private void OnDockDidUpdate(IDock dock) => ApplyAnchor();

    private void Subscribe()
    {
        Unsubscribe();
        RefreshAnchorPoint();
        if (Dock is not { } dock) return;
        dock.OnDidUpdate += OnDockDidUpdate;
        _subscribed = dock;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnDidUpdate -= OnDockDidUpdate;
        _subscribed = null;
    }
}
