using Engine;
using Engine.Scenes;
using PimoDebug;

namespace PimoApp
{
    /// <summary>
    /// The object the shell's log messages carry as their context: the developer overlay's console group
    /// "PimoApp", made on first use, so that the overlay groups them and can toast them.
    /// </summary>
    public static class DebugContext
    {
        public const string GroupName = "PimoApp";

        private static SceneObject? s_PimoApp;

        public static EngineObject? PimoApp
        {
            get
            {
                if (s_PimoApp != null && DevUI.IsLiveGroupContext(s_PimoApp)) return s_PimoApp;
                if (Application.isQuitting) return null;
                return s_PimoApp = DevUI.Instance.AddConsoleMessageGroup(GroupName, 0);
            }
        }

        /// <summary>After the first scene: makes the context and keeps it out of the hierarchy and out of saved scenes.</summary>
        [StartupHook(StartupGroup.AfterFirstScene)]
        public static void Init()
        {
            if (PimoApp is { } context) context.hideFlags = HideFlags.HideAndDontSave;
        }
    }
}
