using Engine;
using Engine.Scenes;

namespace Quorvik;

/// <summary>
/// Finds a part of a loaded scene through the scene itself: a scene's controller is the component of its root, so
/// the roots of the loaded scenes are looked through in load order. Nothing is kept between looks.
/// </summary>
public static class SceneRoots
{
    // The roots of one scene while they are looked through; empty between looks.
    private static readonly List<SceneObject> Roots = [];

    /// <summary>The first enabled <typeparamref name="T"/> on a root of the loaded scenes; none when there is none.</summary>
    public static T? Find<T>() where T : class
    {
        T? found = null;
        for (int i = 0; i < SceneManager.sceneCount && found == null; i++)
        {
            SceneManager.GetSceneAt(i).GetRootObjects(Roots);
            foreach (var root in Roots)
                if (root.GetComponent<T>() is Behaviour { isActiveAndEnabled: true } and T part) { found = part; break; }
        }
        Roots.Clear();
        return found;
    }

    /// <summary>
    /// The first <typeparamref name="T"/> on an active object of the loaded scenes, depth first from each root, when
    /// it is enabled; none when there is none or the first is disabled.
    /// </summary>
    public static T? FindBelow<T>() where T : class
    {
        T? found = null;
        for (int i = 0; i < SceneManager.sceneCount && found == null; i++)
        {
            SceneManager.GetSceneAt(i).GetRootObjects(Roots);
            foreach (var root in Roots)
            {
                if (root.GetComponentInChildren<T>() is not { } part) continue;
                if (part is Behaviour { isActiveAndEnabled: true }) found = part;
                break;
            }
        }
        Roots.Clear();
        return found;
    }
}
