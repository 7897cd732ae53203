#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoPlayset.Core;
using PimoTouch;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Panning;

/// <summary>
/// Turns touches into grabs of the background's grabbable. A touch grabs the world at once but is claimed from the
/// dispatcher only once it has dragged past the allowance (horizontally, or as a forced claim), so a tap or a short
/// touch still reaches what lies below. When another observer takes the finger, the world lets go on the next frame.
/// </summary>
public class PanGrabber : ScriptComponent, IGrabbable, IUnboundSingleTouchObserver
{
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private bool m_IsGrabEnabled = true;
    [SerializeField] private float m_DragOverAllowance;
    [SerializeField] private int m_Priority;

    private Action<Grabbable, Touch>? _onGrab, _onRelease;
    private Grabbable? _subscribed;

    public event Action? DidBeginDrag;

    /// <summary>The world delta of an unclaimed touch's move.</summary>
    public event Action<Vector2>? UnboundTouchDragged;

    /// <summary>Asked in order; the first true forces the claim of an unbound touch.</summary>
    public event Func<bool>? ForceClaimUnboundTouch;

    public float DistanceDragged { get; set; }

    public Touch? Touch { get; set; }

    public Camera? Camera
    {
        get
        {
            if (m_Camera == null) m_Camera = GetComponentInChildren<Camera>();
            return m_Camera;
        }
        set => m_Camera = value;
    }

    public Grabbable? Grabbable
    {
        get
        {
            if (m_Grabbable == null) m_Grabbable = GetComponent<Grabbable>();
            return m_Grabbable;
        }
        set => m_Grabbable = value;
    }

    public bool IsGrabEnabled { get => m_IsGrabEnabled; set => m_IsGrabEnabled = value; }

    public float DragOverAllowance { get => m_DragOverAllowance; set => m_DragOverAllowance = value; }

    public int Priority
    {
        get => m_Priority;
        set
        {
            m_Priority = value;
            if (isActiveAndEnabled) TouchDispatcher.Instance?.Add(this, m_Priority, true);
        }
    }

    public bool IsGrabbed => Grabbable is { IsGrabbed: true };

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public Transform Transform => transform;

    public bool IsDragOverExpired => DistanceDragged > m_DragOverAllowance;

    public bool IsUnboundTouchClaimForced
    {
        get
        {
            if (ForceClaimUnboundTouch == null) return false;
            foreach (Func<bool> handler in ForceClaimUnboundTouch.GetInvocationList())
                if (handler()) return true;
            return false;
        }
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Grabbable is { } g)
        {
            _onGrab ??= (_, _) =>
            {
                DistanceDragged = 0f;
                DidBeginDrag?.Invoke();
            };
            _onRelease ??= (_, _) => Touch = null;
            g.OnGrab += _onGrab;
            g.OnRelease += _onRelease;
            _subscribed = g;
        }
        TouchDispatcher.Instance?.Add(this, m_Priority, true);
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        TouchDispatcher.Existing?.Remove(this);
    }

    protected override void Update()
    {
        // Another observer took the finger (a piece was picked up): the world lets go.
        if (Grabbable is { IsGrabbed: true, Touch: { } held } g && held.HasEverBeenBound && !ReferenceEquals(held, Touch)) g.Release(held);
    }

    public bool OnTouchBegan(Touch touch)
    {
        if (Grabbable is { } g && m_IsGrabEnabled) g.Grab(Camera, touch);
        return false;
    }

    public void OnTouchMoved(Touch touch) { }

    public void OnTouchEnded(Touch touch) => Release(touch);

    public void OnTouchCancelled(Touch touch) => Release(touch);

    public bool OnUnboundTouchBegan(Touch touch) => Claim(touch);

    public bool OnUnboundTouchMoved(Touch touch)
    {
        if (Grabbable is { } g && ReferenceEquals(g.Touch, touch))
        {
            Vector2 a = ScreenToWorldPosition(touch.Position), b = ScreenToWorldPosition(touch.PreviousPosition);
            DistanceDragged += Mathf.Abs(a.x - b.x);
            UnboundTouchDragged?.Invoke(a - b);
        }
        return Claim(touch);
    }

    public bool OnUnboundTouchEnded(Touch touch)
    {
        Release(touch);
        return false;
    }

    public bool OnUnboundTouchCancelled(Touch touch)
    {
        Release(touch);
        return false;
    }

    /// <summary>Takes the touch when it is the world's grab and it has dragged far enough (or a claim is forced).</summary>
    public bool Claim(Touch touch)
    {
        if (Grabbable is not { } g || !ReferenceEquals(g.Touch, touch)) return false;
        if (!IsDragOverExpired && !IsUnboundTouchClaimForced) return false;
        Touch = touch;
        return true;
    }

    public void Grab(Touch touch) => Grabbable?.Grab(Camera, touch);

    public void Release(Touch touch) => Grabbable?.Release(touch);

    public Vector2 ScreenToWorldPosition(Vector2 screen)
    {
        if (Camera is not { } camera) return Position;
        Vector3 w = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, 0f));
        return new Vector2(w.x, w.y);
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } g)
        {
            if (_onGrab != null) g.OnGrab -= _onGrab;
            if (_onRelease != null) g.OnRelease -= _onRelease;
        }
        _subscribed = null;
    }
}
