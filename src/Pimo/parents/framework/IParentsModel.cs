namespace PimoParents;

/// <summary>What the parents' flows know of the app and the parent (registered by whoever sets the screens up).</summary>
public interface IParentsModel
{
    /// <summary>The app's configuration: the offered version and what the update prompt last showed.</summary>
    IConfigModel Config { get; }

    /// <summary>The parent's account, and the sending of support messages.</summary>
    IAccountModel Account { get; }

    /// <summary>Starts a check whether the internet can be reached.</summary>
    IInternetReachabilityOperation CheckInternetReachability();
}
