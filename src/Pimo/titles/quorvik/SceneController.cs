using Engine;
using PimoApp;
using PimoApp.Project;
using PimoNavigation;
using PimoTouch;

namespace Quorvik;

/// <summary>
/// The base of every scene controller of the title: it sets the frame rate and the physics step by device class
/// when it starts, follows the story while it is enabled (its three handlers are called at once with the story as it
/// stands, machine first), keeps touch input off while its scene transitions out, hides the home button on the way
/// out of the title and can stop its scene's sounds.
/// </summary>
public class SceneController : PimoNavigation.SceneController
{
    public delegate void SceneTransitionDelegate(PimoNavigation.SceneController? sceneController, SceneTransition? transition);

    /// <summary>The physics step on a slow device: one step a frame at 30 frames a second.</summary>
    public const float SlowFixedDeltaTime = 1f / 30f;

    public const float DefaultFixedDeltaTime = 0.02f;

    private HomeButton? m_HomeButton;
    private ProjectHomeButtonHandler? m_ProjectHomeButtonHandler;
    private StoryManager? _subscribed;

    public virtual SceneTransitionDelegate? SceneWillTransitionOut { get; set; }

    public virtual SceneTransitionDelegate? SceneDidTransitionOut { get; set; }

    public virtual SceneTransitionDelegate? SceneWillTransitionIn { get; set; }

    public virtual SceneTransitionDelegate? SceneDidTransitionIn { get; set; }

    public virtual HomeButton? HomeButton =>
        m_HomeButton != null ? m_HomeButton : m_HomeButton = GetComponentInChildren<HomeButton>(true);

    public virtual ProjectHomeButtonHandler? ProjectHomeButtonHandler =>
        m_ProjectHomeButtonHandler != null ? m_ProjectHomeButtonHandler : m_ProjectHomeButtonHandler = GetComponentInChildren<ProjectHomeButtonHandler>(true);

    /// <summary>30 on a slow device, else 60.</summary>
    public virtual int TargetFrameRate => DeviceUtil.IsSlowDevice ? 30 : 60;

    /// <summary>1/30 s on a slow device, else 0.02 s.</summary>
    public virtual float FixedDeltaTime => DeviceUtil.IsSlowDevice ? SlowFixedDeltaTime : DefaultFixedDeltaTime;

    public virtual void InitFramesPerSecond() { }

    public virtual void InitSettings()
    {
        Application.targetFrameRate = TargetFrameRate;
        Time.fixedDeltaTime = FixedDeltaTime;
    }

    protected override void Start()
    {
        InitFramesPerSecond();
        InitSettings();
    }

    protected override void OnEnable()
    {
        if (StoryManager.Instance is not { } story) return;
        story.OnMachineDidChange += OnMachineDidChange;
        story.OnBlueprintDidChange += OnBlueprintDidChange;
        story.OnVehicleDidChange += OnVehicleDidChange;
        _subscribed = story;
        OnMachineDidChange(story);
        OnBlueprintDidChange(story);
        OnVehicleDidChange(story);
    }

    protected override void OnDisable()
    {
        // The story this controller subscribed to, even when it is being destroyed with the title.
        if (_subscribed is not { } story) return;
        story.OnMachineDidChange -= OnMachineDidChange;
        story.OnBlueprintDidChange -= OnBlueprintDidChange;
        story.OnVehicleDidChange -= OnVehicleDidChange;
        _subscribed = null;
    }

    public virtual void OnMachineDidChange(IStory story) { }

    public virtual void OnBlueprintDidChange(IStory story) { }

    public virtual void OnVehicleDidChange(IStory story) { }

    /// <summary>Fades out every scene sound under the controller.</summary>
    public virtual void StopSceneAudio()
    {
        foreach (var sound in GetComponentsInChildren<SceneAudio>(true)) sound.StopPlayback();
    }

    public override void OnSceneWillTransitionOut(PimoNavigation.SceneController? sceneController, SceneTransition? transition)
    {
        if (TouchDispatcher.Existing is { } dispatcher) dispatcher.enabled = false;
        SceneWillTransitionOut?.Invoke(sceneController, transition);
        if (HomeButton is { } home && ProjectInfo.Instance is { IsCompositeProject: true })
        {
            if (home.State == HomeButton.States.Fired) ThemeSkinner.ResetSkinner();
            home.Hide();
        }
    }

    public override void OnSceneDidTransitionOut(PimoNavigation.SceneController? sceneController, SceneTransition? transition)
    {
        if (TouchDispatcher.Existing is { } dispatcher) dispatcher.enabled = true;
        SceneDidTransitionOut?.Invoke(sceneController, transition);
    }

    public override void OnSceneWillTransitionIn(PimoNavigation.SceneController? sceneController, SceneTransition? transition) =>
        SceneWillTransitionIn?.Invoke(sceneController, transition);

    public override void OnSceneDidTransitionIn(PimoNavigation.SceneController? sceneController, SceneTransition? transition) =>
        SceneDidTransitionIn?.Invoke(sceneController, transition);
}
