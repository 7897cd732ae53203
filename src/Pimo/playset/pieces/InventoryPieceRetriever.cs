#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;
using PimoSignalFlow;

namespace PimoPlayset.Pieces;

/// <summary>On a signal, takes a piece of the provided SKU from the inventory; signals only when one came back.</summary>
public class InventoryPieceRetriever : SignalReceiver, IPieceProvider, ISocketableObjectProvider, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISKUProvider))] private ScriptComponent? m_SKUProvider;

    [Signal] public event Action? Signal;

    public ISKUProvider? SKUProvider
    {
        get => m_SKUProvider as ISKUProvider;
        set => m_SKUProvider = value as ScriptComponent;
    }

    /// <summary>The piece taken last (none when the inventory had none).</summary>
    public IPiece? Piece { get; private set; }

    IPiece? IPieceProvider.Value => Piece;

    ISocketable? ISocketableObjectProvider.Value => Piece;

    public override void OnSignal()
    {
        if (SKUProvider?.Value is not { } sku || PieceManager.Of(this) is not { } manager) return;
        Piece = manager.GetPiece(sku);
        if (Piece != null) Signal?.Invoke();
    }
}

/// <summary>On a signal, returns the provided piece and everything stacked on it to the inventory; always signals.</summary>
public class InventoryPieceStasher : SignalReceiver, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IPieceProvider))] private ScriptComponent? m_PieceProvider;

    [Signal] public event Action? Signal;

    public IPieceProvider? PieceProvider
    {
        get => m_PieceProvider as IPieceProvider;
        set => m_PieceProvider = value as ScriptComponent;
    }

    public override void OnSignal()
    {
        PieceUtil.Stash(PieceProvider?.Value);
        Signal?.Invoke();
    }
}

/// <summary>
/// On a signal, puts the provided piece into the provided socket, first moving it to the provided position when one
/// is set (where a snap starts decides its force); signals after the attach.
/// </summary>
public class PieceSocketer : SignalReceiver, ISignalProvider
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IPieceProvider))] private ScriptComponent? m_PieceProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISocket))] private ScriptComponent? m_SocketProvider;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(IVectorProvider))] private ScriptComponent? m_PositionProvider;

    [Signal] public event Action? Signal;

    public IPieceProvider? PieceProvider
    {
        get => m_PieceProvider as IPieceProvider;
        set => m_PieceProvider = value as ScriptComponent;
    }

    public ISocket? SocketProvider
    {
        get => m_SocketProvider as ISocket;
        set => m_SocketProvider = value as ScriptComponent;
    }

    public IVectorProvider? PositionProvider
    {
        get => m_PositionProvider as IVectorProvider;
        set => m_PositionProvider = value as ScriptComponent;
    }

    public override void OnSignal()
    {
        if (SocketUtil.GetSocket(SocketProvider) is not { } socket || PieceProvider?.Value is not { } piece) return;
        if (MoveableUtil.GetMoveable(piece) is { } body && PositionProvider is { } position)
        {
            Vector3 p = position.Value;
            body.Position = new Vector2(p.x, p.y);
        }
        socket.Attach(piece);
        Signal?.Invoke();
    }
}
