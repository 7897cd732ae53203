#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Sockets;

/// <summary>
/// Grabs another body along with the pieces in its socket: a grab of a held piece grabs the target with the same
/// touch (unless the target is held already); its release or its leaving the socket releases the target.
/// </summary>
public class SocketContentsGrabForwarder : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Grabbable? m_Grabbable;

    private SocketListener? _listener;

    public Grabbable? Grabbable { get => m_Grabbable; set => m_Grabbable = value; }

    public Socket? Socket
    {
        get => m_Socket;
        set
        {
            bool wasSubscribed = _listener?.Socket != null;
            _listener?.Stop();
            m_Socket = value;
            if (wasSubscribed || isActiveAndEnabled) Listener.Listen(m_Socket);
        }
    }

    private SocketListener Listener => _listener ??= new(OnDidAttach, OnDidDetach);

    protected override void OnEnable() => Listener.Listen(m_Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        if (GrabbableUtil.GetGrabbable(piece) is not { } grabbable) return;
        grabbable.OnGrab -= OnPieceGrab;
        grabbable.OnRelease -= OnPieceRelease;
        grabbable.OnGrab += OnPieceGrab;
        grabbable.OnRelease += OnPieceRelease;
    }

    private void OnDidDetach(Socket socket, ISocketable piece)
    {
        if (GrabbableUtil.GetGrabbable(piece) is not { } grabbable) return;
        grabbable.OnGrab -= OnPieceGrab;
        grabbable.OnRelease -= OnPieceRelease;
        if (m_Grabbable != null && grabbable.Touch is { } touch) m_Grabbable.Release(touch);
    }

    private void OnPieceGrab(Grabbable grabbable, Touch touch)
    {
        if (!isActiveAndEnabled || m_Grabbable == null || m_Grabbable.IsGrabbed) return;
        m_Grabbable.Grab(grabbable.Camera, touch);
    }

    private void OnPieceRelease(Grabbable grabbable, Touch touch)
    {
        if (m_Grabbable != null) m_Grabbable.Release(touch);
    }
}
