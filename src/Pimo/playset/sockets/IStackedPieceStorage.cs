#pragma warning disable CS0649 // written by scene data
using Engine;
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
