using PimoPlayset.Sockets;

namespace PimoPlayset.Spots;

/// <summary>A message that a spot sends to the pieces it holds.</summary>
public abstract class SpotMessage
{
    protected SpotMessage(Socket? socket) => Socket = socket;

    /// <summary>The spot's socket concerned.</summary>
    public Socket? Socket { get; }
}

/// <summary>The piece was attached to one of the spot's sockets.</summary>
public sealed class AttachedMessage(Socket? socket) : SpotMessage(socket);

/// <summary>The piece was detached from one of the spot's sockets.</summary>
public sealed class DetachedMessage(Socket? socket) : SpotMessage(socket);

/// <summary>A part of a piece that takes spot messages.</summary>
public interface ISpotMessageReceiver
{
    void ReceiveMessage(SpotMessage message);
}

/// <summary>An object that routes spot messages (pieces).</summary>
public interface ISpotMessageRouter
{
    SpotMessageRouter? SpotMessageRouter { get; }
}
