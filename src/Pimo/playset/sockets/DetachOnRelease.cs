#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Sockets;

/// <summary>
/// Lets go of a piece of its socket when the child releases it, so the acceptors choose where it goes; a piece that
/// arrives without a finger on it is passed on at once, from inside the attach.
/// </summary>
public class DetachOnRelease : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;

    private SocketListener? _listener;
    private Action<Grabbable, Touch>? _onRelease;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    private Action<Grabbable, Touch> ReleaseHandler => _onRelease ??= OnRelease;

    private SocketListener Listener => _listener ??= new(OnDidAttach, OnDidDetach);

    protected override void OnEnable() => Listener.Listen(Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnDidAttach(Socket socket, ISocketable piece)
    {
        if (!GrabbableUtil.IsGrabbed(piece)) DetacherUtil.Detach(socket, piece);
        else GrabbableUtil.AddReleaseAction(piece, ReleaseHandler);
    }

    private void OnDidDetach(Socket _, ISocketable piece) => GrabbableUtil.RemoveReleaseAction(piece, ReleaseHandler);

    // A handler can outlive the detacher's watch (it was switched off while the piece sat here, and the piece left
    // unheard): it acts only for a piece its socket still holds while it is on, and drops itself otherwise.
    private void OnRelease(Grabbable grabbable, Touch _)
    {
        var piece = DetacherUtil.FindSocketable(grabbable);
        if (piece == null) return;
        bool held = Socket is { } socket && socket.Contains(piece);
        if (!held) GrabbableUtil.RemoveReleaseAction(piece, ReleaseHandler);
        if (held && isActiveAndEnabled) DetacherUtil.Detach(Socket, piece);
    }
}
