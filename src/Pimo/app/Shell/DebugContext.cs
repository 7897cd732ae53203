using Engine;
using Engine.Scenes;

namespace PimoApp
{
    /// <summary>
    /// The object the shell's log messages carry as their context, so that they can be told apart and grouped:
    /// a kept object named "PimoApp", made on first use.
    /// </summary>
    public static class DebugContext
    {
        public const string GroupName = "PimoApp";

        private static SceneObject? s_PimoApp;

        public static EngineObject? PimoApp
        {
            get
            {
                if (s_PimoApp != null) return s_PimoApp;
                if (Application.isQuitting) return null;
                s_PimoApp = new SceneObject(GroupName);
                EngineObject.DontDestroyOnLoad(s_PimoApp);
                return s_PimoApp;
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
