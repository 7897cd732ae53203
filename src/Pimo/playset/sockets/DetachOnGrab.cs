#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Sockets;

public enum DetachMode
{
    Immediate = 0,
    TapDeferred = 1,
}

/// <summary>
/// Lets go of a piece of its socket when the child grabs it: at once, or (tap-deferred) only once the touch is no
/// longer a tap, so a tap on a resting piece leaves it where it is. Only pieces attached while it is enabled get
/// its grab handler.
/// </summary>
public class DetachOnGrab : ScriptComponent
{
    /// <summary>A finger that drifts this far (world units) from where it took the piece is no longer tapping.</summary>
    public const float TapDistance = 0.1f;

    [SerializeField] private Socket? m_Socket;
    [SerializeField] private DetachMode m_Mode;

    private SocketListener? _listener;
    private Action<Grabbable, Touch>? _onGrab;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public DetachMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    private Action<Grabbable, Touch> GrabHandler => _onGrab ??= OnGrab;

    protected override void Reset() => m_Mode = DetachMode.TapDeferred;

    private SocketListener Listener => _listener ??= new(OnDidAttach, OnDidDetach);

    protected override void OnEnable() => Listener.Listen(Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnDidAttach(Socket _, ISocketable piece) => GrabbableUtil.AddGrabAction(piece, GrabHandler);

    private void OnDidDetach(Socket _, ISocketable piece) => GrabbableUtil.RemoveGrabAction(piece, GrabHandler);

    // A handler can outlive the detacher's watch (it was switched off while the piece sat here, and the piece left
    // unheard): it acts only for a piece its socket still holds while it is on, and drops itself otherwise.
    private void OnGrab(Grabbable grabbable, Touch touch)
    {
        var piece = DetacherUtil.FindSocketable(grabbable);
        if (piece == null) return;
        bool held = Socket is { } socket && socket.Contains(piece);
        if (!held) GrabbableUtil.RemoveGrabAction(piece, GrabHandler);
        if (!held || !isActiveAndEnabled) return;
        if (m_Mode == DetachMode.TapDeferred && sceneObject.activeInHierarchy)
            StartCoroutine(DetachAfterTapExpires(Socket, piece, grabbable, touch));
        else
            DetacherUtil.Detach(Socket, piece);
    }

    private static bool IsStillTap(Grabbable grabbable, Touch touch)
    {
        if (!ReferenceEquals(grabbable.Touch, touch) || !touch.IsTap) return false;
        var gap = grabbable.TouchPosition - (grabbable.Position + grabbable.GrabOffset);
        return gap.sqrMagnitude < TapDistance * TapDistance;
    }

    private static IEnumerator DetachAfterTapExpires(Socket? socket, ISocketable piece, Grabbable grabbable, Touch touch)
    {
        while (IsStillTap(grabbable, touch)) yield return null;
        if (grabbable.IsGrabbed && socket != null && socket.Contains(piece)) DetacherUtil.Detach(socket, piece);
    }
}
