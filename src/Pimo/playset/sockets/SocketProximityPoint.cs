/*
 * Ties a socket to a proximity map while the component is enabled. OnEnable hooks the body's
 * events and joins the nearest map found upwards; a move is then reported through UpdatePoint,
 * while a move in the hierarchy runs RefreshMap, which switches maps if the nearest one has
 * changed. OnDisable undoes both. The same type also serves as a socketless marker, placed by its
 * own transform.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Proximity;

namespace PimoPlayset.Sockets;

/// <summary>
/// Indexes a snapping socket in the nearest socket proximity map above it, and keeps it sorted there as its body moves.
/// Leave the body blank for stationary sockets (scenery); sockets that move (on pieces) name it.
/// </summary>
public class SocketProximityPoint : ScriptComponent, IProximityPoint
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Moveable? m_Moveable;

    private bool _isMarker;
    private SocketProximityMap? m_Map;
    /// <summary>
    /// The body whose events are hooked, remembered so that Unsubscribe reaches it even after
    /// Moveable is set to another.
    /// </summary>
    private Moveable? _subscribed;

    public Socket? Socket
    {
        get
        {
            // Without this, the parent search could find a socket above the marker, and Position
            // would give that socket's place instead of the marker's.
            if (_isMarker) return null;
            return m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        }
        set => m_Socket = value;
    }

    public Moveable? Moveable
    {
        get
        {
            if (m_Moveable == null && Socket is { } socket) m_Moveable = socket.GetComponent<Moveable>();
            return m_Moveable;
        }
        set => m_Moveable = value;
    }

    public SocketProximityMap? Map => m_Map;

    public Vector2 Position
    {
        get
        {
            if (Socket is { } socket) return socket.Position;
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    /// <summary>The first point on the socket's object or below it whose own socket is that socket.</summary>
    public static SocketProximityPoint? FindInstance(Socket? socket)
    {
        if (socket == null) return null;
        // Inactive points are searched too; those belonging to other sockets further down are
        // passed over.
        foreach (var point in socket.GetComponentsInChildren<SocketProximityPoint>(true))
            if (ReferenceEquals(point.Socket, socket)) return point;
        return null;
    }

    internal static SocketProximityPoint MakeMarker(string name, Transform parent)
    {
        var so = new SceneObject(name);
        // Inactive before the component is added, so OnEnable does not run and the marker does not
        // join a map.
        so.SetActive(false);
        so.transform.SetParent(parent, false);
        var marker = so.AddComponent<SocketProximityPoint>();
        marker._isMarker = true;
        return marker;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (Moveable is { } body)
        {
            body.OnDidMove += OnDidMove;
            body.OnDidMoveInHierarchy += OnDidMoveInHierarchy;
            _subscribed = body;
        }
        RefreshMap();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        m_Map?.RemovePoint(this);
        // Cleared so that RefreshMap sees a change on the next enabling and adds the point again,
        // even under the same map.
        m_Map = null;
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.OnDidMove -= OnDidMove;
        _subscribed.OnDidMoveInHierarchy -= OnDidMoveInHierarchy;
        _subscribed = null;
    }

    private void OnDidMove(Moveable _, Vector2 __) => m_Map?.UpdatePoint(this);

    private void OnDidMoveInHierarchy(Moveable _, Moveable __) => RefreshMap();

    private void RefreshMap()
    {
        var found = GetComponentInParent<SocketProximityMap>(true);
        if (ReferenceEquals(found, m_Map)) return;
        m_Map?.RemovePoint(this);
        m_Map = found;
        if (found != null && Socket != null) found.AddPoint(this);
    }
}
