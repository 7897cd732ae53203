#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Looking;
using PimoPlayset.Rigs.Behaviours;
using PimoPlayset.Sockets;

namespace PimoPlayset.Eating;

/// <summary>
/// Offers a released edible piece to the nearest open mouth within reach: the band of mouths whose x lies within the
/// reach of the piece's x is measured from the piece's look target; a mouth on the piece itself or on a stack whose
/// bottom is the piece, a mouth behind a blocker, one out of reach, and any mouth for a piece moving too fast are out.
/// The first of equally near mouths wins.
/// </summary>
public class EdiblePieceAcceptor : PieceAcceptor
{
    [SerializeField] private float m_DistanceLimit;
    [SerializeField] private float m_SpeedLimit;
    [SerializeField] private EdiblePieceSocket? m_EdiblePieceSocket;
    [SerializeField] private EaterMap? m_EaterMap;
    [SerializeField] private SocketBlockerMap? m_BlockerMap;

    public float DistanceLimit { get => m_DistanceLimit; set => m_DistanceLimit = value; }

    public float SpeedLimit { get => m_SpeedLimit; set => m_SpeedLimit = value; }

    public float SqrDistanceLimit => m_DistanceLimit * m_DistanceLimit;

    public float SqrSpeedLimit => m_SpeedLimit * m_SpeedLimit;

    public EdiblePieceSocket? EdiblePieceSocket { get => m_EdiblePieceSocket; set => m_EdiblePieceSocket = value; }

    public EaterMap? EaterMap { get => m_EaterMap; set => m_EaterMap = value; }

    public SocketBlockerMap? BlockerMap { get => m_BlockerMap; set => m_BlockerMap = value; }

    public override Socket? GetAcceptingSocket(ISocketable piece)
    {
        if (m_EdiblePieceSocket == null || m_EdiblePieceSocket.IsEating) return null;
        var eater = ChooseEater(piece);
        m_EdiblePieceSocket.Eater = eater;
        return m_EdiblePieceSocket.Socket;
    }

    /// <summary>The nearest open mouth that may eat the piece, or none.</summary>
    public IEater? ChooseEater(ISocketable piece)
    {
        if (!EdibleUtil.IsEdible(piece) || GrabbableUtil.IsGrabbed(piece) || m_EaterMap == null) return null;
        if (MoveableUtil.GetMoveable(piece) is not { } body || SocketableUtil.GetSocketable(piece) is not { } socketable) return null;
        var limit = new Vector2(m_DistanceLimit, m_DistanceLimit);
        var candidates = m_EaterMap.GetEaters(body.Position - limit, body.Position + limit);
        if (candidates.Count == 0) return null;
        var lookTarget = socketable.GetComponentInChildren<ILookTarget>(true);
        float speed = body.Velocity.sqrMagnitude;
        IEater? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var eater in candidates)
        {
            float score = Score(eater, socketable, lookTarget, speed);
            if (score < bestScore)
            {
                best = eater;
                bestScore = score;
            }
        }
        return best;
    }

    private float Score(IEater eater, Socketable piece, ILookTarget? lookTarget, float sqrSpeed)
    {
        // A mouth carried by the piece itself, or by a stack whose bottom is the piece, is out.
        if (eater is Component mouth && mouth.GetComponentInParent<Socketable>(true) is { } holder && (ReferenceEquals(holder, piece) || ReferenceEquals(holder.Root, piece)))
            return float.PositiveInfinity;
        if (m_BlockerMap != null && m_BlockerMap.IsEaterBlocked(eater.Position, eater.MouthLayer != null ? eater.MouthLayer.Rank : 0))
            return float.PositiveInfinity;
        if (lookTarget == null) return float.PositiveInfinity;
        float d = (lookTarget.Position - eater.Position).sqrMagnitude;
        if (d > SqrDistanceLimit || sqrSpeed > SqrSpeedLimit) return float.PositiveInfinity;
        return d;
    }
}
