#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Pieces;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>Where packed stack elements go and come back from.</summary>
public interface IStackedPieceStorage
{
    void Push(ISocketable? item);

    ISocketable? Pop();
}

/// <summary>A storage in a socket: last in, first out.</summary>
public class StackedStorageSocket : ScriptComponent, IStackedPieceStorage
{
    [SerializeField] private Socket? m_Socket;

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    public void Push(ISocketable? item)
    {
        if (m_Socket != null) m_Socket.Attach(item);
    }

    /// <summary>Takes out the element attached last; none when empty.</summary>
    public ISocketable? Pop()
    {
        if (m_Socket == null || m_Socket.IsEmpty) return null;
        var last = m_Socket.Contents[m_Socket.Count - 1];
        m_Socket.Detach(last);
        return last;
    }
}

/// <summary>The scene's inventory as a storage: pieces pushed are stashed with their stacks; a pop takes a piece of the provided SKU.</summary>
public class PieceInventoryStorage : ScriptComponent, IStackedPieceStorage
{
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISKUProvider))] private ScriptComponent? m_SKUProvider;

    public ISKUProvider? SKUProvider
    {
        get => m_SKUProvider as ISKUProvider;
        set => m_SKUProvider = value as ScriptComponent;
    }

    public void Push(ISocketable? item)
    {
        if (item is IPiece piece) PieceUtil.Stash(piece);
    }

    public ISocketable? Pop() => PieceManager.Instance is { } manager ? manager.GetPiece(SKUProvider?.Value) : null;
}
