using Engine.Scenes;

namespace PimoDebug;

/// <summary>The start-up hook that makes the crash test page's object; it records nothing itself.</summary>
public static class CrashLogger
{
    [StartupHook(StartupGroup.AfterFirstScene)]
    public static void Initialize() => CrashTest.Create();
}
