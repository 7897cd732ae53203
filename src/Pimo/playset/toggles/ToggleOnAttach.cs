#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Sockets;

namespace PimoPlayset.Toggles;

/// <summary>
/// What the socket's toggle triggers share: a toggle switched as pieces come into a socket (and, where the trigger
/// says so, as they leave it), heard while the trigger is enabled.
/// </summary>
public abstract class SocketToggleTrigger : ScriptComponent
{
    [SerializeField] private Toggle? m_Toggle;
    [SerializeField] private Socket? m_Socket;

    private SocketListener? _listener;

    public Toggle? Toggle { get => m_Toggle; set => m_Toggle = value; }

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    /// <summary>Whether a piece leaving the socket switches the toggle too.</summary>
    protected abstract bool TogglesOnDetach { get; }

    private SocketListener Listener => _listener ??= TogglesOnDetach
        ? new SocketListener(didAttach: OnSocketChange, didDetach: OnSocketChange)
        : new SocketListener(didAttach: OnSocketChange);

    protected override void OnEnable() => Listener.Listen(m_Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnSocketChange(Socket socket, ISocketable piece)
    {
        if (m_Toggle != null) m_Toggle.ToggleNext();
    }
}

/// <summary>Switches its toggle each time a piece is attached to its socket.</summary>
public class ToggleOnAttach : SocketToggleTrigger
{
    protected override bool TogglesOnDetach => false;
}

/// <summary>Switches its toggle each time a piece is attached to its socket and each time one is detached from it.</summary>
public class ToggleOnAttachAndDetach : SocketToggleTrigger
{
    protected override bool TogglesOnDetach => true;
}
