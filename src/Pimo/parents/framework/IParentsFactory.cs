using PimoCore.Resources;

namespace PimoParents;

/// <summary>Makes the parents' flows and view loaders by type, with stand-in types registered for requested ones.</summary>
public interface IParentsFactory
{
    /// <summary>Makes <paramref name="implementation"/> stand in for <paramref name="requested"/>.</summary>
    void Register(Type implementation, Type requested);

    T CreateCoordinator<T>(string? context) where T : Coordinator;

    ViewLoader<T> CreateViewLoader<T>() where T : View;

    ViewLoader<T> CreateViewLoader<T>(ResourceReference? viewPrefab) where T : View;

    ViewLoader<T> CreateViewLoader<T>(string? viewGuid) where T : View;
}
