namespace PimoParents;

/// <summary>
/// What the parents' flows know of the app and the parent (registered by whoever sets the screens up). The flows
/// that need more of it add their members here.
/// </summary>
public interface IParentsModel;
