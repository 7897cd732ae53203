using Engine;

namespace PimoCrew.Rigs;

internal static class CrewPropertyLookup
{
    /// <summary>The first property of the name on the component's object or above (inactive included, nearest first); none without a name.</summary>
    public static T? FindInParents<T>(Component component, string? name)
        where T : class, ICrewProperty
    {
        if (name is null) return null;
        for (var node = component.transform; node != null; node = node.parent)
            foreach (var candidate in node.sceneObject.GetComponents<T>())
                if (candidate.PropertyName == name) return candidate;
        return null;
    }
}
