#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoPlayset.Trashing;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>The common part of the socket conditions: a socket set in scene data.</summary>
public abstract class SocketCondition : ScriptComponent, IBoolProvider
{
    [SerializeField] private Socket? m_Socket;

    public Socket? Socket { get => m_Socket; set => m_Socket = value; }

    public abstract bool Value { get; }
}

/// <summary>True when the socket's nested child count equals the count.</summary>
public class ChildCountCondition : SocketCondition
{
    [SerializeField] private int m_ChildCount;

    public int ChildCount { get => m_ChildCount; set => m_ChildCount = value; }

    public override bool Value => Socket is { } socket && socket.NestedChildCount == m_ChildCount;
}

/// <summary>True when the socket holds a stack of at least the minimum size.</summary>
public class MinChildCountCondition : SocketCondition
{
    [SerializeField] private int m_MinChildCount;

    public int MinChildCount { get => m_MinChildCount; set => m_MinChildCount = value; }

    public override bool Value => Socket is { } socket && socket.NestedChildCount >= m_MinChildCount;
}

/// <summary>True when the socket is empty, or when there is no socket.</summary>
public class EmptySocketCondition : SocketCondition
{
    public override bool Value => Socket is not { } socket || socket.IsEmpty;
}

/// <summary>True when the socket's first content may be thrown away.</summary>
public class TrashableContentCondition : SocketCondition
{
    public override bool Value => Socket is { } socket && TrashableUtil.IsTrashable(socket.GetFirstContent());
}
