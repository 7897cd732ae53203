using Engine;

namespace PimoPlayset.Sockets;

/// <summary>Says whether a socket's contents may be pruned from a stack; a socket's preventers may say no.</summary>
public interface IPrunePreventer
{
    bool CanDetachContents(Socket? socket, Socket? stackBase);
}

/// <summary>The veto of prune preventers, and the search that finds a socket's own preventers.</summary>
public static class PruneUtil
{
    /// <summary>True without a socket; else false when any of the socket's own preventers says no.</summary>
    public static bool CanDetachContents(Socket? socket, Socket? stackBase)
    {
        if (socket == null) return true;
        foreach (var preventer in GetComponentsInChildrenUntil<IPrunePreventer, ISocketable>(socket))
            if (!preventer.CanDetachContents(socket, stackBase)) return false;
        return true;
    }

    /// <summary>
    /// Every <typeparamref name="T"/> on the component's object and below it, depth first in child order, leaving out
    /// (and not entering) objects that carry an <typeparamref name="TStop"/>; empty when the object itself carries one.
    /// </summary>
    public static List<T> GetComponentsInChildrenUntil<T, TStop>(Component component) where T : class where TStop : class
    {
        var results = new List<T>();
        Collect(component.transform, results);
        return results;

        static void Collect(Transform t, List<T> results)
        {
            if (t.GetComponent<TStop>() != null) return;
            results.AddRange(t.GetComponents<T>());
            for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), results);
        }
    }

    /// <summary>Sends a pruned piece (with what rides on it) to the destination, else where the acceptors say; it stays when neither gives a socket.</summary>
    internal static void SendAway(ISocketable piece, Socket? destination)
    {
        var target = destination != null ? destination : SocketManager.Of(piece)?.FindAcceptingSocket(piece);
        if (target != null && target.IsAlive()) target.Attach(piece);
    }
}
