using System.Collections;
using Engine;

namespace PimoNavigation;

/// <summary>
/// The base of every transition: a component on an object of its own that the navigator takes over for one
/// navigation. It hears all four callbacks and destroys itself when the in transition has ended.
/// </summary>
public class SceneTransition : ScriptComponent, ISceneTransitionObserver
{
    public enum Directions
    {
        In = 0,
        Out = 1,
    }

    /// <summary>Drawing order of the transition's own camera (higher draws later, on top).</summary>
    [SerializeField] public int CameraDepth;

    /// <summary>Length of the animation, seconds.</summary>
    [SerializeField] public float Duration;

    /// <summary>The render layer (0 to 31) the transition draws on.</summary>
    [SerializeField] public int Layer;

    private Transform? m_Transform;

    public Directions Direction { get; set; }

    public Transform Transform => m_Transform ??= transform;

    /// <summary>An inactive copy of the packaged template at the path, named like it; none without a transition on it.</summary>
    public static SceneTransition? Create(string resourcePath)
    {
        var template = Resources.Load<SceneObject>(resourcePath)
            ?? throw new ArgumentException($"There is no transition template \"{resourcePath}\".", nameof(resourcePath));
        var instance = Instantiate(template);
        instance.name = template.name;
        instance.SetActive(false);
        return instance.GetComponent<SceneTransition>();
    }

    public virtual void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => Destroy(sceneObject);

    protected override void Reset()
    {
        CameraDepth = 100;
        Duration = 0.5f;
        Layer = 1;
    }

    protected override void Start() { }

    /// <summary>The transition's routine; the base waits one frame.</summary>
    public virtual IEnumerator Run()
    {
        yield return null;
    }
}

/// <summary>A transition that shows nothing and only switches the scenes' content.</summary>
public class EmptyTransition : SceneTransition
{
    public const string ObjectName = "EmptyTransition";

    public SceneController? PreviousSceneController { get; set; }

    public static EmptyTransition Create() => new SceneObject(ObjectName).AddComponent<EmptyTransition>();

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        if (Direction != Directions.In) return;
        sceneObject.SetActive(true);
        if (sceneController != null) PreviousSceneController = sceneController;
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        if (Direction == Directions.Out)
        {
            sceneObject.SetActive(false);
            return;
        }
        if (sceneController != null) sceneController.Content.SetActive(true);
        // After a navigation that failed, the scene that comes back in is the one that left: it stays on.
        if (PreviousSceneController != null && PreviousSceneController != sceneController) PreviousSceneController.Content.SetActive(false);
    }
}

/// <summary>The base of loading indicators, which show themselves from the callbacks while the screen is covered.</summary>
public class LoadingIndicator : ScriptComponent, ISceneTransitionObserver
{
    private Transform? m_Transform;

    public Transform Transform => m_Transform ??= transform;

    /// <summary>The target scene's load progress, 0 to 1.</summary>
    public float LoadProgress => SceneNavigator.Instance is { } navigator ? navigator.TargetSceneLoadProgress : 0f;

    public virtual void OnSceneWillTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) { }

    public virtual void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition) => Destroy(sceneObject);
}

/// <summary>The indicator the navigator uses when none is given: it shows nothing.</summary>
public class EmptyLoadProgressIndicator : LoadingIndicator
{
    public const string ObjectName = "EmptyLoadProgressIndicator";

    public static EmptyLoadProgressIndicator Create() => new SceneObject(ObjectName).AddComponent<EmptyLoadProgressIndicator>();
}
