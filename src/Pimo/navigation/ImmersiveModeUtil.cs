using Engine;
using Engine.Hosting;
using PimoNavigation;

namespace PimoImmersiveMode;

/// <summary>
/// Switches the phone's immersive full-screen mode on (system bars hidden until the child swipes them in). The
/// desktop window has no such mode: switching it on only says so in the log.
/// </summary>
public class ImmersiveModeUtil : ScriptComponent
{
    public const string DesktopMessage = "[ImmersiveMode] Immersive full-screen mode is a phone mode; the desktop window stays as it is.";

    private static SceneNavigatorEventHandler? s_handler;

    static ImmersiveModeUtil() => EngineRuntime.RegisterReset(static () => s_handler = null);

    public static void ActivateImmersiveMode() => Debug.Log(DesktopMessage);

    /// <summary>
    /// Switches the mode on again before every scene navigation (the navigator is made if there is none). Each call
    /// adds the handler once more; nothing happens when no navigator can be had (the app is quitting).
    /// </summary>
    public static void RegisterWithSceneNavigator()
    {
        if (SceneNavigator.Instance is not { } navigator) return;
        navigator.OnWillNavigateToScene += s_handler ??= _ => ActivateImmersiveMode();
    }
}
