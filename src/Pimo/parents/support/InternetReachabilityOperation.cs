using Engine;

namespace PimoParents;

/// <summary>
/// The device's network state as the platform reports it, read once when the check is made: with no network it
/// answers not reachable at once; with one, reachable (whether the server answers is the request's to find out).
/// </summary>
public sealed class InternetReachabilityOperation : CustomYieldInstruction, IInternetReachabilityOperation
{
    public InternetReachabilityOperation() => IsReachable = Application.internetReachability != NetworkReachability.NotReachable;

    public bool IsDone => true;

    public bool IsReachable { get; }

    public override bool keepWaiting => false;
}
