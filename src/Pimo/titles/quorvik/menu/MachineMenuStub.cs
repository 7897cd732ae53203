#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoCore.Scenes;
using PimoNavigation;
using Quorvik.UI;

namespace Quorvik;

/// <summary>
/// Stands in the title's "MachineMenu" scene until the machine menu is built: it says so in the log, gives the story
/// the default machine when it has none and goes on to "Driving". While the title has no "Driving" scene it says that
/// too and shows the continue button, whose two taps lead back to the intro.
/// </summary>
public class MachineMenuStub : SceneController
{
    public const string NotBuiltMessage = "[MachineMenuStub] The machine menu is not built yet: this scene stands in for it and goes on to \"Driving\" with the story's machine (Excavator when it has none).";
    public const string NoDrivingMessage = "[MachineMenuStub] The title has no \"Driving\" scene yet: the continue button leads back to the intro.";
    public const string DrivingScene = "Driving";
    public const MachineType DefaultMachine = MachineType.Excavator;

    [SerializeField] private SceneReference m_BackScene;
    private bool _started;

    protected override void Start()
    {
        base.Start();
        Debug.Log(NotBuiltMessage);
        if (StoryManager.Instance is { Machine: MachineType.Unknown } story) story.Machine = DefaultMachine;
    }

    public override void OnSceneDidTransitionIn(PimoNavigation.SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionIn(sceneController, transition);
        if (_started) return;
        _started = true;
        var driving = QuorvikResources.GetSceneReference(DrivingScene);
        if (!string.IsNullOrEmpty(driving.Guid))
        {
            Go(driving);
            return;
        }
        Debug.Log(NoDrivingMessage);
        if (ContinueButton.Current is not { } button) return;
        button.HideImmediate();
        button.Action = () => Go(m_BackScene);
        button.Show();
    }

    private static void Go(SceneReference scene)
    {
        if (SceneNavigator.Instance is not { } navigator || !navigator.CanNavigateToScene(scene)) return;
        ContinueButton.Current?.Hide();
        var fadeOut = FadeTransition.Create();
        var fadeIn = FadeTransition.Create();
        if (fadeOut != null) fadeOut.Duration = IntroSceneController.FadeDuration;
        if (fadeIn != null) fadeIn.Duration = IntroSceneController.FadeDuration;
        navigator.NavigateToScene(scene, fadeOut, fadeIn, null, true, true);
    }
}
