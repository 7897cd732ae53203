#pragma warning disable CS0649 // written by scene data
using Engine;
using Engine.Rendering;

namespace PimoPlayset.Sockets;

/// <summary>What the stack pruners share: the watched stack's base socket, the optional destination, and their subscriptions.</summary>
public abstract class StackPruner : ScriptComponent
{
    [SerializeField] private Socket? m_StackBase;
    [SerializeField] private Socket? m_Destination;

    private Socket? _subscribed;

    public Socket? Destination { get => m_Destination; set => m_Destination = value; }

    /// <summary>The base as set in scene data (the pruners that fall back to a socket above them override this).</summary>
    public virtual Socket? StackBase
    {
        get => m_StackBase;
        set => m_StackBase = value;
    }

    protected Socket? StackBaseField
    {
        get => m_StackBase;
        set => m_StackBase = value;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (StackBase is not { } stackBase) return;
        Subscribe(stackBase);
        _subscribed = stackBase;
    }

    protected override void OnDisable() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        Unsubscribe(_subscribed);
        _subscribed = null;
    }

    protected abstract void Subscribe(Socket stackBase);

    protected abstract void Unsubscribe(Socket stackBase);
}

/// <summary>
/// Knocks off what an attach leaves in a spot the pruner refuses (under a blocker, above the view): the lowest such
/// socket at or above the attach loses everything it holds, placed back by the snap's jump and given the attached
/// piece's velocity from before the snap.
/// </summary>
public abstract class PositionalStackPruner : StackPruner
{
    public Vector2 PreviousPiecePosition { get; set; }

    public Vector2 PreviousPieceVelocity { get; set; }

    protected override void Subscribe(Socket stackBase)
    {
        stackBase.OnWillAttachInChildren += OnWillAttach;
        stackBase.OnDidAttachInChildren += OnDidAttach;
    }

    protected override void Unsubscribe(Socket stackBase)
    {
        stackBase.OnWillAttachInChildren -= OnWillAttach;
        stackBase.OnDidAttachInChildren -= OnDidAttach;
    }

    /// <summary>Whether the pieces in this socket are to go.</summary>
    protected abstract bool IsRefused(Socket socket);

    private void OnWillAttach(Socket socket, ISocketable piece)
    {
        if (piece.Moveable is not { } body) return;
        PreviousPiecePosition = body.Position;
        PreviousPieceVelocity = body.Velocity;
    }

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        Vector2 delta = piece.Moveable is { } body ? body.Position - PreviousPiecePosition : Vector2.zero;
        Prune(socket, delta, PreviousPieceVelocity);
    }

    private void Prune(Socket start, Vector2 delta, Vector2 velocity)
    {
        for (Socket? current = start; current != null && !current.IsEmpty;)
        {
            var next = SocketUtil.GetSocket(current.GetFirstContent());
            if (next == null) return;
            if (IsRefused(next) && PruneUtil.CanDetachContents(next, StackBase))
            {
                DetachContents(next, delta, velocity);
                return;
            }
            current = next;
        }
    }

    private void DetachContents(Socket socket, Vector2 delta, Vector2 velocity)
    {
        foreach (var content in socket.GetContents())
        {
            if (content.Moveable is { } body)
            {
                body.Position -= delta;
                body.Velocity = velocity;
            }
            if (Destination != null) Destination.Attach(content);
            else DetacherUtil.Detach(socket, content);
        }
    }
}

/// <summary>Prunes the part of the stack that an attach leaves under a socket blocker.</summary>
public class PruneBlockedStack : PositionalStackPruner
{
    [SerializeField] private SocketBlockerMap? m_BlockerMap;

    /// <summary>Set in scene data, else the nearest map on its object or above it (looked for again while none is found).</summary>
    public SocketBlockerMap? BlockerMap
    {
        get => m_BlockerMap != null ? m_BlockerMap : m_BlockerMap = GetComponentInParent<SocketBlockerMap>(true);
        set => m_BlockerMap = value;
    }

    protected override bool IsRefused(Socket socket) => BlockerMap is { } map && map.IsBlocked(socket);
}

/// <summary>Prunes the part of the stack that an attach pushes above the top edge of the view.</summary>
public class PruneOffscreenStack : PositionalStackPruner
{
    [SerializeField] private Camera? m_Camera;

    /// <summary>Set in scene data, else the nearest socket on its object or above it, looked up at every use.</summary>
    public override Socket? StackBase
    {
        get => StackBaseField != null ? StackBaseField : GetComponentInParent<Socket>(true);
        set => StackBaseField = value;
    }

    /// <summary>Set in scene data, else the main camera (then kept).</summary>
    public Camera? Camera
    {
        get => m_Camera != null ? m_Camera : m_Camera = Camera.main;
        set => m_Camera = value;
    }

    protected override bool IsRefused(Socket socket)
    {
        if (Camera is not { } camera) return false;
        return socket.Position.y > camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)).y;
    }
}
