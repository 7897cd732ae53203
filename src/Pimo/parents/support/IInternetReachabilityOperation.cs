namespace PimoParents;

/// <summary>A check whether the internet can be reached; <see cref="IsReachable"/> holds the answer once it is done.</summary>
public interface IInternetReachabilityOperation
{
    bool IsDone { get; }

    bool IsReachable { get; }
}
