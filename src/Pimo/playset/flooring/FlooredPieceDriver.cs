/*
 * Slides the pieces of one floor socket, each frame damping a piece's velocity, confining it and
 * then moving it. It does not touch the floor line itself: Floorable listens to the body's moves
 * and puts the foot back on the line. Confiner and a socket are required, while a missing parallax
 * transform means depth 0.
 */
#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Panning;
using PimoPlayset.Parallax;
using PimoPlayset.Sockets;

namespace PimoPlayset.Flooring;

/// <summary>The driver of a floor socket: pieces lying there slide with friction between the side boundaries of their depth.</summary>
public class FlooredPieceDriver : SocketDriver
{
    [SerializeField] private Socket? m_Socket;
    [SerializeField] private Confiner? m_Confiner;
    [SerializeField] private float m_BoundaryBounciness;
    [SerializeField] private float m_Friction;
    [SerializeField] private ParallaxTransform? m_ParallaxTransform;

    public Socket? Socket
    {
        get => m_Socket != null ? m_Socket : m_Socket = GetComponentInParent<Socket>(true);
        set => m_Socket = value;
    }

    public Confiner? Confiner { get => m_Confiner; set => m_Confiner = value; }

    public float BoundaryBounciness { get => m_BoundaryBounciness; set => m_BoundaryBounciness = value; }

    public float Friction { get => m_Friction; set => m_Friction = value; }

    public ParallaxTransform? ParallaxTransform
    {
        get => m_ParallaxTransform != null ? m_ParallaxTransform : m_ParallaxTransform = GetComponentInParent<ParallaxTransform>(true);
        set => m_ParallaxTransform = value;
    }

    public override void UpdateDriver()
    {
        var socket = Socket;
        if (m_Confiner == null || socket == null) return;
        // The boundary is taken at this floor's own depth and shared by all pieces in the walk.
        float depth = ParallaxTransform is { } parallax ? parallax.ParallaxDepth : 0f;
        var boundary = m_Confiner.CalculateBoundary(depth);
        foreach (var piece in BeginWalk(socket))
        {
            if (MoveableUtil.GetMoveable(piece) is not { } body) continue;
            // Damps both axes per update, not per second: friction 0.1 takes 10 to 9, then 8.1.
            body.Velocity *= 1f - m_Friction;
            Confiner.ApplyConfiner(piece, boundary, m_BoundaryBounciness);
            // Applied last, so this frame's move already includes the friction.
            body.ApplyVelocity();
        }
        EndWalk();
    }
}
