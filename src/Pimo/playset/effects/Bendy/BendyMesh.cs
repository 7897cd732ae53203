#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using Engine.Rendering;
using PimoPlayset.Core;

namespace PimoPlayset.Effects.Bendy;

/// <summary>
/// A mesh that bends in its shader: a point at local (x, y) turns about the local z axis by the bend amount times y
/// degrees (counter-clockwise for a positive amount). The amount goes to the renderer's "_Bend" property through a
/// per-renderer property block, only when its material has that property.
/// </summary>
public class BendyMesh : ScriptComponent
{
    public const string BendProperty = "_Bend";

    [SerializeField] private MeshRenderer? m_Renderer;

    private float m_BendAmount;
    private MaterialPropertyBlock? m_PropertyBlock;

    public int BendPropertyID { get; } = Shader.PropertyToID(BendProperty);

    public MeshRenderer? Renderer { get => m_Renderer; set => m_Renderer = value; }

    public Transform Transform => transform;

    /// <summary>Whether the bend reaches a renderer: one is set and its material has the bend property.</summary>
    public bool IsEnabled => m_Renderer != null && m_Renderer.sharedMaterial is { } material && material.HasProperty(BendPropertyID);

    /// <summary>Degrees of turn per unit of local height. A new value is applied; the same one writes nothing.</summary>
    public float BendAmount
    {
        get => m_BendAmount;
        set
        {
            if (value == m_BendAmount) return;
            m_BendAmount = value;
            ApplyBend(value);
        }
    }

    public void ApplyBend(float value)
    {
        if (!IsEnabled) return;
        if (m_PropertyBlock == null)
        {
            m_PropertyBlock = new MaterialPropertyBlock();
            m_Renderer!.GetPropertyBlock(m_PropertyBlock);
        }
        m_PropertyBlock.SetFloat(BendPropertyID, value);
        m_Renderer!.SetPropertyBlock(m_PropertyBlock);
    }
}

/// <summary>
/// The dock of a bent part: it bends points as the shader does, so the bodies anchored to it (an eye on a stalk, a hat
/// on a neck) follow the bent mesh in position, rotation and scale.
/// </summary>
public class BendyDock : ScriptComponent
{
    private const float Step = 0.01f;

    private BendyMesh? m_BendyMesh;

    public event Action<BendyDock>? OnDidUpdate;

    /// <summary>The bendy mesh on its own object, found on first use.</summary>
    public BendyMesh? BendyMesh => m_BendyMesh != null ? m_BendyMesh : m_BendyMesh = GetComponent<BendyMesh>();

    public Transform Transform => transform;

    private float BendAmount => BendyMesh is { } mesh ? mesh.BendAmount : 0f;

    /// <summary>The bend's turn at a local point: the bend amount times its height, in degrees about +z.</summary>
    public Quaternion GetRotationAt(Vector2 local) => Quaternion.AngleAxis(BendAmount * local.y, new Vector3(0f, 0f, 1f));

    public Quaternion GetInverseRotationAt(Vector2 local) => Quaternion.AngleAxis(BendAmount * local.y, new Vector3(0f, 0f, -1f));

