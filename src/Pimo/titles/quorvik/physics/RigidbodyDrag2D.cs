using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using PimoTouch;

namespace Quorvik.Physics;

/// <summary>
/// Lets a finger pick up a 2D body and pull it about while the physics runs: each physics step the grabbed point
/// is pushed a set fraction of the way to the finger, the body's own velocity cancelled.
/// </summary>
public class RigidbodyDrag2D : ScriptComponent, ISingleTouchObserver
{
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private Engine.LayerMask m_LayerMask;
    [SerializeField] private RigidbodyDragOffsetMode2D m_OffsetMode;
    [SerializeField] private int m_Priority;
    [SerializeField] private float m_Response;

    private Rigidbody2D? m_Rigidbody;
    private Transform? m_Transform;
    private readonly List<Collider2D> _colliders = [];
    private bool _cameraMissingLogged;

    public virtual Camera? Camera
    {
        get
        {
            if (m_Camera != null) return m_Camera;
            m_Camera = Camera.main;
            if (m_Camera == null) m_Camera = transform.root.GetComponentInChildren<Camera>();
            if (m_Camera == null && !_cameraMissingLogged)
            {
                _cameraMissingLogged = true;
                Debug.LogError(string.Format("{0} ({1}) could not find a camera!", name, GetType().Name), this);
            }
            return m_Camera;
        }
        set => m_Camera = value;
    }

    public virtual bool IsDragging => Touch is not null;

    public virtual Engine.LayerMask LayerMask { get => m_LayerMask; set => m_LayerMask = value; }

    /// <summary>The grab point in the body's local space; zero when not dragging.</summary>
    public virtual Vector3 Offset { get; set; }

    public virtual RigidbodyDragOffsetMode2D OffsetMode { get => m_OffsetMode; set => m_OffsetMode = value; }

    public virtual int Priority { get => m_Priority; set => m_Priority = value; }

    public virtual float Response { get => m_Response; set => m_Response = value; }

    /// <summary>
    /// How far beside its colliders' boxes, in millimetres on the screen, a touch still picks the body up (by its
    /// centre of mass); 0 for a touch on the shape only.
    /// </summary>
    public virtual float TouchReachMillimetres { get; set; }

    public virtual Rigidbody2D? Rigidbody => m_Rigidbody != null ? m_Rigidbody : m_Rigidbody = GetComponent<Rigidbody2D>();

    public virtual Touch? Touch { get; set; }

    public virtual Transform Transform => m_Transform ??= transform;

    protected override void Reset()
    {
        m_LayerMask = -1;
        m_OffsetMode = RigidbodyDragOffsetMode2D.Touch;
        m_Response = 0.5f;
    }

    protected override void OnEnable()
    {
        if (TouchDispatcher.Instance is { } dispatcher) dispatcher.Add(this, m_Priority, true);
    }

    protected override void OnDisable()
    {
        if (Touch is { } touch) OnTouchEnded(touch);
        TouchDispatcher.Existing?.Remove(this);
    }

    /// <summary>A touch's screen position on the body's plane.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var camera = Camera!;
        var z = Transform.position.z - camera.transform.position.z;
        return camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, z));
    }

    public virtual bool OnTouchBegan(Touch touch)
    {
        if (Camera == null || Rigidbody == null || Touch is not null || !enabled) return false;
        var w = ScreenToWorld(touch.Position);
        _colliders.Clear();
        GetComponentsInChildren(_colliders);
        foreach (var c in _colliders)
        {
            if (c == null || !c.enabled || !CheckLayerMask(c.sceneObject.layer) || !c.OverlapPoint(new Vector2(w.x, w.y))) continue;
            Bind(touch, w);
            return true;
        }
        if (TouchReachMillimetres > 0f && InReach(touch, w))
        {
            // Caught from beside, the body is held by its middle, so it does not swing about a point off its shape.
            var c = Rigidbody.worldCenterOfMass;
            Bind(touch, new Vector3(c.x, c.y, Transform.position.z));
            return true;
        }
        return false;
    }

    private void Bind(Touch touch, Vector3 grab)
    {
        Touch = touch;
        Offset = OffsetMode == RigidbodyDragOffsetMode2D.Touch ? Transform.InverseTransformPoint(grab) : Vector3.zero;
        GetComponent<IRigidbodyDragObserver2D>()?.OnDragBegan2D(this);
    }

    // Whether a collider's box lies within the finger's reach of the touch.
    private bool InReach(Touch touch, Vector3 w)
    {
        var camera = Camera!;
        var reach = FingertipReach.World(camera, touch.Position, Transform.position.z - camera.transform.position.z, TouchReachMillimetres);
        foreach (var c in _colliders)
        {
            if (c == null || !c.enabled || !CheckLayerMask(c.sceneObject.layer)) continue;
            if (FingertipReach.IsNear(c.bounds, w, reach)) return true;
        }
        return false;
    }

    public bool CheckLayerMask(int layer) => (m_LayerMask.value & (1 << layer)) != 0;

    public void OnTouchMoved(Touch touch)
    {
        if (touch != Touch) return;
        GetComponent<IRigidbodyDragObserver2D>()?.OnDragMoved2D(this);
    }

    public virtual void OnTouchEnded(Touch touch)
    {
        if (touch != Touch) return;
        GetComponent<IRigidbodyDragObserver2D>()?.OnDragEnded2D(this);
        Touch = null;
        Offset = Vector3.zero;
    }

    public virtual void OnTouchCancelled(Touch touch)
    {
        if (touch != Touch) return;
        GetComponent<IRigidbodyDragObserver2D>()?.OnDragCancelled2D(this);
        Touch = null;
        Offset = Vector3.zero;
    }

    /// <summary>Lets go of the dragging touch, as a cancel.</summary>
    public void Cancel()
    {
        if (Touch is { } touch) OnTouchCancelled(touch);
    }

    protected override void FixedUpdate()
    {
        var body = Rigidbody;
        if (Camera == null || body == null || Touch is not { } touch) return;
        var g = Transform.TransformPoint(Offset);
        var target = ScreenToWorld(touch.Position);
        if (GetComponent<IRigidbodyDragLimitTouchPosition2D>() is { } limit) target = limit.LimitTouchPosition(this, target);
        var v = body.velocity;
        var m = GetComponent<IRigidbodyDragMass2D>() is { } mass ? mass.GetDragMass2D() : body.mass;
        var dt = Time.fixedDeltaTime;
        var f = (new Vector2(target.x - g.x, target.y - g.y) * Response / dt - v) * m / dt;
        var c = body.worldCenterOfMass;
        var offset = new Vector2(g.x, g.y) - c;
        if (GetComponent<IRigidbodyDragLimitOffsetFromCenterOfMass2D>() is { } limitOffset)
            offset = limitOffset.LimitOffsetFromCenterOfMass(this, offset);
        body.AddForceAtPosition(f, c + offset);
    }
}
