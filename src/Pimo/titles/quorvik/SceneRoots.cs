using Engine;
using Engine.Scenes;

namespace Quorvik;

/// <summary>
/// Finds a part of a loaded scene through the scene itself: a scene's controller is the component of its root, so
/// the roots of the loaded scenes are looked through in load order. Nothing is kept here between looks; a reader that
/// asks every frame keeps what it found itself (the overloads with a kept part) and looks again only once it is gone.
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
    /// The reader's kept part while it is alive and enabled; once it is destroyed (with its scene) or switched off, or
    /// while there is none, <see cref="Find{T}()"/> looks again and what it finds is kept in its place.
    /// </summary>
    public static T? Find<T>(ref T? kept) where T : class
    {
        if (!IsEnabled(kept)) kept = Find<T>();
        return kept;
    }

    /// <summary>As <see cref="Find{T}(ref T)"/>, looking again with <see cref="FindBelow{T}()"/>.</summary>
    public static T? FindBelow<T>(ref T? kept) where T : class
    {
        if (!IsEnabled(kept)) kept = FindBelow<T>();
        return kept;
    }

    private static bool IsEnabled(object? part) => part.IsAlive() && part is Behaviour { isActiveAndEnabled: true };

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
