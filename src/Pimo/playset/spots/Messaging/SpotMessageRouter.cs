using Engine;

namespace PimoPlayset.Spots;

/// <summary>
/// The part of a piece that hands the spot messages it gets to the piece's receivers: every enabled
/// <see cref="ISpotMessageReceiver"/> component on its object and below it, in hierarchy order.
/// </summary>
public class SpotMessageRouter : ScriptComponent
{
    private readonly List<ISpotMessageReceiver> _receivers = new();

    public void RouteMessage(SpotMessage? message)
    {
        if (message == null) return;
        _receivers.Clear();
        GetComponentsInChildren(false, _receivers);
        foreach (var receiver in _receivers)
            if (receiver is not Behaviour behaviour || behaviour.enabled) receiver.ReceiveMessage(message);
        _receivers.Clear();
    }
}
