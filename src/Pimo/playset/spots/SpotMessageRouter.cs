#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Sockets;
using PimoPlayset.Utils.PropertyAttributes;

namespace PimoPlayset.Spots;

/// <summary>
/// One line of a piece's routing table: messages of one exact class from spots of one exact class go to one receiver.
/// The two classes are stored by their full names and looked up at every read.
/// </summary>
public class SpotMessageRouting : ScriptComponent
{
    [SerializeField] private string? m_SpotType;
    [SerializeField] private string? m_MessageType;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(ISpotMessageReceiver))] private ScriptComponent? m_Receiver;

    /// <summary>The full name of the sending spot's class.</summary>
    public string? SpotTypeName
    {
        get => m_SpotType;
        set => m_SpotType = value;
    }

    /// <summary>The full name of the message's class.</summary>
    public string? MessageTypeName
    {
        get => m_MessageType;
        set => m_MessageType = value;
    }

    public Type? SpotType => SubclassAttribute.GetKeyType(m_SpotType);

    public Type? MessageType => SubclassAttribute.GetKeyType(m_MessageType);

    public ISpotMessageReceiver? Receiver
    {
        get => m_Receiver != null && m_Receiver.IsAlive() ? m_Receiver as ISpotMessageReceiver : null;
        set => m_Receiver = value as ScriptComponent;
    }
}

/// <summary>
/// The part of a piece that hands spot messages to its receivers by its routing table: the active routings on its
/// object and below (but not those of pieces stacked on it, which have routers of their own), keyed by the exact
/// class of the sending spot, taken at the first read and kept.
/// </summary>
public class SpotMessageRouter : ScriptComponent
{
    private Dictionary<Type, List<SpotMessageRouting>>? m_Routings;

    public IReadOnlyDictionary<Type, List<SpotMessageRouting>> Routings => m_Routings ??= BuildRoutings();

    public void RouteMessage(SpotMessage? message)
    {
        if (message?.Sender is not { } sender || !sender.IsAlive()) return;
        if (!Routings.TryGetValue(sender.GetType(), out var routings)) return;
        var messageType = message.GetType();
        foreach (var routing in routings)
        {
            if (routing.MessageType == messageType) routing.Receiver?.ReceiveMessage(message);
        }
    }

    private Dictionary<Type, List<SpotMessageRouting>> BuildRoutings()
    {
        var map = new Dictionary<Type, List<SpotMessageRouting>>();
        foreach (var routing in GetComponentsInChildren<SpotMessageRouting>(false))
        {
            if (routing.SpotType is not { } spotType || routing.MessageType == null || routing.Receiver == null) continue;
            // Pieces stacked on this one hang below it with routers of their own: their routings are theirs.
            if (!ReferenceEquals(routing.GetComponentInParent<SpotMessageRouter>(), this)) continue;
            if (!map.TryGetValue(spotType, out var list)) map[spotType] = list = new List<SpotMessageRouting>();
            list.Add(routing);
        }
        return map;
    }
}

/// <summary>Reaches the routers of a piece and of what stands on it.</summary>
public static class SpotMessageRouterUtil
{
    public static SpotMessageRouter? GetRouter(object? item) =>
        item is ISpotMessageRouter holder && holder.SpotMessageRouter is { } router && router.IsAlive() ? router : null;

    /// <summary>The root's router, then depth first the routers of every piece stacked on it, in content order.</summary>
    public static List<SpotMessageRouter> GetNestedRouters(object? root)
    {
        var list = new List<SpotMessageRouter>();
        AddNestedRouters(root, list);
        return list;
    }

    private static void AddNestedRouters(object? root, List<SpotMessageRouter> list)
    {
        if (GetRouter(root) is { } router) list.Add(router);
        if (SocketUtil.GetSocket(root) is not { } socket) return;
        foreach (var content in socket.GetContents()) AddNestedRouters(content, list);
    }
}
