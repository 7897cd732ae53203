using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>Gives one piece (a socketable) to the signal flow, or none.</summary>
public interface ISocketableObjectProvider
{
    [DataProvider] ISocketable? Value { get; }
}

/// <summary>Turns a piece held by a socket into the object it stands for, or none.</summary>
public interface ISocketContentsProcessor
{
    object? ProcessContent(ISocketable content);
}
