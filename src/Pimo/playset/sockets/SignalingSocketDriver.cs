/*
 * Turns socket activity into parameterless signals, either each time a driver update is called or
 * when a socket raises the one event picked by a mode. For the event form, Subscribe hooks the
 * provider and then its current socket, and a socket change reported by the provider moves the
 * hook to the next socket. The private provider, socket and mode fields record what is hooked now,
 * so removal works from them and not from the serialized fields, which may hold something else by
 * then.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>Signals once in every socket drivers' pass; higher priority signals before lower.</summary>
public class SignalingSocketDriver : SocketDriver, ISignalProvider
{
    [SerializeField] private int m_DriverPriority;

    [Signal] public event Action? Signal;

    public override int DriverPriority => m_DriverPriority;

    public void SetDriverPriority(int priority) => m_DriverPriority = priority;

    public override void UpdateDriver() => Signal?.Invoke();
}

/// <summary>
/// Signals when a piece is attached to or detached from the provider's socket (or, in the children modes, anywhere in
/// the stack above it), handing the piece out as its value. It follows the provider when its socket changes.
/// </summary>
public class SignalingSocketEvent : ScriptComponent, ISignalProvider, ISocket, ISocketableObjectProvider
{
    public enum Modes
    {
        OnAttach = 0,
        OnDetach = 1,
        OnAttachInChildren = 2,
        OnDetachInChildren = 3,
    }

    [SerializeField] private Modes m_Mode;
    [SerializeField, DataReceiver(typeof(ScriptComponent), typeof(ISocketProvider))] private ScriptComponent? m_SocketProvider;

    /// <summary>
    /// Set only while subscribed, so the property setters also read it as the "is subscribed" flag.
    /// </summary>
    private ISocketProvider? _provider;
    private Socket? _socket;
    /// <summary>
    /// The mode in force when the handler was added; removal must pick the same event even if the
    /// serialized mode has changed since.
    /// </summary>
    private Modes _socketMode;

    [Signal] public event Action? Signal;

    public ISocketable? SocketableObject { get; private set; }

    public ISocketable? Value => SocketableObject;

    public Socket? Socket => SocketUtil.GetSocket(SocketProvider);

    public Modes Mode
    {
        get => m_Mode;
        set
        {
            // Lets go of the old mode's event before the new mode is stored. Without a subscribed
            // provider the value is just kept for the next Subscribe.
            UnsubscribeSocket();
            m_Mode = value;
            if (_provider != null) SubscribeSocket(_provider.Socket);
        }
    }

    public ISocketProvider? SocketProvider
    {
        get => m_SocketProvider as ISocketProvider;
        set
        {
            // Read before Unsubscribe clears the field. The second half of the later test covers
            // an active component that had no provider until now.
            bool wasSubscribed = _provider != null;
            Unsubscribe();
            // A provider that is not a ScriptComponent is stored as null, and Subscribe then hooks
            // nothing.
            m_SocketProvider = value as ScriptComponent;
            if (wasSubscribed || (enabled && sceneObject.activeInHierarchy)) Subscribe();
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        Unsubscribe();
        if (SocketProvider is not { } provider) return;
        provider.WillChangeSocket += OnWillChangeSocket;
        _provider = provider;
        SubscribeSocket(provider.Socket);
    }

    private void Unsubscribe()
    {
        UnsubscribeSocket();
        if (_provider == null) return;
        _provider.WillChangeSocket -= OnWillChangeSocket;
        _provider = null;
    }

    private void OnWillChangeSocket(Socket? old, Socket? next)
    {
        // The new socket comes from the event's argument, without asking the provider again; null
        // leaves nothing hooked until the next change.
        UnsubscribeSocket();
        SubscribeSocket(next);
    }

    private void SubscribeSocket(Socket? socket)
    {
        UnsubscribeSocket();
        if (socket == null) return;
        _socket = socket;
        _socketMode = m_Mode;
        switch (m_Mode)
        {
            case Modes.OnAttach: socket.OnDidAttach += OnSocketEvent; break;
            case Modes.OnDetach: socket.OnDidDetach += OnSocketEvent; break;
            case Modes.OnAttachInChildren: socket.OnDidAttachInChildren += OnSocketEvent; break;
            case Modes.OnDetachInChildren: socket.OnDidDetachInChildren += OnSocketEvent; break;
        }
    }

    private void UnsubscribeSocket()
    {
        if (_socket == null) return;
        switch (_socketMode)
        {
            case Modes.OnAttach: _socket.OnDidAttach -= OnSocketEvent; break;
            case Modes.OnDetach: _socket.OnDidDetach -= OnSocketEvent; break;
            case Modes.OnAttachInChildren: _socket.OnDidAttachInChildren -= OnSocketEvent; break;
            case Modes.OnDetachInChildren: _socket.OnDidDetachInChildren -= OnSocketEvent; break;
        }
        _socket = null;
    }

    private void OnSocketEvent(Socket socket, ISocketable piece)
    {
        // Stored before the signal so that handlers can read the piece. It stays set afterwards,
        // even for a detach, until the next event replaces it.
        SocketableObject = piece;
        Signal?.Invoke();
    }
}
