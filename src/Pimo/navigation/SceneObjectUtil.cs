/*
 * Creates, copies and finds scene objects below the root of the navigator's current scene, so that
 * what is made here goes when that scene's content is destroyed. Each call looks the root up
 * afresh, so nothing is kept across a navigation. Without a root the work still goes on at the top
 * level, with a warning in the log.
 */
using Engine;

namespace PimoNavigation;

/// <summary>Puts new scene objects under the current scene's controller.</summary>
public static class SceneObjectUtil
{
    /// <summary>
    /// Goes through Existing, not Instance, so a lookup never makes a navigator; null also while
    /// the current scene has no live controller.
    /// </summary>
    private static Transform? CurrentRoot =>
        SceneNavigator.Existing?.CurrentSceneController is { } controller ? controller.Transform : null;

    public static Transform? RootTransform => CurrentRoot;

    /// <summary>
    /// Searches upwards from the object itself, inactive ones included, so it answers the root of
    /// the object's own scene even when another scene is current.
    /// </summary>
    public static Transform? GetRootTransform(SceneObject? sceneObject) =>
        sceneObject == null ? null : sceneObject.GetComponentInParent<SceneController>(true)?.Transform;

    public static Transform? GetRootTransform(Component? component) => component == null ? null : GetRootTransform(component.sceneObject);

    public static SceneObject? Find(string name)
    {
        Transform? root = CurrentRoot;
        SceneObject? found;
        if (root == null)
        {
            Debug.LogWarning($"[SceneObjectUtil.Find] No scene controller was found; \"{name}\" is looked for as a root object.");
            found = SceneObject.Find(name);
        }
        else
        {
            // With a root named "Garden", the name "Door" is looked up as "Garden/Door".
            found = SceneObject.Find(root.name + "/" + name);
        }
        if (found == null) Debug.LogWarning($"[SceneObjectUtil.Find] \"{name}\" could not be found.");
        return found;
    }

    public static SceneObject CreateSceneObject(string name) => CreateSceneObject(name, Array.Empty<Type>());

    public static SceneObject CreateSceneObject(string name, IList<Type> componentTypes)
    {
        var so = new SceneObject(name);
        foreach (var type in componentTypes) so.AddComponent(type);
        // The true keeps the object's world placement as it moves under the root.
        if (CurrentRoot is { } root) so.transform.SetParent(root, true);
        else Debug.LogWarning($"[SceneObjectUtil.Create] No scene controller was found; \"{name}\" is created as a root object.");
        return so;
    }

    public static T Instantiate<T>(T template) where T : EngineObject
    {
        // The false keeps the template's local placement, now measured from the root.
        if (CurrentRoot is { } root) return EngineObject.Instantiate(template, root, false);
        Debug.LogWarning($"[SceneObjectUtil.Instantiate] No scene controller was found; the instance of \"{template.name}\" becomes a root object.");
        return EngineObject.Instantiate(template);
    }

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : EngineObject
    {
        if (CurrentRoot is { } root) return EngineObject.Instantiate(template, position, rotation, root);
        Debug.LogWarning($"[SceneObjectUtil.Instantiate] No scene controller was found; the instance of \"{template.name}\" becomes a root object.");
        return EngineObject.Instantiate(template, position, rotation);
    }
}
