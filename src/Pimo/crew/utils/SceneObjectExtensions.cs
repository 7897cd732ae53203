using Engine;

namespace PimoCrew.Utils;

/// <summary>Get-or-add, layers and hierarchy paths of scene objects. A destroyed object counts as none.</summary>
public static class SceneObjectExtensions
{
    public static T? GetOrAddComponent<T>(this SceneObject? sceneObject) where T : Component
    {
        if (sceneObject == null) return null;
        var found = sceneObject.GetComponent<T>();
        return found != null ? found : sceneObject.AddComponent<T>();
    }

    /// <summary>The first T on the object or below it, else a new T added to the object itself.</summary>
    public static T? GetOrAddComponentInChildren<T>(this SceneObject? sceneObject, bool includeInactive) where T : Component
    {
        if (sceneObject == null) return null;
        var found = sceneObject.GetComponentInChildren<T>(includeInactive);
        return found != null ? found : sceneObject.AddComponent<T>();
    }

    /// <summary>Sets the engine layer of the object and of every descendant, inactive ones included.</summary>
    public static void SetLayer(this SceneObject? sceneObject, int layer)
    {
        if (sceneObject == null) return;
        ComponentExtensions.Walk(sceneObject.transform, true, node =>
        {
            node.sceneObject.layer = layer;
            return false;
        });
    }

    /// <summary>The names from the root down to the object, joined by "/"; "&lt;null&gt;" for none.</summary>
    public static string GetHierarchyPath(this SceneObject? sceneObject)
    {
        if (sceneObject == null) return "<null>";
        var names = new List<string>();
        for (var node = sceneObject.transform; node != null; node = node.parent) names.Add(node.sceneObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
