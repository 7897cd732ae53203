namespace PimoParents;

/// <summary>The parents' model of this edition: the app's configuration, the account and the device's network.</summary>
public sealed class ParentsModel(IConfigModel config, IAccountModel account) : IParentsModel
{
    public IConfigModel Config { get; } = config;

    public IAccountModel Account { get; } = account;

    public IInternetReachabilityOperation CheckInternetReachability() => new InternetReachabilityOperation();
}
