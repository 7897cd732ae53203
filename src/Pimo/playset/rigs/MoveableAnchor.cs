using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs;

/// <summary>
/// Hangs its body on a dock: captures once where on the dock the body is, then on each dock update moves the body
/// toward that point (by setting its velocity, so its acceleration notices fire) and, by the tracking shares, turns and
/// scales it with the dock.
/// </summary>
[RequireComponent(typeof(Moveable))]
public sealed class MoveableAnchor : ScriptComponent, IDockableAnchor
{
    [SerializeField] private MoveableDock? m_Dock;
    [SerializeField] private float m_PositionTracking;
    [SerializeField] private float m_RotationTracking;
    [SerializeField] private float m_ScaleTracking;

    private Moveable? m_Moveable;
    private MoveableDock? _subscribed;

    public event Action<IAnchor>? OnDidApplyAnchor;

    public Vector2 AnchorPoint { get; set; }

    public Quaternion AnchorRotation { get; set; } = Quaternion.identity;

    public Vector2 AnchorScale { get; set; } = Vector2.one;

    public bool DidSetAnchorPoint { get; set; }

    internal Quaternion DockRotation { get; set; } = Quaternion.identity;

    internal Vector2 DockScale { get; set; } = Vector2.one;

    public float PositionTracking
    {
        get => m_PositionTracking;
        set => m_PositionTracking = value;
    }

    public float RotationTracking
    {
        get => m_RotationTracking;
        set => m_RotationTracking = value;
    }

    public float ScaleTracking
    {
        get => m_ScaleTracking;
        set => m_ScaleTracking = value;
    }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    IDock? IAnchor.Dock => Dock;

    /// <summary>
    /// The dock it follows. Only a <see cref="MoveableDock"/> is kept (anything else counts as none). A new dock keeps
    /// the captured point; no dock leaves the anchor disabled.
    /// </summary>
    public MoveableDock? Dock
    {
        get => m_Dock;
        set
        {
            if (value == null) value = null;
            if (value == m_Dock) return;
            bool wasEnabled = enabled;
            enabled = false;
            m_Dock = value;
            if (wasEnabled) enabled = value != null;
        }
    }

    /// <summary>Hangs the anchor on a dock (a character slot does so): one that is not a <see cref="MoveableDock"/> counts as none.</summary>
    public void SetDock(IDock? dock) => Dock = dock as MoveableDock;

    protected override void Reset() => m_PositionTracking = 1f;

    protected override void OnEnable()
    {
        ResetAnchor(false);
        Unsubscribe();
        if (m_Dock == null) return;
        m_Dock.OnDidUpdate += OnDockDidUpdate;
        _subscribed = m_Dock;
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Captures where on the dock the body is, once (again only when forced).</summary>
    public void ResetAnchor(bool force)
    {
        if (m_Dock == null || (DidSetAnchorPoint && !force) || Moveable is not { } body) return;
        AnchorPoint = m_Dock.InverseTransformPoint(body.Position);
        AnchorRotation = body.transform.rotation;
        Vector3 s = body.transform.localScale;
        AnchorScale = new Vector2(s.x, s.y);
        DockRotation = m_Dock.Rotation;
        var dockScale = m_Dock.Scale;
        if (dockScale.x == 0f || dockScale.y == 0f)
        {
            // A flat dock has no scale to follow; its later scaling is measured from 1 rather than divided by 0.
            Debug.LogWarning($"[MoveableAnchor] The dock {m_Dock.name} has a scale of 0 when {name} is anchored; its scale is not followed from there.", this);
            dockScale = new Vector2(dockScale.x == 0f ? 1f : dockScale.x, dockScale.y == 0f ? 1f : dockScale.y);
        }
        DockScale = dockScale;
        DidSetAnchorPoint = true;
    }

    /// <summary>Follows the dock (when there is one), then tells the anchor's listeners.</summary>
    public void ApplyAnchor()
    {
        if (m_Dock != null && Moveable is { } body)
        {
            Vector2 target = m_Dock.TransformPoint(AnchorPoint);
            body.Velocity = (target - body.Position) * m_PositionTracking;
            body.ApplyVelocity();
            if (m_RotationTracking > 0f)
            {
                var turn = Quaternion.Inverse(DockRotation) * m_Dock.Rotation;
                var partial = Quaternion.Lerp(Quaternion.identity, turn, Mathf.Clamp01(m_RotationTracking));
                body.transform.rotation = AnchorRotation * partial;
            }
            if (m_ScaleTracking > 0f)
            {
                float t = Mathf.Clamp01(m_ScaleTracking);
                var dockScale = m_Dock.Scale;
                float x = (1f + (dockScale.x / DockScale.x - 1f) * t) * AnchorScale.x;
                float y = (1f + (dockScale.y / DockScale.y - 1f) * t) * AnchorScale.y;
                body.transform.localScale = new Vector3(x, y, 1f);
            }
        }
        OnDidApplyAnchor?.Invoke(this);
    }

    private void OnDockDidUpdate(IDock dock) => ApplyAnchor();

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnDidUpdate -= OnDockDidUpdate;
        _subscribed = null;
    }
}
