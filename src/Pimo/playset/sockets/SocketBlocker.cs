#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Physics2D;
using PimoCore.Depth;

namespace PimoPlayset.Sockets;

/// <summary>
/// A foreground prop that keeps pieces from snapping into sockets behind it: its 2D colliders (switched off, used only
/// for point tests) on a depth layer. It can let mouths eat through it.
/// </summary>
public class SocketBlocker : ScriptComponent
{
    [SerializeField] private bool m_AllowsEating;

    private Collider2D[]? m_Colliders;
    private Layer? m_Layer;
    private SocketBlockerMap? m_Map;
    private SocketBlockerMap? _registeredWith;

    public bool AllowsEating
    {
        get => m_AllowsEating;
        set => m_AllowsEating = value;
    }

    public Collider2D[] Colliders => m_Colliders ??= GetComponentsInChildren<Collider2D>(true);

    public Layer? Layer => m_Layer != null ? m_Layer : m_Layer = GetComponentInParent<Layer>(true);

    public SocketBlockerMap? Map => m_Map != null ? m_Map : m_Map = GetComponentInParent<SocketBlockerMap>(true);

    public bool IsBlocking(Socket? socket) =>
        socket != null && IsBlocking(socket.Position, socket.Layer != null ? socket.Layer.Rank : 0);

    /// <summary>Whether a point at a depth rank behind this blocker (a lower rank) lies inside one of its colliders.</summary>
    public bool IsBlocking(Vector2 point, int rank)
    {
        if (Layer is not { } layer || rank >= layer.Rank) return false;
        foreach (var collider in Colliders)
            if (collider != null && collider.OverlapPoint(point)) return true;
        return false;
    }

    protected override void OnEnable()
    {
        foreach (var collider in Colliders)
            if (collider != null) collider.enabled = false;
        _registeredWith = Map;
        _registeredWith?.Add(this);
    }

    protected override void OnDisable()
    {
        if (_registeredWith != null) _registeredWith.Remove(this);
        _registeredWith = null;
    }
}
