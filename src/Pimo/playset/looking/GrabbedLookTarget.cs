#pragma warning disable CS0649 // designer data written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Rigs.Behaviours;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Looking;

/// <summary>Puts its body into the nearest look-target map while a touch grabs it and takes it out on release.</summary>
public class GrabbedLookTarget : ScriptComponent, IGrabbable, ILookTarget
{
    [SerializeField] private Grabbable? m_Grabbable;

    private LookTargetMap? _map;
    private bool _mapLooked;
    private Grabbable? _subscribed;

    /// <summary>The grabbable whose grabs make this a target; a new one takes over the subscription while the component is enabled.</summary>
    public Grabbable? Grabbable
    {
        get => m_Grabbable;
        set
        {
            Unsubscribe();
            m_Grabbable = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    public Transform Transform => transform;

    public Vector2 Position
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>The nearest map on this object or its ancestors; a new map takes the target over at once while it is held.</summary>
    public LookTargetMap? Map
    {
        get
        {
            if (_map == null && !_mapLooked)
            {
                _mapLooked = true;
                _map = GetComponentInParent<LookTargetMap>();
            }
            return _map;
        }
        set
        {
            if (value == Map) return;
            Map?.RemovePoint(this);
            _map = value;
            _mapLooked = true;
            if (m_Grabbable != null && m_Grabbable.IsGrabbed) Activate();
        }
    }

    public bool IsActive => Map is { } map && map.Contains(this);

    public void Activate() => Map?.AddPoint(this);

    public void Deactivate() => Map?.RemovePoint(this);

    protected override void OnEnable() => Subscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (m_Grabbable == null) return;
        m_Grabbable.OnGrab += OnGrab;
        m_Grabbable.OnRelease += OnRelease;
        _subscribed = m_Grabbable;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.OnGrab -= OnGrab;
        _subscribed.OnRelease -= OnRelease;
        _subscribed = null;
    }

    private void OnGrab(Grabbable grabbable, Touch touch) => Activate();

    private void OnRelease(Grabbable grabbable, Touch touch) => Deactivate();
}
