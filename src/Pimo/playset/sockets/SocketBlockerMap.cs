using Engine;

namespace PimoPlayset.Sockets;

/// <summary>The blockers below it, asked whether a socket position is covered by one in front of it.</summary>
public class SocketBlockerMap : ScriptComponent
{
    private HashSet<SocketBlocker>? m_Blockers;

    public HashSet<SocketBlocker> Blockers => m_Blockers ??= new HashSet<SocketBlocker>();

    /// <summary>While set (the scene restore puts pieces back), nothing is blocked for snapping.</summary>
    public bool IsDisabled { get; set; }

    public void Add(SocketBlocker blocker) => Blockers.Add(blocker);

    public void Remove(SocketBlocker blocker) => m_Blockers?.Remove(blocker);

    public bool IsBlocked(Socket? socket) =>
        socket != null && IsBlocked(socket.Position, socket.Layer != null ? socket.Layer.Rank : 0);

    public bool IsBlocked(Vector2 point, int rank)
    {
        if (IsDisabled || m_Blockers == null) return false;
        foreach (var blocker in m_Blockers)
            if (blocker != null && blocker.IsBlocking(point, rank)) return true;
        return false;
    }

    /// <summary>Whether a blocker that does not let mouths through covers the point; asked also while disabled.</summary>
    public bool IsEaterBlocked(Vector2 point, int rank)
    {
        if (m_Blockers == null) return false;
        foreach (var blocker in m_Blockers)
            if (blocker != null && !blocker.AllowsEating && blocker.IsBlocking(point, rank)) return true;
        return false;
    }
}
