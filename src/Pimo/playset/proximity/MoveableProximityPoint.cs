#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Proximity;

/// <summary>
/// A proximity point that follows a body: while enabled it marks itself moved in its map on every displacement of
/// the body, and it moves to the new map when its provider's map changes. Disabling keeps it in its map (a disabled
/// point is still where it was); destroying it takes it out.
/// </summary>
public class MoveableProximityPoint : ScriptComponent, IProximityPoint
{
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IProximityPointMapProvider))] private ScriptComponent? m_MapProvider;

    private Action<Moveable, Vector2>? _onMove;
    private Action<ProximityPointMap?, ProximityPointMap?>? _onMapChange;
    private Moveable? _watchedBody;
    private IProximityPointMapProvider? _watchedProvider;
    private ProximityPointMap? _joined;

    /// <summary>The body's world position; zero without a body.</summary>
    public Vector2 Position => m_Moveable != null ? m_Moveable.Position : Vector2.zero;

    public Moveable? Moveable
    {
        get => m_Moveable;
        set => m_Moveable = value;
    }

    public IProximityPointMapProvider? MapProvider
    {
        get => m_MapProvider as IProximityPointMapProvider;
        set => m_MapProvider = value as ScriptComponent;
    }

    public ProximityPointMap? Map => MapProvider?.ProximityPointMap;

    protected override void OnEnable()
    {
        Join(Map);
        Unsubscribe();
        if (m_Moveable != null)
        {
            _onMove ??= OnBodyMoved;
            m_Moveable.OnDidMove += _onMove;
            _watchedBody = m_Moveable;
        }
        if (MapProvider is { } provider)
        {
            _onMapChange ??= OnMapChanged;
            provider.MapDidChange += _onMapChange;
            _watchedProvider = provider;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_joined != null) _joined.RemovePoint(this);
        _joined = null;
    }

    private void OnBodyMoved(Moveable _, Vector2 __) => Map?.UpdatePoint(this);

    private void OnMapChanged(ProximityPointMap? previous, ProximityPointMap? current)
    {
        previous?.RemovePoint(this);
        if (ReferenceEquals(_joined, previous)) _joined = null;
        Join(current);
    }

    private void Join(ProximityPointMap? map)
    {
        if (map == null) return;
        map.AddPoint(this);
        _joined = map;
    }

    private void Unsubscribe()
    {
        if (_watchedBody is { } body && _onMove != null) body.OnDidMove -= _onMove;
        if (_watchedProvider is { } provider && _onMapChange != null) provider.MapDidChange -= _onMapChange;
        _watchedBody = null;
        _watchedProvider = null;
    }
}

/// <summary>
/// Finds the map of type <typeparamref name="TMap"/> above its body (the first on its own object or an ancestor) and
/// looks again whenever the body is re-parented, telling its points when the map changes.
/// </summary>
public class MoveableProximityPointMapProvider<TMap> : ScriptComponent, IProximityPointMapProvider where TMap : ProximityPointMap
{
    [SerializeField] private Moveable? m_Moveable;
    [SerializeField] private TMap? m_ProximityPointMap;

    private Action<Moveable, Moveable>? _onReparent;
    private Moveable? _watched;

    public event Action<ProximityPointMap?, ProximityPointMap?>? MapDidChange;

    public ProximityPointMap? ProximityPointMap => m_ProximityPointMap;

    public Moveable? Moveable
    {
        get => m_Moveable;
        set => m_Moveable = value;
    }

    protected override void OnEnable()
    {
        Refresh();
        StopFollowing();
        if (m_Moveable != null)
        {
            _onReparent ??= OnReparented;
            m_Moveable.OnDidMoveInHierarchy += _onReparent;
            _watched = m_Moveable;
        }
    }

    protected override void OnDisable() => StopFollowing();

    private void OnReparented(Moveable _, Moveable __) => Refresh();

    private void Refresh()
    {
        TMap? current = GetComponentInParent<TMap>();
        TMap? previous = m_ProximityPointMap;
        if (ReferenceEquals(current, previous)) return;
        m_ProximityPointMap = current;
        MapDidChange?.Invoke(previous, current);
    }

    private void StopFollowing()
    {
        if (_watched is { } body && _onReparent != null) body.OnDidMoveInHierarchy -= _onReparent;
        _watched = null;
    }
}
