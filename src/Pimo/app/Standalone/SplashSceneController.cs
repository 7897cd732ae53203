/*
 * Leads from the splash panel to the edition's intro. When the scene is about to transition in,
 * both of the view's actions are pointed at Continue and the next scene is taken from the
 * edition's options. Continue starts SwitchView, which closes the panel first and only then calls
 * NavigateToNextScene.
 */
using System.Collections;
using Engine;
using Engine.Canvas;
using PimoApp;
using PimoCore.Scenes;
using PimoNavigation;

namespace Standalone.Project;

/// <summary>The root of a splash scene: its view's buttons go on to the edition's intro scene by a fade.</summary>
public sealed class SplashSceneController : SceneController
{
    [SerializeField] private SplashView? m_SplashView;
    [SerializeField] private SceneReference m_NextScene;

    public SplashView? SplashView
    {
        get => m_SplashView;
        set => m_SplashView = value;
    }

    public SceneReference NextScene
    {
        get => m_NextScene;
        set => m_NextScene = value;
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneWillTransitionIn(sceneController, transition);
        if (m_SplashView != null)
        {
            m_SplashView.CancelAction = Continue;
            m_SplashView.ContinueAction = Continue;
        }
        // The edition's choice overrides the serialized reference. With no options, or an empty
        // Guid, the reference is cleared, so an earlier scene is not kept by mistake.
        var intro = EditionOptionsUtil.GetCurrentOptions()?.IntroScene;
        if (intro is not { } scene || string.IsNullOrEmpty(scene.Guid))
        {
            Debug.LogWarning("[Standalone] Could not find next scene");
            m_NextScene = default;
            return;
        }
        m_NextScene = scene;
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) =>
        base.OnSceneDidTransitionIn(sceneController, transition);

    /// <summary>Dismisses the view and goes on to the next scene.</summary>
    public void Continue() => StartCoroutine(SwitchView(null, true, NavigateToNextScene));

    private IEnumerator SwitchView(SplashView? next, bool animated, Action completion)
    {
        if (m_SplashView is { } shown)
        {
            yield return shown.StartCoroutine(shown.Disappear(animated));
            shown.sceneObject.SetActive(false);
        }
        // Continue passes null, so the field is empty afterwards; calling Continue again skips the
        // closing step and goes directly to the completion.
        m_SplashView = next;
        if (next != null)
        {
            next.sceneObject.SetActive(true);
            yield return next.StartCoroutine(next.Appear(animated));
        }
        completion();
    }

    private void NavigateToNextScene()
    {
        // This check comes before the fades are created, so leaving here has nothing to clean up.
        if (SceneNavigator.Instance is not { } navigator) return;
        SceneTransition? fadeOut = FadeTransition.Create(), fadeIn = FadeTransition.Create();
        // A refused navigation leaves its transitions to us.
        if (!navigator.TryNavigateToScene(m_NextScene, fadeOut, fadeIn, null, true, true))
            SceneNavigator.DestroyNavigationElements(fadeOut, fadeIn, null);
    }
}
