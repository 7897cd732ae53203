#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Panning;

/// <summary>
/// Divides a tall world into pages and lets it settle on the nearest one whenever it is free (not held, no target
/// tracked): a damped spring brings the current page to the camera's height. On a release (and when a tracked target
/// leaves) the nearest page is chosen again, and a flick faster than the swipe speed away from it goes one page on
/// in the flick's direction, never past the first or last page.
/// </summary>
public class TiltPaginator : ScriptComponent
{
    [SerializeField] private Grabbable? m_Grabbable;
    [SerializeField] private TiltTargetTracker? m_Tracker;
    [SerializeField] private Transform?[]? m_PageAnchors;
    [SerializeField] private int m_PageIndex;
    [SerializeField] private float m_SwipeSpeed = 0.02f;
    [SerializeField] private float m_Strength = 0.001f;
    [SerializeField] private float m_Damping = 0.1f;

    private Action<Grabbable, Touch>? _onRelease;
    private Action<Moveable>? _onRemove;
    private Action? _onForce;
    private Grabbable? _grabbable;
    private TiltTargetTracker? _tracker;

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public TiltTargetTracker? Tracker { get => m_Tracker; set => m_Tracker = value; }

    public Transform?[] PageAnchors { get => m_PageAnchors ??= []; set => m_PageAnchors = value; }

    public float SwipeSpeed { get => m_SwipeSpeed; set => m_SwipeSpeed = value; }

    public float Strength { get => m_Strength; set => m_Strength = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public Camera? Camera => m_Tracker?.Camera;

    /// <summary>The current page, clamped into the page list when read (the stored index may lie outside it).</summary>
    public int PageIndex
    {
        get => PageAnchors.Length == 0 ? 0 : Math.Clamp(m_PageIndex, 0, PageAnchors.Length - 1);
        set => m_PageIndex = value;
    }

    public int ClosestPageIndex => FindClosestPageIndex();

    /// <summary>The page at <see cref="PageIndex"/>; none without pages.</summary>
    public Transform? CurrentPage => PageAnchors.Length == 0 ? null : PageAnchors[PageIndex];

    public bool IsGrabbed => m_Grabbable != null && m_Grabbable.IsGrabbed;

    public bool IsPagingAllowed => !IsGrabbed && (m_Tracker == null || m_Tracker.IsEmpty);

    protected override void OnEnable()
    {
        Unsubscribe();
        _onRelease ??= (_, _) => RefreshPageIndex(true);
        _onRemove ??= _ => RefreshPageIndex(true);
        _onForce ??= ApplyPaginator;
        if (m_Grabbable != null)
        {
            m_Grabbable.OnRelease += _onRelease;
            _grabbable = m_Grabbable;
        }
        if (m_Tracker != null)
        {
            m_Tracker.DidRemoveTarget += _onRemove;
            m_Tracker.DidApplyTrackingForce += _onForce;
            _tracker = m_Tracker;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>Runs after the tilt tracker's step: springs the current page toward the camera's height while paging is allowed.</summary>
    public void ApplyPaginator()
    {
        if (!IsPagingAllowed || m_Tracker?.Moveable is not { } body || Camera is not { } camera || CurrentPage is not { } page) return;
        Vector2 v = body.Velocity;
        float dy = camera.transform.position.y - page.position.y;
        body.Velocity = new Vector2(v.x, (v.y + dy * m_Strength) * (1f - Mathf.Clamp01(m_Damping)));
    }

    public void RefreshPageIndex(bool isSwipeAllowed)
    {
        if (!IsPagingAllowed) return;
        m_PageIndex = FindClosestPageIndex();
        m_PageIndex = PageIndex + GetSwipeIndex(isSwipeAllowed);
    }

    public int GetSwipeIndex(bool isAllowed)
    {
        if (!isAllowed || m_Tracker?.Moveable is not { } body || Camera is not { } camera || CurrentPage is not { } page) return 0;
        float vy = body.Velocity.y;
        float dy = camera.transform.position.y - page.position.y;
        float sign = dy >= 0f ? 1f : -1f;
        float velocitySign = vy >= 0f ? 1f : -1f;
        return sign == -velocitySign && MathF.Abs(vy) > m_SwipeSpeed ? (int)sign : 0;
    }

    /// <summary>The page whose height is nearest the camera's (the first on ties; 0 without pages or camera).</summary>
    public int FindClosestPageIndex()
    {
        if (Camera is not { } camera) return 0;
        float y = camera.transform.position.y;
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        var pages = PageAnchors;
        for (int i = 0; i < pages.Length; i++)
        {
            if (pages[i] is not { } page) continue;
            float distance = MathF.Abs(page.position.y - y);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }

    private void Unsubscribe()
    {
        if (_grabbable != null && _onRelease != null) _grabbable.OnRelease -= _onRelease;
        if (_tracker != null)
        {
            _tracker.DidRemoveTarget -= _onRemove;
            _tracker.DidApplyTrackingForce -= _onForce;
        }
        _grabbable = null;
        _tracker = null;
    }
}
