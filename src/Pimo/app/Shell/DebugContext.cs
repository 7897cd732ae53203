using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoDebug;

namespace PimoApp;

/// <summary>
/// The object the shell's log messages carry as their context: the developer overlay's console group
/// "PimoApp", made on first use, so that the overlay groups them and can toast them.
/// </summary>
public static class DebugContext
{
    public const string GroupName = "PimoApp";

    private static EngineObject? s_pimoApp;

    static DebugContext() => EngineRuntime.RegisterReset(static () => s_pimoApp = null);

    public static EngineObject? PimoApp => DevUI.GroupContext(ref s_pimoApp, GroupName);

    /// <summary>After the first scene: makes the context, so that it exists before the first message.</summary>
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void Init()
    {
        _ = PimoApp;
    }
}
