/*
 * Finds a tagged camera in an object's own hierarchy and uses it to turn screen points and touches
 * into world points at that object's depth. The touch methods pass the touch's position to the
 * screen methods, and the world methods build a point with depth before the camera converts it.
 * Overloads without a camera look one up on each call and throw when there is none.
 */
using Engine;
using Engine.Rendering;

namespace PimoTouch;

/// <summary>Turns screen points and touches into points at the depth of an object.</summary>
public static class CameraUtils
{
    public const string MainCameraTag = "MainCamera";

    public static Camera? FindRootCamera(Transform? transform) => FindRootCamera(transform, MainCameraTag);

    /// <summary>The first camera tagged <paramref name="tag"/> on an active object of the transform's hierarchy, root first, depth first.</summary>
    public static Camera? FindRootCamera(Transform? transform, string tag)
    {
        if (transform == null) return null;
        return Search(transform.root, tag);

        static Camera? Search(Transform node, string tag)
        {
            // An inactive node ends the search of its whole branch, so a tagged camera below it is
            // not found.
            if (!node.sceneObject.activeInHierarchy) return null;
            // A tagged object without a Camera does not stop the search; its children are tried
            // next.
            if (node.sceneObject.CompareTag(tag) && node.GetComponent<Camera>() is { } camera) return camera;
            for (int i = 0; i < node.childCount; i++)
            {
                if (Search(node.GetChild(i), tag) is { } found) return found;
            }
            return null;
        }
    }

    /// <summary>The screen point with, as depth, the distance along world z from the camera to the object.</summary>
    public static Vector3 ScreenToCameraPoint(Vector2 point, Transform transform, Camera camera) =>
        new(point.x, point.y, transform.position.z - camera.transform.position.z);

    /// <summary>
    /// With the object at z 5 and the camera at z -10, the depth handed to the camera is 15.
    /// </summary>
    public static Vector3 ScreenToWorldPoint(Vector2 point, Transform transform, Camera camera) =>
        camera.ScreenToWorldPoint(ScreenToCameraPoint(point, transform, camera));

    public static Vector3 TouchToCameraPoint(Touch touch, Transform transform, Camera camera) =>
        ScreenToCameraPoint(touch.Position, transform, camera);

    public static Vector3 TouchToWorldPoint(Touch touch, Transform transform, Camera camera) =>
        ScreenToWorldPoint(touch.Position, transform, camera);

    public static Vector3 ScreenToCameraPoint(Vector2 point, Transform transform) => ScreenToCameraPoint(point, transform, RootCamera(transform));

    public static Vector3 ScreenToWorldPoint(Vector2 point, Transform transform) => ScreenToWorldPoint(point, transform, RootCamera(transform));

    public static Vector3 TouchToCameraPoint(Touch touch, Transform transform) => TouchToCameraPoint(touch, transform, RootCamera(transform));

    public static Vector3 TouchToWorldPoint(Touch touch, Transform transform) => TouchToWorldPoint(touch, transform, RootCamera(transform));

    /// <summary>
    /// Turns a failed lookup into an exception; callers that can do without a camera use
    /// FindRootCamera, which returns null.
    /// </summary>
    private static Camera RootCamera(Transform transform) =>
        FindRootCamera(transform) ?? throw new InvalidOperationException(
            $"No active camera tagged \"{MainCameraTag}\" under the root of \"{transform.name}\".");
}
