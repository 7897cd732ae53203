using System.Runtime.CompilerServices;
using Engine;
using Engine.Hosting;
using EngineScene = Engine.Scenes.Scene;

namespace PimoPlayset.Core;

/// <summary>
/// The scene's own registry of the parts a playset scene holds one of (its managers). A part joins the list of its
/// kind in the scene it lives in when it wakes and leaves it when destroyed; a component asks for the one of its own
/// scene, which is the one that woke last there and is still alive. Each scene keeps its own lists, dropped with the
/// scene and emptied with the world.
/// </summary>
public static class SceneParts
{
    private static readonly ConditionalWeakTable<EngineScene, Dictionary<Type, List<Component>>> ByScene = new();

    static SceneParts() => EngineRuntime.RegisterReset(static () => ByScene.Clear());

    /// <summary>Puts the part last in its scene's list of <typeparamref name="T"/> (once).</summary>
    public static void Join<T>(T part) where T : Component
    {
        var list = ListOf<T>(part);
        list.Remove(part);
        list.Add(part);
    }

    private static List<Component> ListOf<T>(T part) where T : Component
    {
        var kinds = ByScene.GetOrCreateValue(part.sceneObject.scene);
        if (!kinds.TryGetValue(typeof(T), out var list)) kinds[typeof(T)] = list = new List<Component>();
        return list;
    }

    /// <summary>Takes the part out of the list of <typeparamref name="T"/> of the scene it joined.</summary>
    public static void Leave<T>(T part) where T : Component
    {
        if (ByScene.TryGetValue(part.sceneObject.scene, out var kinds) && kinds.TryGetValue(typeof(T), out var list) && list.Remove(part))
            return;
        // The part may have moved to another scene since it joined.
        foreach (var (_, other) in ByScene)
            if (other.TryGetValue(typeof(T), out var found) && found.Remove(part)) return;
    }

    /// <summary>
    /// The <typeparamref name="T"/> of the asker's scene (the active scene when the asker is no component): the one
    /// that joined last and is alive; none when the scene holds none.
    /// </summary>
    public static T? Find<T>(object? asker) where T : Component
    {
        // A part being destroyed still asks for its own scene's manager: its clean-up must reach the one it joined.
        var scene = asker is Component component ? component.sceneObject.scene : Engine.Scenes.SceneManager.GetActiveScene();
        if (!ByScene.TryGetValue(scene, out var kinds) || !kinds.TryGetValue(typeof(T), out var list)) return null;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].IsAlive()) return (T)list[i];
        return null;
    }

    /// <summary>
    /// As <see cref="Find{T}"/>; when the asker's scene holds none, the first active <typeparamref name="T"/> in the
    /// loaded scenes, which is then kept in its own scene's list.
    /// </summary>
    public static T? FindOrFirst<T>(object? asker) where T : Component
    {
        if (Find<T>(asker) is { } part) return part;
        if (EngineObject.FindObjectOfType<T>() is not { } found) return null;
        // Kept, not moved: a manager already listed keeps its place among its own scene's.
        var list = ListOf(found);
        if (!list.Contains(found)) list.Add(found);
        return found;
    }
}
