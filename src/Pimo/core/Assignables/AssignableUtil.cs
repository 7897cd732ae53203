using Engine;

namespace PimoCore.Assignables;

public static class AssignableUtil
{
    /// <summary>Pushes the value into every <see cref="IAssignable{T}"/> on the target's own object; nothing for a missing target.</summary>
    public static void Assign<T>(T value, EngineObject? target)
    {
        if (ObjectOf(target) is not { } o) return;
        foreach (var assignable in o.GetComponents<IAssignable<T>>()) assignable.Assign(value);
    }

    /// <summary>The same for the object and its descendants (inactive ones only when asked).</summary>
    public static void AssignInChildren<T>(T value, EngineObject? target, bool includeInactive = false)
    {
        if (ObjectOf(target) is not { } o) return;
        foreach (var assignable in o.GetComponentsInChildren<IAssignable<T>>(includeInactive)) assignable.Assign(value);
    }

    private static SceneObject? ObjectOf(EngineObject? target) => target switch
    {
        SceneObject o when o != null => o,
        Component c when c != null => c.sceneObject,
        _ => null,
    };
}
