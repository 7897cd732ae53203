using Engine;
using PimoCore.Scenes;

namespace PimoNavigation;

/// <summary>The four callbacks of a navigation that controllers, transitions and loading indicators all hear.</summary>
public interface ISceneTransitionObserver
{
    void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition);
    void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition);
    void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition);
    void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition);
}

/// <summary>Observer of a navigation round: the controller of the scene leaving or arriving, and the transition that runs.</summary>
public delegate void SceneTransitionEventHandler(SceneController? sceneController, SceneTransition? transition);

/// <summary>A controller whose readiness other components can delay.</summary>
public interface IDelayableSceneController
{
    event Func<bool>? IsReadyCheck;
}

public interface IPausableSceneController
{
    bool IsPaused { get; set; }
}

/// <summary>A point in the camera's viewport (0 to 1 across and up) on which a circle wipe can centre.</summary>
public interface ITransitionFocus
{
    Vector2 GetTransitionFocus();
}

/// <summary>
/// The root component of a scene: it holds all of the scene's content below its own object and registers with the
/// scene navigator when it wakes, which then activates, asks, tells and finally destroys it.
/// </summary>
public class SceneController : ScriptComponent, ISceneTransitionObserver
{
    private Transform? m_Transform;

    /// <summary>The scene under which the navigator registered this controller.</summary>
    public SceneReference Scene { get; set; }

    public SceneObject Content => sceneObject;

    public Transform Transform => m_Transform ??= transform;

    public virtual bool IsReady => true;

    public virtual void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) { }

    /// <summary>Called by the navigator just before it destroys the scene's content.</summary>
    public virtual void OnWillBeDestroyed() { }

    protected override void Awake() => RegisterWithSceneNavigator();

    public void RegisterWithSceneNavigator()
    {
        if (SceneNavigator.Instance is { } navigator) navigator.RegisterSceneController(this);
    }
}
