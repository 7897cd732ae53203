#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Sockets;

/// <summary>
/// Offers a free piece (not held, not on a floor) the nearest free, unblocked snapping socket within reach, unless
/// it moves too fast; validators may refuse sockets. The candidates come from socket proximity maps, so only the
/// sockets in a window round the piece are looked at.
/// </summary>
public class SnappingPieceAcceptor : PieceAcceptor
{
    [SerializeField] private float m_DistanceLimit;
    [SerializeField] private float m_SpeedLimit;
    [SerializeField] private List<SocketProximityMap?>? m_ProximityMaps;
    [SerializeField] private SocketBlockerMap? m_BlockerMap;
    [SerializeField] private bool m_AllowMultipleOccupancy;

    private readonly List<Func<Socket, ISocketable, bool>> _validation = new();

    public float DistanceLimit { get => m_DistanceLimit; set => m_DistanceLimit = value; }

    public float SpeedLimit { get => m_SpeedLimit; set => m_SpeedLimit = value; }

    public float SqrDistanceLimit => m_DistanceLimit * m_DistanceLimit;

    public float SqrSpeedLimit => m_SpeedLimit * m_SpeedLimit;

    public bool AllowMultipleOccupancy { get => m_AllowMultipleOccupancy; set => m_AllowMultipleOccupancy = value; }

    public List<SocketProximityMap?> ProximityMaps => m_ProximityMaps ??= new List<SocketProximityMap?>();

    public SocketBlockerMap? BlockerMap { get => m_BlockerMap; set => m_BlockerMap = value; }

    /// <summary>Validators, asked in the order they were added; the first that says no refuses the socket.</summary>
    public event Func<Socket, ISocketable, bool>? Validation
    {
        add
        {
            if (value != null) _validation.Add(value);
        }
        remove
        {
            if (value == null) return;
            int i = _validation.LastIndexOf(value);
            if (i >= 0) _validation.RemoveAt(i);
        }
    }

    public override Socket? GetAcceptingSocket(ISocketable piece)
    {
        var top = SocketUtil.GetStackTopSocket(piece as ISocket) ?? SocketUtil.GetSocket(piece);
        if (SocketableUtil.GetSocketable(piece) == null || GrabbableUtil.IsGrabbed(piece) || piece is IFloorStanding { IsFloored: true }) return null;
        if (MoveableUtil.GetMoveable(piece) is not { } body) return null;
        var p = body.Position;
        float l = m_DistanceLimit;
        Socket? choice = null;
        float best = float.PositiveInfinity;
        foreach (var point in SocketProximityUtil.GetPoints(new Vector2(p.x - l, p.y - l), new Vector2(p.x + l, p.y + l), m_ProximityMaps))
        {
            if (point.Socket is not { } s || ReferenceEquals(s, top)) continue;
            float d = CalculateSqrDistance(s, piece);
            if (d < best)
            {
                best = d;
                choice = s;
            }
        }
        return choice;
    }

    /// <summary>The squared snap distance to the socket; infinite unless it is free, unblocked, within reach, slow enough and valid.</summary>
    public float CalculateSqrDistance(Socket socket, ISocketable piece)
    {
        if (!socket.IsEmpty && !m_AllowMultipleOccupancy) return float.PositiveInfinity;
        if (m_BlockerMap != null && m_BlockerMap.IsBlocked(socket)) return float.PositiveInfinity;
        if (SocketSnapper.FindInstance(socket) is not { } snapper) return float.PositiveInfinity;
        float d = GetDisplacement(snapper, piece).sqrMagnitude;
        if (d > SqrDistanceLimit) return float.PositiveInfinity;
        if (MoveableUtil.GetMoveable(piece) is { } body && body.Velocity.sqrMagnitude > SqrSpeedLimit) return float.PositiveInfinity;
        if (!IsValidSocket(socket, piece)) return float.PositiveInfinity;
        return d;
    }

    public bool IsValidSocket(Socket socket, ISocketable piece)
    {
        foreach (var validate in _validation)
            if (!validate(socket, piece)) return false;
        return true;
    }

    /// <summary>Where the piece's anchor of the snapper's kind (else its body) is, relative to the socket.</summary>
    public static Vector2 GetDisplacement(SocketSnapper snapper, ISocketable piece)
    {
        Vector2 from = AlignableUtil.GetAnchor(piece, snapper.AnchorType) is { } anchor
            ? anchor.Position
            : MoveableUtil.GetMoveable(piece) is { } body ? body.Position : Vector2.zero;
        var socket = snapper.Socket;
        return from - (socket != null ? socket.Position : Vector2.zero);
    }
}
