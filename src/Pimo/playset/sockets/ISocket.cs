using Engine;
using PimoPlayset.Core;

namespace PimoPlayset.Sockets;

/// <summary>An object that has a socket: a piece, a floor segment, a provider.</summary>
public interface ISocket
{
    Socket? Socket { get; }
}

/// <summary>An object that can sit in a socket (a piece); its mass counts toward the sockets that hold it.</summary>
public interface ISocketable : IMoveable, IMass
{
    Socketable? Socketable { get; }
}

/// <summary>
/// A socketable that carries a socket of its own, so others stack on it (a piece): a stack goes up through the first
/// content of each one's socket.
/// </summary>
public interface IStackable : ISocket, ISocketable;

/// <summary>A socketable that may stand on a floor; a snapping socket leaves one that stands there where it is.</summary>
public interface IFloorStanding
{
    bool IsFloored { get; }
}

/// <summary>A socket holder that tells before its socket changes.</summary>
public interface ISocketProvider : ISocket
{
    /// <summary>(old socket, new socket).</summary>
    event Action<Socket?, Socket?>? WillChangeSocket;
}

/// <summary>Reaches an object's socket and its nested totals; empty or zero when it has none.</summary>
public static class SocketUtil
{
    public static Socket? GetSocket(object? item) => item is ISocket holder && holder.Socket is { } socket && socket.IsAlive() ? socket : null;

    public static int GetNestedChildCount(object? item) => GetSocket(item)?.NestedChildCount ?? 0;

    public static float GetNestedChildMass(object? item) => GetSocket(item)?.NestedChildMass ?? 0f;

    /// <summary>
    /// The highest <typeparamref name="T"/> stacked on the base, going up through the first content of each one's
    /// socket while it is a <typeparamref name="T"/> (the base itself when nothing is on it; none if the base is no
    /// <typeparamref name="T"/>).
    /// </summary>
    public static T? GetStackTop<T>(ISocket? stackBase) where T : class, IStackable
    {
        var top = stackBase as T;
        var socket = GetSocket(stackBase);
        while (socket?.GetFirstContent() is T child)
        {
            top = child;
            socket = GetSocket(child);
        }
        return top;
    }

    /// <summary>
    /// The socket on top of the stack on the base: the own socket of the highest stackable stacked on it (the base's
    /// when nothing is on it; none if the base is no stackable).
    /// </summary>
    public static Socket? GetStackTopSocket(ISocket? stackBase) => GetSocket(GetStackTop<IStackable>(stackBase));
}

/// <summary>Reaches an object's socketable; empty when it has none.</summary>
public static class SocketableUtil
{
    public static Socketable? GetSocketable(object? item) =>
        item is ISocketable socketable && socketable.Socketable is { } part && part.IsAlive() ? part : null;
}
