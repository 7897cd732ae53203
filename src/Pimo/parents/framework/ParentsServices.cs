using Engine;
using Engine.Hosting;

namespace PimoParents;

/// <summary>
/// Where the parents' flows find their shared services (the task runner, the factory, the model): one object per
/// type, registered once for the life of the app. Nothing removes a service.
/// </summary>
public static class ParentsServices
{
    private static Dictionary<Type, object?>? s_services;

    static ParentsServices() => EngineRuntime.RegisterReset(static () => s_services = null);

    private static Dictionary<Type, object?> Services => s_services ??= [];

    /// <summary>
    /// Registers the service for <typeparamref name="T"/>; a second registration is refused with a warning. An object
    /// that is not a <typeparamref name="T"/> is taken, and <see cref="Get{T}"/> then reports it.
    /// </summary>
    public static void Register<T>(object? service) where T : class
    {
        if (!Services.TryAdd(typeof(T), service))
            Debug.LogWarning($"[ParentsServices] A service is already registered for type {typeof(T).Name}; the first one is kept.", ParentsContext.Store);
    }

    /// <summary>
    /// The service registered for <typeparamref name="T"/>, or none with a warning when nothing usable is
    /// registered. A service registered as none is none, without a warning.
    /// </summary>
    public static T? Get<T>() where T : class
    {
        if (!Services.TryGetValue(typeof(T), out object? service))
        {
            Debug.LogWarning($"[ParentsServices] The service of type {typeof(T).Name} is not available: none is registered.", ParentsContext.Store);
            return null;
        }
        switch (service)
        {
            case null:
                return null;
            case T typed:
                return typed;
            default:
                Debug.LogWarning(
                    $"[ParentsServices] The service of type {typeof(T).Name} is not available: the registered object is a {service.GetType().Name}.", ParentsContext.Store);
                return null;
        }
    }
}
