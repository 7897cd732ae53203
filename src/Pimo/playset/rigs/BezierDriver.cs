#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Bezier;
using PimoPlayset.Core;

namespace PimoPlayset.Rigs;

/// <summary>
/// The part driver of a soft limb: each rig update it refreshes the limb's curve from where its control points stand
/// (bodies moved by drivers of higher priority at this update's places), then tells the limb's dock, whose anchors
/// follow at once. A preview mesh used while authoring is hidden at run time.
/// </summary>
public class BezierDriver : RigPartDriver
{
    [SerializeField] private BezierDock? m_BezierDock;
    [SerializeField] private BezierRenderer? m_BezierRenderer;
    [SerializeField] private int m_DriverPriority;
    [SerializeField] private SceneObject? m_EditorMeshObject;

    public BezierDock? BezierDock { get => m_BezierDock; set => m_BezierDock = value; }

    public BezierRenderer? BezierRenderer { get => m_BezierRenderer; set => m_BezierRenderer = value; }

    public SceneObject? EditorMeshObject { get => m_EditorMeshObject; set => m_EditorMeshObject = value; }

    /// <summary>Higher first. A new value re-places the driver in its rig (only while enabled and active).</summary>
    public int DriverPriority
    {
        get => m_DriverPriority;
        set => ChangePriority(ref m_DriverPriority, value);
    }

    protected override int Priority => m_DriverPriority;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_EditorMeshObject != null) m_EditorMeshObject.SetActive(false);
    }

    public override void UpdateDriver()
    {
        if (m_BezierRenderer != null) m_BezierRenderer.ManualUpdate();
        if (m_BezierDock != null) m_BezierDock.NotifyDidUpdate();
    }
}

/// <summary>The dock of a soft limb: it answers points of the limb's curve and tells its anchors after each refresh.</summary>
public class BezierDock : ScriptComponent
{
    [SerializeField] private BezierRenderer? m_BezierRenderer;

    public event Action<BezierDock>? OnDidUpdate;

    public BezierRenderer? BezierRenderer { get => m_BezierRenderer; set => m_BezierRenderer = value; }

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public Transform Transform => transform;

    /// <summary>The curve's point at a parameter, in the renderer's local space (zero without a renderer).</summary>
    public Vector2 GetBezierPoint(float progress)
    {
        if (m_BezierRenderer == null) return Vector2.zero;
        Vector3 p = m_BezierRenderer.PointAt(progress);
        return new Vector2(p.x, p.y);
    }

    public void UpdateDock() => NotifyDidUpdate();

    public void NotifyDidUpdate() => OnDidUpdate?.Invoke(this);
}

/// <summary>
/// Keeps a body on a soft limb at a fixed curve parameter (a hand at the end of an arm), optionally turned along the
/// curve: by the rotation amount's share of the tangent's angle, between 0 and 90 degrees whichever way the curve
/// runs, or between 90 and 180 when inverted.
/// </summary>
[RequireComponent(typeof(Moveable))]
public class BezierAnchor : ScriptComponent, IMoveable
{
    [SerializeField] private BezierDock? m_Dock;
    [SerializeField] private float m_CurveProgress;
    [SerializeField] private bool m_InvertedRotation;
    [SerializeField] private float m_RotationAmount;

    private Moveable? m_Moveable;
    private Rotatable? m_Rotatable;
    private bool _rotatableLooked;
    private BezierDock? _subscribed;

    public event Action<BezierAnchor>? OnDidApplyAnchor;

    /// <summary>The limb it follows; a new one moves the subscription while the anchor is enabled.</summary>
    public BezierDock? Dock
    {
        get => m_Dock;
        set
        {
            if (value == m_Dock) return;
            Unsubscribe();
            m_Dock = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    /// <summary>The curve parameter of the anchored point (0 the start, 1 the end; not a share of the length).</summary>
    public float CurveProgress { get => m_CurveProgress; set => m_CurveProgress = value; }

    public bool InvertedRotation { get => m_InvertedRotation; set => m_InvertedRotation = value; }

    /// <summary>The share and sign of the tangent's angle the body takes (designer data; set in code by the rig builders).</summary>
    public float RotationAmount { get => m_RotationAmount; internal set => m_RotationAmount = value; }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public Rotatable? Rotatable
    {
        get
        {
            if (m_Rotatable == null && !_rotatableLooked)
            {
                _rotatableLooked = true;
                m_Rotatable = GetComponent<Rotatable>();
            }
            return m_Rotatable;
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Puts the body on the curve point (turned along the curve when it can turn), then tells the listeners.</summary>
    public void ApplyAnchor()
    {
        if (m_Dock != null && m_Dock.BezierRenderer is { } curve && Moveable is { } body)
        {
            Vector2 local = m_Dock.GetBezierPoint(m_CurveProgress);
            Vector3 target = m_Dock.Transform.TransformPoint(new Vector3(local.x, local.y, 0f));
            body.Velocity = new Vector2(target.x, target.y) - body.Position;
            body.ApplyVelocity();
            if (Rotatable is { } turning)
            {
                Vector3 tangent = curve.TangentAt(m_CurveProgress);
                float x = MathF.Abs(tangent.x) * (m_InvertedRotation ? -1f : 1f);
                float angle = MathF.Atan2(tangent.y, x);
                float sign = m_RotationAmount < 0f ? -1f : 1f;
                turning.GlobalDegrees = MathF.Abs(angle * m_RotationAmount * Mathf.Rad2Deg) * sign;
            }
        }
        OnDidApplyAnchor?.Invoke(this);
    }

    private void OnDockDidUpdate(BezierDock dock) => ApplyAnchor();

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Dock == null) return;
        m_Dock.OnDidUpdate += OnDockDidUpdate;
        _subscribed = m_Dock;
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnDidUpdate -= OnDockDidUpdate;
        _subscribed = null;
    }
}
