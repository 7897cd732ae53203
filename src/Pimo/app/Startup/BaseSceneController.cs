/*
 * Gives scenes a common base for touch input, navigation and master volume fades. Touch
 * registration follows the enabled state: OnEnable adds the controller to the dispatcher,
 * OnDisable removes it, and a changed touch property renews the entry through ReRegister.
 * Navigation goes from the stored next scene to copies of the custom templates and then to the
 * navigator, with a false result when it is refused. Subclasses that override Awake, Start or
 * OnWillBeDestroyed need to call the base to keep this set-up and clean-up.
 */
using Engine;
using PimoAudio;
using PimoCore.Scenes;
using PimoNavigation;
using PimoTouch;

namespace PimoApp;

/// <summary>
/// The shell's scene controller: sets the frame rate and switches the back key on when it wakes, hears touches
/// while enabled, goes to its next scene through the scene navigator and fades the master volume.
/// </summary>
public class BaseSceneController : SceneController, ISingleTouchObserver
{
    [SerializeField] private int m_TargetFrameRate = 60;
    [SerializeField] private bool m_ReceiveTouches = true;
    [SerializeField] private bool m_PassTouchesThrough;
    [SerializeField] private int m_TouchPriority;
    [SerializeField] private SceneReference m_NextScene;
    [SerializeField] private bool m_ShouldPreloadNextScene;
    [SerializeField] private SceneObject? m_CustomLoader;
    [SerializeField] private SceneObject? m_CustomTransition;

    private bool m_Registered;

    /// <summary>
    /// This class hands the rate to the application only in Awake, so a value set later changes the
    /// field but not the running frame rate.
    /// </summary>
    public int TargetFrameRate
    {
        get => m_TargetFrameRate;
        set => m_TargetFrameRate = value;
    }

    public bool ReceiveTouches
    {
        get => m_ReceiveTouches;
        set
        {
            // An unchanged value returns early and leaves the current registration alone. Turning
            // reception off deregisters at once; turning it on registers only if the controller is
            // active and enabled.
            if (m_ReceiveTouches == value) return;
            m_ReceiveTouches = value;
            ReRegister();
        }
    }

    public bool PassTouchesThrough
    {
        get => m_PassTouchesThrough;
        set
        {
            if (m_PassTouchesThrough == value) return;
            m_PassTouchesThrough = value;
            ReRegister();
        }
    }

    public int TouchPriority
    {
        get => m_TouchPriority;
        set
        {
            // The dispatcher is given the priority when the controller is added, so a new value is
            // passed on by removing and adding again.
            if (m_TouchPriority == value) return;
            m_TouchPriority = value;
            ReRegister();
        }
    }

    public SceneReference NextScene
    {
        get => m_NextScene;
        set => m_NextScene = value;
    }

    public bool ShouldPreloadNextScene
    {
        get => m_ShouldPreloadNextScene;
        set => m_ShouldPreloadNextScene = value;
    }

    /// <summary>The loading indicator's template for <see cref="NavigateToScene(SceneReference)"/>; one without an indicator is not kept.</summary>
    public SceneObject? CustomLoader
    {
        get => m_CustomLoader;
        set => m_CustomLoader = value != null && value.GetComponent<LoadingIndicator>() != null ? value : null;
    }

    /// <summary>The transition's template for <see cref="NavigateToScene(SceneReference)"/>; one without a transition is not kept.</summary>
    public SceneObject? CustomTransition
    {
        get => m_CustomTransition;
        set => m_CustomTransition = value != null && value.GetComponent<SceneTransition>() != null ? value : null;
    }

    /// <summary>Whether the controller is registered with the touch dispatcher now.</summary>
    public bool IsRegisteredForTouches => m_Registered;

    protected override void Reset()
    {
        m_TargetFrameRate = 60;
        m_ReceiveTouches = true;
    }

    protected override void Awake()
    {
        base.Awake();
        Application.targetFrameRate = m_TargetFrameRate;
        if (BackButtonController.Instance is { } backKey) backKey.ShouldEnable = true;
    }

