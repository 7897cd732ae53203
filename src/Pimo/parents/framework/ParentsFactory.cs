using Engine;
using PimoCore.Resources;

namespace PimoParents;

/// <summary>
/// The factory of the parents' flows and view loaders. A requested type may have a stand-in registered for it;
/// loaders place their views under the root canvas the factory was made with.
/// </summary>
public sealed class ParentsFactory(Transform? canvasRoot) : IParentsFactory
{
    public const string UnknownContext = "Unknown";

    private readonly Dictionary<Type, Type> m_Implementations = [];

    public Transform? CanvasRoot { get; } = canvasRoot;

    /// <exception cref="ArgumentException">The implementation type is an interface or abstract.</exception>
    public void Register(Type implementation, Type requested)
    {
        ArgumentNullException.ThrowIfNull(implementation);
        ArgumentNullException.ThrowIfNull(requested);
        if (implementation.IsInterface || implementation.IsAbstract)
            throw new ArgumentException($"The parents' factory cannot register interface or abstract types ({implementation.Name}).", nameof(implementation));
        m_Implementations[requested] = implementation;
    }

    /// <exception cref="InvalidOperationException">The type that stands for <typeparamref name="T"/> is not a <typeparamref name="T"/> or has no parameterless constructor.</exception>
    public T CreateCoordinator<T>(string? context) where T : Coordinator
    {
        var type = Implementation(typeof(T));
        if (Activator.CreateInstance(type) is not T coordinator)
            throw new InvalidOperationException($"{type.Name} does not stand in for {typeof(T).Name}.");
        coordinator.Context = string.IsNullOrEmpty(context) ? UnknownContext : context;
        return coordinator;
    }

    public ViewLoader<T> CreateViewLoader<T>() where T : View =>
        new(ParentsPrefs.Instance.Views.GetViewPrefabForType(Implementation(typeof(T))), CanvasRoot);

    public ViewLoader<T> CreateViewLoader<T>(ResourceReference? viewPrefab) where T : View => new(viewPrefab, CanvasRoot);

    public ViewLoader<T> CreateViewLoader<T>(string? viewGuid) where T : View
    {
        ResourceReference? reference = null;
        if (!string.IsNullOrEmpty(viewGuid) && InResourceMap(viewGuid))
        {
            reference = ScriptableAsset.CreateInstance<ResourceReference>();
            reference.Guid = viewGuid;
        }
        return new ViewLoader<T>(reference, CanvasRoot);
    }

    private Type Implementation(Type requested) => m_Implementations.TryGetValue(requested, out var type) ? type : requested;

    private static bool InResourceMap(string guid)
    {
        try
        {
            return ResourceMap.Contains(guid);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
