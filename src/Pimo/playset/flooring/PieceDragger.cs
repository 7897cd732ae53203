#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Sockets;

namespace PimoPlayset.Flooring;

/// <summary>
/// The driver of the drag socket: each frame every piece there moves toward its finger, stays between the scene's
/// side boundaries, slides along a floor it lies on instead of passing into it, and lands on the floor when its foot
/// crosses it (it stays in the drag socket until released).
/// </summary>
public class PieceDragger : SocketDriver
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Dragger? m_Dragger;
    [SerializeField] private Confiner? m_Confiner;
    [SerializeField] private Floorer? m_Floorer;

    private bool _reportedMissing;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public Dragger? Dragger { get => m_Dragger; set => m_Dragger = value; }

    public Confiner? Confiner { get => m_Confiner; set => m_Confiner = value; }

    public Floorer? Floorer { get => m_Floorer; set => m_Floorer = value; }

    public override void UpdateDriver()
    {
        var socket = Socket;
        if (m_Confiner == null || m_Dragger == null || m_Floorer == null || socket == null)
        {
            // Named once, not every frame: the references do not come back by themselves.
            if (!_reportedMissing) Debug.Log($"{m_Confiner} {m_Dragger} {m_Floorer} {socket}", this);
            _reportedMissing = true;
            return;
        }
        _reportedMissing = false;
        var boundary = m_Confiner.CalculateBoundary(0f);
        foreach (var piece in BeginWalk(socket))
        {
            DragPiece(piece, boundary);
            m_Floorer.ApplyFloorer(piece as IFloorable);
        }
        EndWalk();
    }

    private void DragPiece(ISocketable piece, Vector2 boundary)
    {
        if (MoveableUtil.GetMoveable(piece) is not { } body) return;
        var draggable = piece as IDraggable;
        var v = Dragger.CalculateDragVelocity(draggable, m_Dragger!.Stiffness);

        float n = body.Position.x + v.x;
        v.x += Mathf.Max(0f, boundary.x - n) + Mathf.Min(boundary.y - n, 0f);

        if (FloorableUtil.GetFloorSegment(piece) is { } segment)
        {
            var m = segment.GetFloorAt(body.Position.x).Normal;
            float c = Vector2.Dot(v, m);
            if (c < 0f) v -= c * m;
        }

        body.Velocity = v;
        body.ApplyVelocity();
        m_Dragger.DecayGrabOffset(draggable);
    }
}
