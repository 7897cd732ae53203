#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;
using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>
/// On a signal, swaps a socket's first content for a provided piece: the newcomer takes the old one's place, and
/// what was stacked on the old one goes onto the newcomer (or back onto the old one when the newcomer carries no
/// socket). Then it signals, handing out the piece swapped out.
/// </summary>
public class SocketContentSwapper : SignalReceiver, ISignalProvider, ISocketableObjectProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISocket))] private ScriptComponent? m_SocketProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISocketableObjectProvider))] private ScriptComponent? m_ContentProvider;

    [Signal] public event Action? Signal;

    public ISocket? SocketProvider
    {
        get => m_SocketProvider as ISocket;
        set => m_SocketProvider = value as ScriptComponent;
    }

    public ISocketableObjectProvider? ContentProvider
    {
        get => m_ContentProvider as ISocketableObjectProvider;
        set => m_ContentProvider = value as ScriptComponent;
    }

    public Socket? Socket => SocketUtil.GetSocket(SocketProvider);

    public ISocketable? ExistingContent => Socket?.GetFirstContent();

    public ISocketable? ReplacingContent => ContentProvider?.Value;

    public ISocketable? SocketableObject { get; private set; }

    public ISocketable? Value => SocketableObject;

    public override void OnSignal()
    {
        if (Socket is not { } socket || ExistingContent is not { } existing || ReplacingContent is not { } replacement) return;
        if (MoveableUtil.GetMoveable(replacement) is { } body && MoveableUtil.GetMoveable(existing) is { } old) body.Position = old.Position;
        socket.Detach(existing);
        var existingOwn = SocketUtil.GetSocket(existing);
        var rider = existingOwn?.GetFirstContent();
        if (existingOwn != null && rider != null) existingOwn.Detach(rider);
        socket.Attach(ContentProvider?.Value);
        if (rider != null)
        {
            if (SocketUtil.GetSocket(replacement) is { } replacementOwn) replacementOwn.Attach(rider);
            else existingOwn?.Attach(rider);
        }
        SocketableObject = existing;
        Signal?.Invoke();
    }
}

/// <summary>On a signal, returns every piece in the provider's socket (with its stack) to the inventory, then signals.</summary>
public class SocketContentsStasher : SignalReceiver, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISocketProvider))] private ScriptComponent? m_SocketProvider;

    [Signal] public event Action? Signal;

    public ISocketProvider? SocketProvider
    {
        get => m_SocketProvider as ISocketProvider;
        set => m_SocketProvider = value as ScriptComponent;
    }

    public override void OnSignal()
    {
        if (SocketUtil.GetSocket(SocketProvider) is not { } socket) return;
        foreach (var content in socket.GetContents()) PieceUtil.Stash(content as IPiece);
        Signal?.Invoke();
    }
}

/// <summary>
/// When switched off, queues a stash of every piece in its socket after the socket drivers' next pass, so that no
/// socket component changes while the drivers run.
/// </summary>
public class StashContentsOnDisable : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    protected override void OnDisable()
    {
        if (m_Socket == null || !m_Socket.IsAlive() || SocketManager.Of(this) is not { } manager) return;
        foreach (var content in m_Socket.GetContents())
        {
            if (content is not IPiece piece) continue;
            manager.DelayCall += () => PieceUtil.Stash(piece);
        }
    }
}
