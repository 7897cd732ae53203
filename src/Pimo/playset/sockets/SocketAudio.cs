/*
 * Listens to a socket's did-attach and did-detach events while enabled and plays the matching
 * sound, attenuated by the socket's horizontal position. Enabling subscribes to the assigned or
 * found socket, and disabling releases the socket remembered at subscription, which need not be
 * the one assigned by then. The on/off switch is static, so it is shared by all instances.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Audio;

namespace PimoPlayset.Sockets;

/// <summary>Plays a sound when a piece goes into its socket and another when one leaves it.</summary>
public class SocketAudio : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private SceneObject? m_AttachAudio;
    [SerializeField] private SceneObject? m_DetachAudio;
    [SerializeField] private float m_RolloffDistance = 5f;
    [SerializeField] private Vector2 m_RolloffOrigin;

    private Socket? _subscribed;
    /// <summary>
    /// The handlers are created once and reused, so subscribing again makes no new delegates.
    /// </summary>
    private Action<Socket, ISocketable>? _onAttach;
    private Action<Socket, ISocketable>? _onDetach;

    /// <summary>While off, the socket's attach and detach sounds do not play.</summary>
    public static bool IsEnabled
    {
        get => PlaysetAudioSwitch.Socket;
        set => PlaysetAudioSwitch.Socket = value;
    }

    /// <summary>
    /// Without an assigned socket, the nearest one on this object or above it is looked up and
    /// kept. Setting another does not move a running subscription; that takes a new subscribe or
    /// enable.
    /// </summary>
    public Socket? Socket { get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(); set => m_Socket = value; }

    public SceneObject? AttachAudio { get => m_AttachAudio; set => m_AttachAudio = value; }

    public SceneObject? DetachAudio { get => m_DetachAudio; set => m_DetachAudio = value; }

    public float RolloffDistance { get => m_RolloffDistance; set => m_RolloffDistance = value; }

    public Vector2 RolloffOrigin { get => m_RolloffOrigin; set => m_RolloffOrigin = value; }

    private Action<Socket, ISocketable> AttachHandler => _onAttach ??= OnAttach;

    private Action<Socket, ISocketable> DetachHandler => _onDetach ??= OnDetach;

    protected override void OnEnable() => SubscribeToSocket(Socket);

    protected override void OnDisable() => UnsubscribeFromSocket(_subscribed);

    public void SubscribeToSocket(Socket? socket)
    {
        if (socket == null) return;
        // Removing a handler that is not there does nothing, so this makes a repeated subscribe
        // harmless: each event still holds the handler once and a sound plays once.
        socket.OnDidAttach -= AttachHandler;
        socket.OnDidDetach -= DetachHandler;
        socket.OnDidAttach += AttachHandler;
        socket.OnDidDetach += DetachHandler;
        _subscribed = socket;
    }

    public void UnsubscribeFromSocket(Socket? socket)
    {
        if (socket == null) return;
        socket.OnDidAttach -= AttachHandler;
        socket.OnDidDetach -= DetachHandler;
        // Releasing some other socket must not clear the record, or OnDisable would no longer find
        // the one still hooked.
        if (socket == _subscribed) _subscribed = null;
    }

    public void OnAttach(Socket socket, ISocketable piece) => PlayAudio(m_AttachAudio, socket);

    public void OnDetach(Socket socket, ISocketable piece) => PlayAudio(m_DetachAudio, socket);

    public void PlayAudio(SceneObject? sound) => PlayAudio(sound, Socket);

    private void PlayAudio(SceneObject? sound, Socket? socket)
    {
        // Checked at each play, not at subscription, so flipping the switch counts from the next
        // event on.
        if (!IsEnabled) return;
        var player = AudioUtil.PlayAudio(sound);
        // Only the x position is passed on, so the socket's height has no part in the attenuation.
        // Without a socket the sound plays unattenuated.
        if (player != null && socket != null) PlaysetAudioSwitch.Attenuate(player, socket.Position.x, m_RolloffOrigin, m_RolloffDistance);
    }
}
