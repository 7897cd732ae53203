#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>
/// Springs a socket's uniform scale back to 1, one step per received signal (so pieces put into it can grow in);
/// it signals after every step.
/// </summary>
public class SocketScaleSpring : SignalReceiver, ISocket, ISignalProvider
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private float m_Stiffness;
    [SerializeField] private float m_Damping;

    public event Action? Signal;

    /// <summary>The socket to scale: the one set in scene data, else the one on its own object.</summary>
    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponent<Socket>();
        set => m_Socket = value;
    }

    public float Stiffness { get => m_Stiffness; set => m_Stiffness = value; }

    public float Damping { get => m_Damping; set => m_Damping = value; }

    public float Velocity { get; set; }

    public float Scale
    {
        get => Socket is { } socket ? socket.Scale : 1f;
        set
        {
            if (Socket is { } socket) socket.Scale = value;
        }
    }

    protected override void Reset()
    {
        m_Stiffness = 0.125f;
        m_Damping = 0.3f;
    }

    public override void OnSignal() => UpdateSpring();

    public void UpdateSpring()
    {
        if (Socket is not { } socket) return;
        float s = socket.Scale;
        Velocity = Velocity * (1f - m_Damping) + m_Stiffness * (1f - s);
        socket.Scale = s + Velocity;
        Signal?.Invoke();
    }
}

/// <summary>Snaps its spring's socket back to full scale whenever a piece goes into or out of that socket.</summary>
public class SocketScaleSpringResetter : ScriptComponent
{
    [SerializeField] private SocketScaleSpring? m_Spring;

    private SocketListener? _listener;

    public SocketScaleSpring? Spring
    {
        get => m_Spring;
        set
        {
            _listener?.Stop();
            m_Spring = value;
            if (isActiveAndEnabled) Subscribe();
        }
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => _listener?.Stop();

    private void Subscribe() => (_listener ??= new(OnChange, OnChange)).Listen(m_Spring != null ? m_Spring.Socket : null);

    private void OnChange(Socket _, ISocketable __)
    {
        if (m_Spring == null) return;
        m_Spring.Scale = 1f;
        m_Spring.Velocity = 0f;
    }
}
