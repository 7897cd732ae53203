#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Sockets;

/// <summary>
/// Turns the jump a piece makes when it snaps into a socket at or below this object into an impulse on what carries
/// that socket: mass (of everything now under the socket) times the jump, optionally clamped in length.
/// </summary>
public class SnappingForce : ScriptComponent
{
    [SerializeField] private float m_ForceClamp;

    private Socket[]? m_Sockets;
    private Socket[]? _subscribed;

    /// <summary>(force, world point).</summary>
    public event Action<Vector2, Vector2>? OnForceAt;

    /// <summary>(force, the socket that holds the outermost piece of the stack).</summary>
    public event Action<Vector2, Socket>? OnForceAtSocket;

    public float ForceClamp { get => m_ForceClamp; set => m_ForceClamp = value; }

    /// <summary>The sockets on active objects at or below this one, gathered once.</summary>
    public Socket[] Sockets => m_Sockets ??= GetComponentsInChildren<Socket>(false);

    public Vector2 AttachedFromPosition { get; private set; }

    protected override void OnEnable()
    {
        Unsubscribe();
        _subscribed = Sockets;
        foreach (var socket in _subscribed)
        {
            socket.OnWillAttachInChildren += OnWillAttachInChildren;
            socket.OnDidAttachInChildren += OnDidAttachInChildren;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        foreach (var socket in _subscribed)
        {
            if (socket == null) continue;
            socket.OnWillAttachInChildren -= OnWillAttachInChildren;
            socket.OnDidAttachInChildren -= OnDidAttachInChildren;
        }
        _subscribed = null;
    }

    private void OnWillAttachInChildren(Socket _, ISocketable piece)
    {
        if (MoveableUtil.GetMoveable(piece) is { } body) AttachedFromPosition = body.Position;
    }

    private void OnDidAttachInChildren(Socket socket, ISocketable piece)
    {
        if (MoveableUtil.GetMoveable(piece) is not { } body) return;
        var force = socket.NestedChildMass * (body.Position - AttachedFromPosition);
        if (m_ForceClamp > 0f) force = Vector2.ClampMagnitude(force, m_ForceClamp);
        if (SocketableUtil.GetSocketable(piece)?.Root.Socket is not { } holder || !holder.IsAlive()) return;
        OnForceAt?.Invoke(force, holder.Position);
        OnForceAtSocket?.Invoke(force, holder);
    }
}

/// <summary>Hands the snapping force to a body that takes forces.</summary>
public class SnappingForceRouter : ScriptComponent
{
    [SerializeField] private SnappingForce? m_SnappingForce;
    [SerializeField] private ScriptComponent? m_Target;

    private SnappingForce? _subscribed;

    public SnappingForce? SnappingForce { get => m_SnappingForce; set => m_SnappingForce = value; }

    public IForceable? Target
    {
        get => m_Target as IForceable;
        set => m_Target = value as ScriptComponent;
    }

    protected override void OnEnable()
    {
        if (_subscribed != null) _subscribed.OnForceAt -= OnForceAt;
        _subscribed = m_SnappingForce;
        if (_subscribed != null) _subscribed.OnForceAt += OnForceAt;
    }

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.OnForceAt -= OnForceAt;
        _subscribed = null;
    }

    private void OnForceAt(Vector2 force, Vector2 _) => Target?.ApplyForce(force);
}
