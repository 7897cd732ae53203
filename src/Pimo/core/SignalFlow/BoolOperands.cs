using Engine;

namespace PimoSignalFlow;

internal static class BoolOperands
{
    /// <summary>Editor validation: an entry that is not a bool provider takes the first one on its object, or none.</summary>
    internal static void Validate(List<ScriptComponent?> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } entry && entry.IsAlive() && entry is not IBoolProvider)
                list[i] = entry.sceneObject.GetComponent<IBoolProvider>() as ScriptComponent;
    }
}
