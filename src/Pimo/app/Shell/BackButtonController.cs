using Engine;
using Engine.Hosting;
using PimoApp.Project;
using EngineInput = Engine.Input.Input;
using KeyCode = Engine.Input.KeyCode;

namespace PimoApp;

/// <summary>
/// The back key (Escape on the desktop), polled every frame once the start-up scenes have switched it on: inside
/// a title it goes back to the project; at the project level of a standalone app it moves the app to the background.
/// </summary>
public sealed class BackButtonController : ScriptComponent
{
    public const string ObjectName = "BackButtonController";

    private static BackButtonController? s_instance;

    static BackButtonController() => EngineRuntime.RegisterReset(static () => s_instance = null);

    public bool ShouldEnable { get; set; }

    /// <summary>The controller, made on first use on a kept object; none once the app quits.</summary>
    public static BackButtonController? Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            // Once the app quits nothing new is made (the engine's quitting flag).
            if (Application.isQuitting) return null;
            var so = new SceneObject(ObjectName);
            s_instance = so.AddComponent<BackButtonController>();
            DontDestroyOnLoad(so);
            return s_instance;
        }
    }

    /// <summary>Takes the app off the screen and keeps it running.</summary>
    public static void MoveAppToBackground()
    {
        if (!Application.MoveToBackground()) Debug.Log("[BackButtonController] The app cannot leave the screen here; it stays where it is.");
    }

    protected override void Update()
    {
        if (!ShouldEnable || !EngineInput.GetKeyDown(KeyCode.Escape) || ProjectNavigator.Existing is not { } navigator) return;
        if (navigator.State == ProjectNavigatorState.Project && ProjectInfo.Instance is { IsStandaloneProject: true })
            MoveAppToBackground();
        else if (navigator.CanNavigateToProject())
            navigator.NavigateToProject();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
