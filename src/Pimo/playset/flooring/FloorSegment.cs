#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Core;
using PimoPlayset.Sockets;

namespace PimoPlayset.Flooring;

/// <summary>
/// A floor line between marker bodies (the bodies of its direct children; the leftmost and the rightmost count) with
/// a socket where pieces lying on it are held. The markers may move; the set of markers is gathered once.
/// </summary>
public class FloorSegment : ScriptComponent, IFloor, ISocket
{
    [SerializeField] private Socket? m_Socket;

    private List<Moveable>? m_Points;

    public Socket? Socket
    {
        get
        {
            if (m_Socket == null) m_Socket = GetComponentInParent<Socket>(true);
            return m_Socket;
        }
        set => m_Socket = value;
    }

    public Transform Transform => transform;

    public IReadOnlyList<Moveable> Points
    {
        get
        {
            if (m_Points != null) return m_Points;
            m_Points = new List<Moveable>();
            var t = transform;
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).GetComponent<Moveable>() is { } body) m_Points.Add(body);
            return m_Points;
        }
    }

    /// <summary>The marker with the smallest world x (the first met on a tie); none without markers.</summary>
    public Moveable? LeftPoint
    {
        get
        {
            // By index: walking the list through its interface would box an enumerator on every floor query.
            var points = Points;
            Moveable? best = null;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                if (p != null && (best == null || p.Position.x < best.Position.x)) best = p;
            }
            return best;
        }
    }

    public Moveable? RightPoint
    {
        get
        {
            // By index: walking the list through its interface would box an enumerator on every floor query.
            var points = Points;
            Moveable? best = null;
            for (int i = 0; i < points.Count; i++)
            {
                var p = points[i];
                if (p != null && (best == null || p.Position.x > best.Position.x)) best = p;
            }
            return best;
        }
    }

    /// <summary>The first floor segment on the socket's object or below it whose socket is that socket.</summary>
    public static FloorSegment? FindInstance(Socket? socket)
    {
        if (socket == null) return null;
        foreach (var segment in socket.GetComponentsInChildren<FloorSegment>(true))
            if (ReferenceEquals(segment.Socket, socket)) return segment;
        return null;
    }

    public FloorPoint GetFloorAt(float x)
    {
        if (!TryGetEnds(out var l, out var r)) return FloorPoint.Empty;
        float t = (x - l.x) / (r.x - l.x);
        if (!IsValid(t)) return FloorPoint.Empty;
        return new FloorPoint(this, l + (r - l) * t, Normal(l, r));
    }

    public FloorPoint GetFloorBetween(Vector2 a, Vector2 b)
    {
        if (!TryGetEnds(out var l, out var r)) return FloorPoint.Empty;
        var floor = r - l;
        float den = Cross(b - a, floor);
        if (den == 0f) return FloorPoint.Empty;
        float s = Cross(l - a, floor) / den;
        float t = Cross(l - a, b - a) / den;
        if (!IsValid(s) || !IsValid(t)) return FloorPoint.Empty;
        return new FloorPoint(this, l + floor * Mathf.Clamp01(t), Normal(l, r));
    }

    private bool TryGetEnds(out Vector2 l, out Vector2 r)
    {
        var left = LeftPoint;
        var right = RightPoint;
        l = left != null ? left.Position : default;
        r = right != null ? right.Position : default;
        return left != null && right != null && r.x != l.x;
    }

    // A parameter counts when, rounded to four places (halves to even), it lies within [0, 1]: ends are forgiving.
    private static bool IsValid(float t)
    {
        float rounded = MathF.Round(t, 4, MidpointRounding.ToEven);
        return rounded >= 0f && rounded <= 1f;
    }

    private static Vector2 Normal(Vector2 l, Vector2 r)
    {
        var d = (r - l).normalized;
        return new Vector2(-d.y, d.x);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.x * v.y - u.y * v.x;
}
