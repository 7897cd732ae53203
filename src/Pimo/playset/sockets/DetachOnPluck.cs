#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoPlayset.Core;
using Touch = PimoTouch.Touch;

namespace PimoPlayset.Sockets;

/// <summary>
/// Lets go of a piece once the child has pulled it far enough from where it was grabbed (optionally only along one
/// direction), and forwards the grabs and releases of the pieces it holds.
/// </summary>
public class DetachOnPluck : ScriptComponent
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private bool m_IsDirectional;
    [SerializeField] private float m_Direction;
    [SerializeField] private Transform? m_CoordinateSpace;
    [SerializeField] private float m_Distance;

    private SocketListener? _listener;
    private Action<Grabbable, Touch>? _onGrab;
    private Action<Grabbable, Touch>? _onRelease;

    public event Action<Grabbable, Touch>? OnGrab;

    public event Action<Grabbable, Touch>? OnRelease;

    /// <summary>(socket, piece), after a piece was plucked.</summary>
    public event Action<Socket, ISocketable>? OnDetach;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public bool IsDirectional { get => m_IsDirectional; set => m_IsDirectional = value; }

    public float Direction { get => m_Direction; set => m_Direction = value; }

    public Transform? CoordinateSpace { get => m_CoordinateSpace; set => m_CoordinateSpace = value; }

    public float Distance { get => m_Distance; set => m_Distance = value; }

    private Action<Grabbable, Touch> GrabHandler => _onGrab ??= HandleGrab;

    private Action<Grabbable, Touch> ReleaseHandler => _onRelease ??= HandleRelease;

    private SocketListener Listener => _listener ??= new(OnDidAttach, OnDidDetach);

    protected override void OnEnable() => Listener.Listen(Socket);

    protected override void OnDisable() => _listener?.Stop();

    private void OnDidAttach(Socket _, ISocketable piece)
    {
        GrabbableUtil.AddGrabAction(piece, GrabHandler);
        GrabbableUtil.AddReleaseAction(piece, ReleaseHandler);
    }

    private void OnDidDetach(Socket _, ISocketable piece)
    {
        GrabbableUtil.RemoveGrabAction(piece, GrabHandler);
        GrabbableUtil.RemoveReleaseAction(piece, ReleaseHandler);
    }

    // A handler can outlive the detacher's watch (it was switched off while the piece sat here, and the piece left
    // unheard): it acts only for a piece its socket still holds while it is on, and drops itself otherwise.
    private bool IsWatching(Grabbable grabbable)
    {
        if (DetacherUtil.FindSocketable(grabbable) is not { } piece) return false;
        if (Socket is not { } socket || !socket.Contains(piece))
        {
            GrabbableUtil.RemoveGrabAction(piece, GrabHandler);
            GrabbableUtil.RemoveReleaseAction(piece, ReleaseHandler);
            return false;
        }
        return isActiveAndEnabled;
    }

    private void HandleGrab(Grabbable grabbable, Touch touch)
    {
        if (!IsWatching(grabbable)) return;
        if (DetacherUtil.FindSocketable(grabbable) is { } piece && Socket is { } socket)
            StartCoroutine(DetectPluckAsync(socket, piece, grabbable, touch));
        OnGrab?.Invoke(grabbable, touch);
    }

    private void HandleRelease(Grabbable grabbable, Touch touch)
    {
        if (IsWatching(grabbable)) OnRelease?.Invoke(grabbable, touch);
    }

    /// <summary>The pull that counts: all of it, or only its part along the pluck direction (either sense).</summary>
    public Vector2 MeasurePull(Vector2 pull)
    {
        if (!m_IsDirectional) return pull;
        Vector3 x = m_CoordinateSpace != null ? m_CoordinateSpace.TransformDirection(Vector3.right) : Vector3.right;
        Vector3 turned = Quaternion.Euler(0f, 0f, m_Direction) * x;
        var axis = new Vector2(turned.x, turned.y).normalized;
        return axis * Vector2.Dot(axis, pull);
    }

    private IEnumerator DetectPluckAsync(Socket socket, ISocketable piece, Grabbable grabbable, Touch touch)
    {
        yield return null;
        while (socket.Contains(piece) && ReferenceEquals(grabbable.Touch, touch))
        {
            var pull = MeasurePull(grabbable.TouchPosition - grabbable.Position - grabbable.GrabOffset);
            if (enabled && pull.sqrMagnitude > m_Distance * m_Distance)
            {
                DetacherUtil.Detach(socket, piece);
                OnDetach?.Invoke(socket, piece);
                yield break;
            }
            yield return null;
        }
    }
}
