#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Sockets;

namespace PimoPlayset.Toggles;

/// <summary>Switches its toggle each time a piece is attached to its socket.</summary>
public class ToggleOnAttach : ScriptComponent
{
    [SerializeField] private Toggle? m_Toggle;
    [SerializeField] private Socket? m_Socket;

    private Action<Socket, ISocketable>? _onAttach;
    private Socket? _subscribed;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_Socket == null) return;
        _onAttach ??= (_, _) => ToggleNext();
        m_Socket.OnDidAttach += _onAttach;
        _subscribed = m_Socket;
    }

    protected override void OnDisable() => Unsubscribe();

    private void ToggleNext()
    {
        if (m_Toggle != null) m_Toggle.ToggleNext();
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } socket && _onAttach != null) socket.OnDidAttach -= _onAttach;
        _subscribed = null;
    }
}

/// <summary>Switches its toggle each time a piece is attached to its socket and each time one is detached from it.</summary>
public class ToggleOnAttachAndDetach : ScriptComponent
{
    [SerializeField] private Toggle? m_Toggle;
    [SerializeField] private Socket? m_Socket;

    private Action<Socket, ISocketable>? _onChange;
    private Socket? _subscribed;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    protected override void OnEnable()
    {
        Unsubscribe();
        if (m_Socket == null) return;
        _onChange ??= (_, _) => ToggleNext();
        m_Socket.OnDidAttach += _onChange;
        m_Socket.OnDidDetach += _onChange;
        _subscribed = m_Socket;
    }

    protected override void OnDisable() => Unsubscribe();

    private void ToggleNext()
    {
        if (m_Toggle != null) m_Toggle.ToggleNext();
    }

    private void Unsubscribe()
    {
        if (_subscribed is { } socket && _onChange != null)
        {
            socket.OnDidAttach -= _onChange;
            socket.OnDidDetach -= _onChange;
        }
        _subscribed = null;
    }
}
