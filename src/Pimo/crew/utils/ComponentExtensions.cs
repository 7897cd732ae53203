using Engine;

namespace PimoCrew.Utils;

/// <summary>
/// Searches of the object hierarchy that respect ownership (a part's own slots, not those of a part nested in it),
/// get-or-add, and hierarchy paths for log lines. "Hierarchy order" is the object first, then each child followed by
/// its own descendants. A destroyed component counts as none.
/// </summary>
public static class ComponentExtensions
{
    public static T? GetOrAddComponent<T>(this Component? component) where T : Component =>
        component == null ? null : component.sceneObject.GetOrAddComponent<T>();

    /// <summary>
    /// With <paramref name="includeInactive"/>: the first T on the component's object or its ancestors, nearest first,
    /// inactive objects included; without: the engine's own search, which skips inactive objects.
    /// </summary>
    public static T? GetComponentInParent<T>(Component? component, bool includeInactive) where T : class
    {
        if (component == null) return null;
        return includeInactive ? GetComponentInParent<T>(component.transform) : component.GetComponentInParent<T>(false);
    }

    /// <summary>The first T on the transform's object or its ancestors, nearest first, inactive objects included.</summary>
    public static T? GetComponentInParent<T>(Transform? transform) where T : class
    {
        for (var node = transform; node != null; node = node.parent)
            if (Alive(node.sceneObject.GetComponent<T>()) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The first T on the component's object or its ancestors, nearest first, stopping at the first object that holds
    /// a <typeparamref name="TBoundary"/> and no T (a T on that object is still found).
    /// </summary>
    public static T? GetComponentInParentUntil<T, TBoundary>(this Component? component) where T : class where TBoundary : class
    {
        if (component == null) return null;
        for (var node = component.transform; node != null; node = node.parent)
        {
            if (Alive(node.sceneObject.GetComponent<T>()) is { } found) return found;
            if (Alive(node.sceneObject.GetComponent<TBoundary>()) is not null) return null;
        }
        return null;
    }

    /// <summary>The first T at or below the owner whose nearest <typeparamref name="TOwner"/> at or above it is the owner.</summary>
    public static T? GetComponentInChildrenUntilAnother<T, TOwner>(this Component? owner, bool includeInactive) where T : class where TOwner : class
    {
        if (owner == null) return null;
        T? result = null;
        Walk(owner.transform, includeInactive, node =>
        {
            foreach (var candidate in node.sceneObject.GetComponents<T>())
            {
                if (!Alive(candidate).IsAlive() || !OwnedBy<TOwner>(candidate, owner, includeInactive)) continue;
                result = candidate;
                return true;
            }
            return false;
        });
        return result;
    }

    /// <summary>Every T at or below the owner whose nearest <typeparamref name="TOwner"/> is the owner, in hierarchy order.</summary>
    public static List<T> GetComponentsInChildrenUntilAnother<T, TOwner>(this Component? owner, bool includeInactive) where T : class where TOwner : class
    {
        var results = new List<T>();
        if (owner == null) return results;
        Walk(owner.transform, includeInactive, node =>
        {
            foreach (var candidate in node.sceneObject.GetComponents<T>())
                if (candidate.IsAlive() && OwnedBy<TOwner>(candidate, owner, includeInactive)) results.Add(candidate);
            return false;
        });
        return results;
    }

    /// <summary>A depth-first search for the first T that passes the check: the object's own first, then each child's subtree.</summary>
    public static T? GetComponentInChildren<T>(this Component? component, bool includeInactive, Func<T, bool> check) where T : class
    {
        if (component == null) return null;
        T? result = null;
        Walk(component.transform, includeInactive, node =>
        {
            foreach (var candidate in node.sceneObject.GetComponents<T>())
            {
                if (!candidate.IsAlive() || !check(candidate)) continue;
                result = candidate;
                return true;
            }
            return false;
        });
        return result;
    }

    /// <summary>The names from the root down to the object and the component's class name, joined by "/"; "&lt;null&gt;" for none.</summary>
    public static string GetHierarchyPath(this Component? component) =>
        component == null ? "<null>" : component.sceneObject.GetHierarchyPath() + "/" + component.GetType().Name;

    // Pre-order walk from the node (always visited) through children that are active, or all with includeInactive;
    // stops when the visit returns true.
    internal static bool Walk(Transform node, bool includeInactive, Func<Transform, bool> visit)
    {
        if (visit(node)) return true;
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child == null || (!includeInactive && !child.sceneObject.activeInHierarchy)) continue;
            if (Walk(child, includeInactive, visit)) return true;
        }
        return false;
    }

    private static bool OwnedBy<TOwner>(object candidate, Component owner, bool includeInactive) where TOwner : class
    {
        if (candidate is not Component component) return false;
        var nearest = GetComponentInParent<TOwner>(component, includeInactive);
        return ReferenceEquals(nearest, owner);
    }

    private static T? Alive<T>(T? value) where T : class => value.IsAlive() ? value : null;
}
