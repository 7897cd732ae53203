namespace PimoPlayset.Spots;

/// <summary>A notice that a spot sends to the pieces entering or leaving it; made per notice, shared by its routers.</summary>
public abstract class SpotMessage
{
    protected SpotMessage(Spot? sender) => Sender = sender;

    /// <summary>The spot that sent the message.</summary>
    public Spot? Sender { get; set; }
}

/// <summary>The piece (or the stack it stands on) went into one of the spot's sockets.</summary>
public sealed class AttachedMessage(Spot? sender) : SpotMessage(sender);

/// <summary>The piece (or the stack it stands on) left one of the spot's sockets.</summary>
public sealed class DetachedMessage(Spot? sender) : SpotMessage(sender);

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