    /// <summary>A local point of the unbent part to the world, bent.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        Vector3 bent = GetRotationAt(local) * new Vector3(local.x, local.y, 0f);
        Vector3 w = transform.TransformPoint(bent);
        return new Vector2(w.x, w.y);
    }

    /// <summary>A world point to the unbent part's local space; approximate, as the angle is taken from the bent height.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Vector3 l = transform.InverseTransformPoint(new Vector3(world.x, world.y, 0f));
        var local = new Vector2(l.x, l.y);
        Vector3 unbent = GetInverseRotationAt(local) * new Vector3(l.x, l.y, 0f);
        return new Vector2(unbent.x, unbent.y);
    }

    /// <summary>
    /// How the bend turns the part at a local point: the turn from the unbent to the bent direction of a small step
    /// outward from the origin, eased out where the step shrinks (a scaled-down dock). Identity at the origin.
    /// </summary>
    public Quaternion GetDockRotationAt(Vector2 local)
    {
        Vector2 u = local.normalized;
        if (u == Vector2.zero) return Quaternion.identity;
        Vector2 a = TransformPoint(local);
        Vector2 b = TransformPoint(local + Step * u);
        Vector3 unbent = transform.TransformDirection(new Vector3(Step * u.x, Step * u.y, 0f));
        Vector2 bent = b - a;
        float w = Mathf.Clamp01(Mathf.InverseLerp(Step * Step * Step, Step * Step, bent.sqrMagnitude));
        var turn = Quaternion.FromToRotation(unbent, new Vector3(bent.x, bent.y, 0f));
        return Quaternion.Slerp(Quaternion.identity, turn, w);
    }

    public void UpdateDock() => NotifyDidUpdate();

    public void NotifyDidUpdate() => OnDidUpdate?.Invoke(this);
}

/// <summary>
/// Keeps its body on a bent part: captures, once, where on the unbent part the body is; then at each dock update puts
/// it on that point bent, and by the tracking shares turns it with the bend and scales it toward the dock's scale.
/// </summary>
[RequireComponent(typeof(Moveable))]
public class BendyAnchor : ScriptComponent
{
    [SerializeField] private BendyDock? m_Dock;
    [SerializeField] private float m_RotationTracking;
    [SerializeField] private float m_ScaleTracking;

    private Moveable? m_Moveable;
    private BendyDock? _subscribed;

    public event Action<BendyAnchor>? OnDidApplyAnchor;

    public BendyDock? Dock => m_Dock;

    public float RotationTracking { get => m_RotationTracking; internal set => m_RotationTracking = value; }

    public float ScaleTracking { get => m_ScaleTracking; internal set => m_ScaleTracking = value; }

    public Vector2 AnchorPoint { get; set; }

    public Quaternion AnchorRotation { get; set; } = Quaternion.identity;

    public Vector3 AnchorScale { get; set; } = Vector3.one;

    public bool DidSetAnchorPoint { get; set; }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public Vector2 Position => Moveable is { } body ? body.Position : Vector2.zero;

    public Quaternion Rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public Vector3 Scale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>Hangs the anchor on a dock (the rig builders do so); the subscription moves while it is enabled.</summary>
    internal void SetDock(BendyDock? dock)
    {
        Unsubscribe();
        m_Dock = dock;
        if (isActiveAndEnabled) Subscribe();
    }

    protected override void OnEnable()
    {
        RefreshAnchorPoint(false);
        Subscribe();
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Captures the body's pose on the dock: once, or again when forced.</summary>
    public void RefreshAnchorPoint(bool force)
    {
        if (m_Dock == null || (DidSetAnchorPoint && !force) || Moveable is not { } body) return;
        AnchorPoint = m_Dock.InverseTransformPoint(body.Position);
        AnchorRotation = Rotation;
        AnchorScale = Scale;
        DidSetAnchorPoint = true;
    }

    public void ApplyAnchor()
    {
        if (m_Dock != null && Moveable is { } body)
        {
            body.Velocity = m_Dock.TransformPoint(AnchorPoint) - body.Position;
            body.ApplyVelocity();
            if (m_RotationTracking > 0f)
            {
                var turn = m_Dock.GetDockRotationAt(AnchorPoint);
                Rotation = AnchorRotation * Quaternion.Lerp(Quaternion.identity, turn, m_RotationTracking);
            }
            if (m_ScaleTracking > 0f) Scale = Vector3.Lerp(AnchorScale, m_Dock.Transform.localScale, Mathf.Clamp01(m_ScaleTracking));
        }
        OnDidApplyAnchor?.Invoke(this);
    }

    private void OnDockDidUpdate(BendyDock dock) => ApplyAnchor();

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
