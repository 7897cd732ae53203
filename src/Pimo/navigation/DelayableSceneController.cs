using Engine;
using PimoCore.Scenes;

namespace PimoNavigation;

/// <summary>
/// A scene controller whose readiness other components can delay with checks, and whose transition callbacks they
/// can observe. Once every check has passed in one frame the checks are dropped and the scene stays ready.
/// </summary>
public class DelayableSceneController : SceneController, IDelayableSceneController
{
    private readonly List<Func<bool>> m_IsReadyCheck = new();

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

    public event SceneTransitionEventHandler? WillTransitionOut;
    public event SceneTransitionEventHandler? DidTransitionOut;
    public event SceneTransitionEventHandler? WillTransitionIn;
    public event SceneTransitionEventHandler? DidTransitionIn;

    public override bool IsReady
    {
        get
        {
            if (m_IsReadyCheck.Count == 0) return true;
            // Walk a copy: a check may add or remove checks.
            foreach (var check in m_IsReadyCheck.ToArray())
            {
                if (!check()) return false;
            }
            m_IsReadyCheck.Clear();
            return true;
        }
    }

    public override void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionOut(sceneController, transition);
        WillTransitionOut?.Invoke(sceneController, transition);
    }

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionOut(sceneController, transition);
        DidTransitionOut?.Invoke(sceneController, transition);
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionIn(sceneController, transition);
        WillTransitionIn?.Invoke(sceneController, transition);
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionIn(sceneController, transition);
        DidTransitionIn?.Invoke(sceneController, transition);
    }

    /// <summary>
    /// Navigates when a navigator exists and is ready. True when the navigation was started; false when there is no
    /// navigator, it is busy (the caller keeps the elements) or it refused a navigation to the current scene (it then
    /// destroys the elements and warns, as every refused navigation does).
    /// </summary>
    public static bool NavigateToScene(SceneReference scene, SceneTransition? transitionOut, SceneTransition? transitionIn,
        LoadingIndicator? loadingIndicator, bool unloadCurrentScene)
    {
        if (SceneNavigator.Existing is not { IsReady: true } navigator) return false;
        bool accepted = navigator.CanNavigateToScene(scene);
        navigator.NavigateToScene(scene, transitionOut, transitionIn, loadingIndicator, unloadCurrentScene, true);
        return accepted;
    }
}
