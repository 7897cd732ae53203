using Engine;
using PimoNavigation;

namespace PimoApp.Content;

/// <summary>
/// The root controller of a catalogue title's main scene: once the scene has come in, the first active home
/// button on its object or below it leads back to the project, whatever it did before.
/// </summary>
public abstract class HomeWiringSceneController : SceneController
{
    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        var home = GetComponentInChildren<HomeButton>();
        if (home != null) home.Action = OnHomeButtonClick;
    }

    /// <summary>
    /// Leaves the title. A press the navigator cannot take now (it is on its way somewhere) is let go, where
    /// asking it anyway would throw inside the button's touch.
    /// </summary>
    public void OnHomeButtonClick()
    {
        if (!Project.ProjectNavigator.Instance.TryNavigateToProject())
            Debug.LogWarning("[" + GetType().FullName + "] The project navigator cannot go back to the project now");
    }
}
