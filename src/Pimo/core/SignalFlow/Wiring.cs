using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

internal static class Wiring
{
    /// <summary>The object as a script component, or null: only script components can be wired.</summary>
    internal static ScriptComponent? AsComponent(object? value) => value as ScriptComponent;

    internal static bool IsSet(object? reference) => reference is not null;

    internal static bool IsPresent(ScriptComponent? reference) => reference is not null && reference.IsAlive();
}
