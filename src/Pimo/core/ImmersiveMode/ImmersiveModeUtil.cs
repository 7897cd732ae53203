using Engine;

namespace PimoImmersiveMode;

/// <summary>
/// Switches the phone's immersive full-screen mode on (system bars hidden until the child swipes them in). The
/// desktop window has no such mode: switching it on only says so in the log.
/// </summary>
public class ImmersiveModeUtil : ScriptComponent
{
    public const string DesktopMessage = "[ImmersiveMode] Immersive full-screen mode is a phone mode; the desktop window stays as it is.";

    public static void ActivateImmersiveMode() => Debug.Log(DesktopMessage);
}
