#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Sockets;
using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>The SKU of the first piece in a provided socket, or none.</summary>
public class SocketContentSKUProvider : ScriptComponent, ISKUProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISocket))] private ScriptComponent? m_SocketProvider;

    public ISocket? SocketProvider
    {
        get => m_SocketProvider as ISocket;
        set => m_SocketProvider = value as ScriptComponent;
    }

    public string? Value => SocketUtil.GetSocket(SocketProvider)?.GetFirstContent() is IPiece piece ? piece.SKU : null;
}

/// <summary>A provided socketable as a piece, or none when it is not one.</summary>
public class SocketablePieceProvider : ScriptComponent, IPieceProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISocketableObjectProvider))] private ScriptComponent? m_SocketableObjectProvider;

    public ISocketableObjectProvider? SocketableObjectProvider
    {
        get => m_SocketableObjectProvider as ISocketableObjectProvider;
        set => m_SocketableObjectProvider = value as ScriptComponent;
    }

    public IPiece? Value => SocketableObjectProvider?.Value as IPiece;
}
