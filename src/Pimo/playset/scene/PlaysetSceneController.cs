using System.Reflection;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoNavigation;
using PimoPlayset.Audio;
using PimoPlayset.Panning;
using PimoPlayset.Pieces;
using PimoPlayset.Rigs;
using PimoPlayset.Sockets;
using PimoPlayset.Spots;
using PimoPlayset.UI;

namespace PimoPlayset.Scene;

/// <summary>
/// The root controller of a playset scene and the playset's only clock. Once per frame, in the after-update pass
/// (after the touch dispatcher), it runs the scene's managers in a fixed order, but only while the scene is ready
/// (every readiness check passes; then the checks are dropped) and not paused. Playset motion carries no time step,
/// so the controller holds the frame rate at 60. It switches the playset's sounds on while the scene runs and off
/// while it does not, and connects the shell's home button (found by name, so the playset needs no shell) to the
/// way back to the project.
/// </summary>
public class PlaysetSceneController : SceneController, IPausableSceneController, IDelayableSceneController
{
    public const string HomeButtonTypeName = "PimoApp.HomeButton";
    public const string ProjectNavigatorTypeName = "PimoApp.Project.ProjectNavigator";

    private static bool s_audioEnabled;

    [SerializeField] private PanController? m_PanController;
    [SerializeField] private StagingController? m_StagingController;

    private readonly List<Func<bool>> m_IsReadyCheck = new();

    static PlaysetSceneController() => EngineRuntime.RegisterReset(static () => s_audioEnabled = false);

    /// <summary>Whether the playset's sounds may play: on while a playset scene is ready and not paused.</summary>
    public static bool IsAudioEnabled => s_audioEnabled;

    public bool IsPaused { get; set; }

    /// <summary>The pan controller set in scene data, else the first active one on this object or below (looked up until found).</summary>
    public PanController? PanController
    {
        get
        {
            if (m_PanController == null) m_PanController = GetComponentInChildren<PanController>();
            return m_PanController;
        }
        set => m_PanController = value;
    }

    /// <summary>The staging controller set in scene data, else the first active one on this object or below (looked up until found).</summary>
    public StagingController? StagingController
    {
        get
        {
            if (m_StagingController == null) m_StagingController = GetComponentInChildren<StagingController>();
            return m_StagingController;
        }
        set => m_StagingController = value;
    }

    /// <summary>Ready and not paused: the frame's steps run.</summary>
    public bool IsEnabled => IsReady && !IsPaused;

    /// <summary>Readiness checks, asked in the order they were added; all of them are dropped once they all pass.</summary>
    public event Func<bool>? IsReadyCheck
    {
        add
        {
            if (value != null) m_IsReadyCheck.Add(value);
        }
        remove
        {
            if (value == null) return;
            int i = m_IsReadyCheck.LastIndexOf(value);
            if (i >= 0) m_IsReadyCheck.RemoveAt(i);
        }
    }

    /// <summary>
    /// Asks the checks in order; the first that answers false ends the round (later ones are not asked). When all
    /// pass (or there are none) they are dropped, and the scene stays ready until a new check is added. A check may
    /// add or remove checks: the round walks a copy.
    /// </summary>
    public override bool IsReady
    {
        get
        {
            int n = m_IsReadyCheck.Count;
            if (n == 0) return true;
            var checks = ScratchArrays<Func<bool>>.Rent(n);
            m_IsReadyCheck.CopyTo(checks);
            try
            {
                for (int i = 0; i < n; i++)
                    if (!checks[i]()) return false;
            }
            finally
            {
                ScratchArrays<Func<bool>>.Return(checks, n);
            }
            m_IsReadyCheck.Clear();
            return true;
        }
    }

    /// <summary>Sets whether the playset's sounds may play: the sounds on enable, the socket sounds and the music together.</summary>
    public static void SetAudioEnabled(bool enabled)
    {
        s_audioEnabled = enabled;
        PlaysetAudioSwitch.SetAll(enabled);
    }

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        SetAudioEnabled(false);
        base.Awake();
    }

    protected override void LateUpdate() => StepFrame();

    /// <summary>One playset frame: the managers' steps while enabled, then the sound switch.</summary>
    public void StepFrame()
    {
        if (IsReady && !IsPaused)
        {
            if (StagingController is { } staging)
            {
                staging.AttachStagedPieces();
                staging.StartPan();
            }
            RigManager.Of(this)?.UpdateRigsForScene();
            SpotManager.Of(this)?.UpdateDrivers();
            SocketManager.Of(this)?.UpdateDrivers();
            PanController?.UpdatePan();
            UIManager.Of(this)?.UpdateDrivers();
        }
        SetAudioEnabled(IsReady && !IsPaused);
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionIn(sceneController, transition);
        if (TypeRegistry.FindType(HomeButtonTypeName) is not { } buttonType) return;
        if (GetComponentInChildren(buttonType) is not { } button) return;
        buttonType.GetProperty("Action", BindingFlags.Public | BindingFlags.Instance)?.SetValue(button, (Action)OnHomeButtonClick);
        buttonType.GetMethod("Show", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(button, null);
    }

    /// <summary>Leaves for the project when the shell's project navigator can go there now.</summary>
    public void OnHomeButtonClick()
    {
        if (TypeRegistry.FindType(ProjectNavigatorTypeName) is not { } navigatorType) return;
        if (navigatorType.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is not { } navigator) return;
        if (navigator is EngineObject engineObject && !engineObject.IsAlive()) return;
        var can = navigatorType.GetMethod("CanNavigateToProject", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (can?.Invoke(navigator, null) is true)
            navigatorType.GetMethod("NavigateToProject", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.Invoke(navigator, null);
    }
}
