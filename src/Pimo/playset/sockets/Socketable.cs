using Engine;
using PimoCore.Depth;
using PimoPlayset.Core;

namespace PimoPlayset.Sockets;

/// <summary>The part of a piece that sits in a socket: it knows the socket that holds it and tells of every change.</summary>
[RequireComponent(typeof(Moveable), typeof(Layer))]
public class Socketable : ScriptComponent
{
    private Moveable? m_Moveable;
    private Layer? m_Layer;

    /// <summary>(the socket, this socketable) for every event below.</summary>
    public event Action<Socket, Socketable>? OnWillAttach;

    public event Action<Socket, Socketable>? OnDidAttach;

    public event Action<Socket, Socketable>? OnWillDetach;

    public event Action<Socket, Socketable>? OnDidDetach;

    /// <summary>The socket that holds it; none while it is free.</summary>
    public Socket? Socket { get; set; }

    public Moveable? Moveable => m_Moveable != null ? m_Moveable : m_Moveable = GetComponent<Moveable>();

    public Layer? Layer => m_Layer != null ? m_Layer : m_Layer = GetComponent<Layer>();

    /// <summary>The outermost piece of the stack this one belongs to (itself when free or held by a socket no piece owns).</summary>
    public Socketable Root
    {
        get
        {
            Socketable current = this;
            while (current.Socket is { } socket && socket.IsAlive() && socket.Socketable is { } below && !ReferenceEquals(below, current))
                current = below;
            return current;
        }
    }

    internal void RaiseWillAttach(Socket socket) => OnWillAttach?.Invoke(socket, this);

    internal void RaiseDidAttach(Socket socket) => OnDidAttach?.Invoke(socket, this);

    internal void RaiseWillDetach(Socket socket) => OnWillDetach?.Invoke(socket, this);

    internal void RaiseDidDetach(Socket socket) => OnDidDetach?.Invoke(socket, this);
}
