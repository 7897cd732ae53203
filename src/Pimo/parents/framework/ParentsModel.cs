namespace PimoParents;

/// <summary>The parents' model of this edition: the app's configuration.</summary>
public sealed class ParentsModel(IConfigModel config) : IParentsModel
{
    public IConfigModel Config { get; } = config;
}
