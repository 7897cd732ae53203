#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>A socket set in scene data, offered to the signal flow as a transform and a point.</summary>
public class SocketProvider : ScriptComponent, ISocketProvider, ITransformProvider, IVectorProvider
{
    [SerializeField] private Socket? m_Socket;

    public event Action<Socket?, Socket?>? WillChangeSocket;

    /// <summary>Setting another socket tells <see cref="WillChangeSocket"/> first; setting the same one does nothing.</summary>
    public Socket? Socket
    {
        get => m_Socket;
        set
        {
            if (ReferenceEquals(m_Socket, value)) return;
            WillChangeSocket?.Invoke(m_Socket, value);
            m_Socket = value;
        }
    }

    Transform? ITransformProvider.Value => m_Socket != null ? m_Socket.Transform : null;

    Vector3 IVectorProvider.Value => m_Socket != null ? new Vector3(m_Socket.Position.x, m_Socket.Position.y, 0f) : Vector3.zero;
}

/// <summary>The topmost socket of the stack that starts at a base socket: where the next piece would stack.</summary>
public class TopmostSocketProvider : ScriptComponent, ISocket, IVectorProvider
{
    [SerializeField] private Socket? m_StackBase;

    public Socket? StackBase
    {
        get => m_StackBase;
        set => m_StackBase = value;
    }

    /// <summary>From the base, steps into the own socket of the first content while there is one; none without a base.</summary>
    public Socket? Socket
    {
        get
        {
            if (m_StackBase == null) return null;
            var socket = m_StackBase;
            while (SocketUtil.GetSocket(socket.GetFirstContent()) is { } next) socket = next;
            return socket;
        }
    }

    Vector3 IVectorProvider.Value => Socket is { } s ? new Vector3(s.Position.x, s.Position.y, 0f) : Vector3.zero;
}
