/*
 * Steps each piece of one socket per frame through a fixed chain: discard hook, side confinement,
 * dropper, off-screen damping, landing. UpdateDriver measures the boundary once, then hands each
 * piece to UpdateContent. Landing comes last because Floorable.ApplyFloor traces the foot's path
 * from the velocity the earlier steps leave. Without Confiner, Dropper, Floorer or a socket
 * nothing runs; without a discarder only the damping is skipped.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Sockets;

namespace PimoPlayset.Flooring;

/// <summary>
/// The driver of the falling socket: each frame every falling piece is kept between the side boundaries, pulled down,
/// slowed while it is off screen, and landed on the floor when its foot crosses it.
/// </summary>
[RequireComponent(typeof(TossedPieceDiscarder))]
public class DroppedPieceDriver : SocketDriver
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Confiner? m_Confiner;
    [SerializeField] private Dropper? m_Dropper;
    [SerializeField] private Floorer? m_Floorer;
    [SerializeField] private float m_BoundaryBounciness;
    [SerializeField] private float m_OffscreenFriction;
    [SerializeField] private float m_OffscreenGravityScale;

    private TossedPieceDiscarder? m_Discarder;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public Confiner? Confiner { get => m_Confiner; set => m_Confiner = value; }

    public Dropper? Dropper { get => m_Dropper; set => m_Dropper = value; }

    public Floorer? Floorer { get => m_Floorer; set => m_Floorer = value; }

    public float BoundaryBounciness { get => m_BoundaryBounciness; set => m_BoundaryBounciness = value; }

    public float OffscreenFriction { get => m_OffscreenFriction; set => m_OffscreenFriction = value; }

    public float OffscreenGravityScale { get => m_OffscreenGravityScale; set => m_OffscreenGravityScale = value; }

    public TossedPieceDiscarder? Discarder => m_Discarder != null ? m_Discarder : m_Discarder = GetComponent<TossedPieceDiscarder>();

    /// <summary>
    /// Starts the scale at 1, adding the dropper's gravity in full off screen; at 0 that extra term
    /// vanishes.
    /// </summary>
    protected override void Reset() => m_OffscreenGravityScale = 1f;

    public override void UpdateDriver()
    {
        var socket = Socket;
        if (m_Confiner == null || m_Dropper == null || m_Floorer == null || socket == null) return;
        var boundary = m_Confiner.CalculateBoundary(0f);
        foreach (var piece in BeginWalk(socket)) UpdateContent(piece, boundary);
        EndWalk();
    }

    private void UpdateContent(ISocketable piece, Vector2 boundary)
    {
        var discarder = Discarder;
        // True ends the piece's frame before it is confined, dropped or landed.
        if (discarder != null && discarder.ApplyDiscarder(piece)) return;
        Confiner.ApplyConfiner(piece, boundary, m_BoundaryBounciness);
        m_Dropper!.ApplyDropper(piece);
        if (discarder != null && MoveableUtil.GetMoveable(piece) is { } body)
        {
            // The side test wins when a piece is past both side and top.
            if (discarder.IsOffscreenSide(piece))
            {
                var v = body.Velocity;
                // Only x is damped: friction 0.25 turns a speed of 8 into 6, and 1 stops it.
                v.x *= 1f - m_OffscreenFriction;
                body.Velocity = v + m_OffscreenGravityScale * m_Dropper.Gravity;
            }
            else if (discarder.IsOffscreenTop(piece) && body.Velocity.y > 0f)
            {
                // Only a rising piece is slowed here; one already falling back into view keeps its
                // speed.
                var v = body.Velocity;
                v.y *= 1f - m_OffscreenFriction;
                body.Velocity = v;
            }
        }
        // A piece that is not IFloorable becomes null, which ApplyFloorer ignores.
        m_Floorer!.ApplyFloorer(piece as IFloorable);
    }
}
