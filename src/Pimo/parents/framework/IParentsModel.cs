namespace PimoParents;

/// <summary>What the parents' flows know of the app and the parent (registered by whoever sets the screens up).</summary>
public interface IParentsModel
{
    /// <summary>The app's configuration: the offered version and what the update prompt last showed.</summary>
    IConfigModel Config { get; }
}
