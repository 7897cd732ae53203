#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoCore.Scenes;
using PimoNavigation;
using Quorvik.UI;

namespace Quorvik;

/// <summary>
/// Stands in the title's "BlueprintMenu" scene until the blueprint menu is built: it says so in the log and shows the
/// continue button, whose two taps lead back to the intro.
/// </summary>
public class BlueprintMenuStub : SceneController
{
    public const string NotBuiltMessage = "[BlueprintMenuStub] The blueprint menu is not built yet: this scene stands in for it; the continue button leads back to the intro.";

    [SerializeField] private SceneReference m_BackScene;

    protected override void Start()
    {
        base.Start();
        Debug.Log(NotBuiltMessage);
        if (ContinueButton.Current is not { } button) return;
        button.HideImmediate();
        button.Action = Back;
        button.Show();
    }

    private void Back()
    {
        if (SceneNavigator.Instance is not { } navigator || !navigator.CanNavigateToScene(m_BackScene)) return;
        ContinueButton.Current?.Hide();
        var fadeOut = FadeTransition.Create();
        var fadeIn = FadeTransition.Create();
        if (fadeOut != null) fadeOut.Duration = IntroSceneController.FadeDuration;
        if (fadeIn != null) fadeIn.Duration = IntroSceneController.FadeDuration;
        navigator.NavigateToScene(m_BackScene, fadeOut, fadeIn, null, true, true);
    }
}
