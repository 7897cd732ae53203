#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>
/// A stack that packs: its socket holds the bottom element, and its progress runs from 0 (unpacked) to 1 (packed).
/// Every detach from the socket drops the progress to 0 without telling <see cref="DidPack"/>.
/// </summary>
public class PackableStack : ScriptComponent, ISocket, IFloatProvider
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private float m_Progress;

    private SocketListener? _listener;

    /// <summary>Raised when the progress becomes exactly 1 through a notifying change.</summary>
    public event Action<PackableStack>? DidPack;

    public Socket? Socket
    {
        get => m_Socket;
        set
        {
            _listener?.Stop();
            m_Socket = value;
            if (enabled && sceneObject.activeInHierarchy) Listener.Listen(m_Socket);
        }
    }

    public float Progress
    {
        get => m_Progress;
        set => SetProgress(value, true);
    }

    float IFloatProvider.Value => m_Progress;

    /// <summary>The first content of the socket, or none.</summary>
    public ISocketable? BottomElement => m_Socket != null ? m_Socket.GetFirstContent() : null;

    /// <summary>Stores the value clamped to [0, 1]; an equal value does nothing; reaching 1 with notify tells <see cref="DidPack"/>.</summary>
    public void SetProgress(float value, bool notify)
    {
        float v = Mathf.Clamp01(value);
        if (v == m_Progress) return;
        m_Progress = v;
        if (v == 1f && notify) DidPack?.Invoke(this);
    }

    private SocketListener Listener => _listener ??= new(didDetach: OnSocketDidDetach);

    protected override void OnEnable() => Listener.Listen(m_Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnSocketDidDetach(Socket socket, ISocketable piece) => SetProgress(0f, true);
}