    protected override void OnEnable()
    {
        if (m_ReceiveTouches) RegisterWithTouchDispatcher();
    }

    protected override void OnDisable()
    {
        // With reception off there is normally nothing to remove, because the property's setter
        // has already deregistered.
        if (m_ReceiveTouches) DeregisterFromTouchDispatcher();
    }

    protected override void Start()
    {
        // Preloads the scene that is set at this moment. A subclass that chooses its own next
        // scene must do so before calling base.Start, as TessaryStandaloneIntroSceneController
        // does.
        if (m_ShouldPreloadNextScene && SceneNavigator.Instance is { } navigator) navigator.LoadScene(m_NextScene);
    }

    public override void OnWillBeDestroyed()
    {
        // Unlike OnDisable, this ignores m_ReceiveTouches, so a registration made by calling the
        // public method directly is removed too.
        DeregisterFromTouchDispatcher();
        base.OnWillBeDestroyed();
    }

    public bool NavigateToNextScene() => NavigateToScene(m_NextScene);

    /// <summary>Goes to the scene with the custom transition and loader (when set), unloading this scene; false when refused.</summary>
    public bool NavigateToScene(SceneReference scene)
    {
        // Asking before the templates are copied means that a refusal here creates no objects.
        if (SceneNavigator.Instance is not { } navigator || !navigator.CanNavigateToScene(scene)) return false;
        // Leaving and entering each get their own copy, even though both come from the same
        // template.
        var transitionOut = Make<SceneTransition>(m_CustomTransition);
        var transitionIn = Make<SceneTransition>(m_CustomTransition);
        var loader = Make<LoadingIndicator>(m_CustomLoader);
        return NavigateToScene(scene, transitionOut, transitionIn, loader, true);
    }

    public bool NavigateToScene(SceneReference scene, SceneTransition? transitionOut, SceneTransition? transitionIn,
        LoadingIndicator? loadingIndicator, bool unloadCurrentScene)
    {
        // On a false result the navigator has received none of the arguments, so they remain the
        // caller's.
        if (SceneNavigator.Instance is not { } navigator || !navigator.CanNavigateToScene(scene)) return false;
        navigator.NavigateToScene(scene, transitionOut, transitionIn, loadingIndicator, unloadCurrentScene, true);
        return true;
    }

    private static T? Make<T>(SceneObject? template) where T : Component
    {
        // A missing template gives null, which stands for no transition or no loader. Otherwise
        // the template stays untouched and its copy is renamed and switched off before its
        // component is returned.
        if (template == null) return null;
        var instance = Instantiate(template);
        instance.name = template.name;
        instance.SetActive(false);
        return instance.GetComponent<T>();
    }

    public void FadeMasterVolumeIn(float duration = 1f) => AudioManager.Instance?.FadeVolume(0f, 1f, duration, null);

    public void FadeMasterVolumeOut(float duration = 0.5f) => AudioManager.Instance?.FadeVolume(-1f, 0f, duration, null);

    public void RegisterWithTouchDispatcher()
    {
        if (TouchDispatcher.Instance is not { } dispatcher) return;
        // The last argument is the inverse of the property: passing touches through sends false.
        dispatcher.Add(this, m_TouchPriority, !m_PassTouchesThrough);
        m_Registered = true;
    }

    public void DeregisterFromTouchDispatcher()
    {
        // Cleared even when no dispatcher exists, so the flag cannot stay true after this call.
        m_Registered = false;
        if (TouchDispatcher.Existing is { } dispatcher) dispatcher.Remove(this);
    }

    private void ReRegister()
    {
        DeregisterFromTouchDispatcher();
        // An inactive or disabled controller stays out here; its next OnEnable registers it with
        // the current values.
        if (m_ReceiveTouches && isActiveAndEnabled) RegisterWithTouchDispatcher();
    }

    public virtual bool OnTouchBegan(PimoTouch.Touch touch) => false;

    public virtual void OnTouchMoved(PimoTouch.Touch touch) { }

    public virtual void OnTouchEnded(PimoTouch.Touch touch) { }

    public virtual void OnTouchCancelled(PimoTouch.Touch touch) { }
}
