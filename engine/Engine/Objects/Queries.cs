/*
 * Searches for components by type on one object, down its tree, up its ancestors or across the
 * loaded scenes. One visibility test decides which objects count, but a hidden object ends a
 * downward search of its branch, while an upward search steps past it. The list-filling searches
 * append without clearing, so callers such as SceneObject clear the list first. The scene-wide
 * search hands each match to a callback, whose false result unwinds the whole walk.
 */
using Engine.Scenes;

namespace Engine;

/// <summary>Component searches over objects, trees and the loaded scenes.</summary>
internal static class Queries
{
    /// <summary>
    /// Matches are added after whatever the list already holds; the tree and ancestor searches rely
    /// on this to gather several objects into one list.
    /// </summary>
    public static void AppendOwn<T>(SceneObject o, List<T> results) where T : class
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) results.Add(t);
    }

    /// <summary>
    /// A destroyed object is hidden even when includeInactive is true.
    /// </summary>
    private static bool Visible(SceneObject o, bool includeInactive) =>
        !o.isDestroyed && (includeInactive || o.activeInHierarchy);

    public static T? FirstInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        // Leaving here skips the whole subtree. Active-only searches lose nothing by it, because
        // an object under an inactive parent is itself inactive in the hierarchy.
        if (!Visible(o, includeInactive)) return null;
        var own = o.GetComponent<T>();
        if (own is not null) return own;
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstInChildren<T>(children[i].sceneObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static Component? FirstInChildren(SceneObject o, Type type, bool includeInactive)
    {
        if (!Visible(o, includeInactive)) return null;
        var own = o.GetComponent(type);
        if (own is not null) return own;
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstInChildren(children[i].sceneObject, type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Depth first, self first, children in sibling order.</summary>
    public static void AllInChildren<T>(SceneObject o, bool includeInactive, List<T> results) where T : class
    {
        if (!Visible(o, includeInactive)) return;
        AppendOwn(o, results);
        var children = o.transform.children;
        for (int i = 0; i < children.Count; i++) AllInChildren(children[i].sceneObject, includeInactive, results);
    }

    public static T? FirstInParents<T>(SceneObject o, bool includeInactive) where T : class
    {
        for (var t = o.transform; t is not null; t = t.parent)
        {
            var so = t.sceneObject;
            // Skips this object but keeps climbing, since an inactive child can have an active
            // parent.
            if (!Visible(so, includeInactive)) continue;
            var c = so.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static Component? FirstInParents(SceneObject o, Type type, bool includeInactive)
    {
        for (var t = o.transform; t is not null; t = t.parent)
        {
            var so = t.sceneObject;
            if (!Visible(so, includeInactive)) continue;
            var c = so.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Results run from the object itself up to its root, in component order within each object.
    /// </summary>
    public static void AllInParents<T>(SceneObject o, bool includeInactive, List<T> results) where T : class
    {
        for (var t = o.transform; t is not null; t = t.parent)
        {
            var so = t.sceneObject;
            if (Visible(so, includeInactive)) AppendOwn(so, results);
        }
    }

    /// <summary>Visits the components of type T in every loaded scene (the kept-across-loads one last) until
    /// <paramref name="visit"/> returns false.</summary>
    public static void ForEachInLoadedScenes<T>(bool includeInactive, Func<T, bool> visit) where T : class
    {
        // The roots are copied so that visit may add or remove root objects; roots destroyed
        // meanwhile are skipped by Walk.
        foreach (var scene in SceneRegistry.AllScenesForQueries())
            foreach (var root in scene.roots.ToArray())
                if (!Walk(root, includeInactive, visit)) return;
    }

    /// <summary>
    /// True means carry on, also for a hidden branch; false means visit asked to stop.
    /// </summary>
    private static bool Walk<T>(SceneObject o, bool includeInactive, Func<T, bool> visit) where T : class
    {
        if (!Visible(o, includeInactive)) return true;
        foreach (var c in o.components)
            if (c is T t && !c.isDestroyed && !visit(t)) return false;
        foreach (var child in o.transform.children)
            if (!Walk(child.sceneObject, includeInactive, visit)) return false;
        return true;
    }

    public static void ForEachInLoadedScenes(Type type, bool includeInactive, Func<EngineObject, bool> visit)
    {
        // A component of another type answers true without reaching visit, so the walk goes on.
        ForEachInLoadedScenes<Component>(includeInactive, c => !type.IsInstanceOfType(c) || visit(c));
    }
}
