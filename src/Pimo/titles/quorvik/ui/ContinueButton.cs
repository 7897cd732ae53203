using System.Collections;
using Engine;
using Engine.Hosting;
using PimoAudio;
using PimoCore.Resources;
using PimoLayout;
using PimoTouch;
using PimoUtils;

namespace Quorvik.UI;

/// <summary>
/// The title's two-tap button to the next step of play: the first tap arms it (the confirm face shows), a second
/// tap within <see cref="ArmedDuration"/> fires its action. A second tap sooner than <see cref="SpazzGuardDuration"/>,
/// a touch anywhere else, or waiting too long disarm it. A self-contained screen overlay with its own layout camera,
/// made from the title's "UI/Continue Button" template when no scene holds one, and kept across scene loads.
/// </summary>
public class ContinueButton : ScriptComponent
{
    public enum States
    {
        Showing = 0,
        Hiding = 1,
        Hidden = 2,
        Armed = 3,
        Fired = 4,
    }

    public const string TemplatePath = "UI/Continue Button.template";
    public const string ObjectName = "Continue Button";
    public const string TapSound = "Tap";

    private static ContinueButton? s_current;

    [SerializeField] public bool StartHidden;
    [SerializeField] public bool AutoShow;
    [SerializeField] public float AutoShowDelay;
    [SerializeField] public bool SkipArmedPhase;
    [SerializeField] public float ArmedDuration = 1.75f;
    [SerializeField] public float SpazzGuardDuration = 0.2f;

    private Artboard? m_Artboard;
    private Transform? m_Confirm;
    private Transform? m_Continue;
    private JiggleRotationBehaviour? m_Jiggle;
    private SizeInPoints? m_SizeInPoints;
    private TouchArea? m_TouchArea;
    private TouchAreaObserver? m_TouchAreaObserver;
    private TouchArea? m_DismissArea;
    private Transform? m_Transform;
    private AudioSet? _audio;

    static ContinueButton() => EngineRuntime.RegisterReset(static () =>
    {
        s_current = null;
        IsQuitting = false;
    });

    /// <summary>Set when the application quits: the site's and the camera button make nothing after that.</summary>
    public static bool IsQuitting { get; protected set; }

    /// <summary>
    /// The one plain continue button: the stored one, else the first active button of exactly this class in the
    /// scenes, else one made from the template and kept across scene loads. Null when the application is not playing.
    /// </summary>
    public static ContinueButton? Current
    {
        get
        {
            if (!Application.isPlaying) return null;
            if (Application.isQuitting) return s_current;
            if (s_current != null) return s_current;
            s_current = FindObjectsOfType<ContinueButton>().FirstOrDefault(b => b.GetType() == typeof(ContinueButton));
            return s_current ??= Make<ContinueButton>(TemplatePath, ObjectName, keep: true);
        }
    }

    /// <summary>Copies the template and gives the first button of the class under the copy; null when the template is missing.</summary>
    protected static T? Make<T>(string templatePath, string objectName, bool keep) where T : ContinueButton
    {
        var request = ResourceReferenceLoader.Load<SceneObject>(QuorvikResources.GetResourceReference(templatePath));
        if (request.asset is not SceneObject template)
        {
            Debug.LogError("[ContinueButton] No template at \"" + templatePath + "\"");
            return null;
        }
        var copy = Instantiate(template);
        copy.name = objectName;
        if (keep) DontDestroyOnLoad(copy);
        return copy.GetComponentInChildren<T>(true);
    }

    /// <summary>What firing does; the owner sets it before showing the button.</summary>
    public virtual Action? Action { get; set; }

    public virtual States State { get; protected set; } = States.Showing;

    public float ArmedTimestamp { get; protected set; }

    public virtual Artboard? Artboard =>
        m_Artboard != null ? m_Artboard : m_Artboard = Transform.Find("Artboard") is { } t ? t.GetComponent<Artboard>() : null;

    public virtual Transform? Confirm => m_Confirm != null ? m_Confirm : m_Confirm = Face("Meshes/Confirm");

    public virtual Transform? Continue => m_Continue != null ? m_Continue : m_Continue = Face("Meshes/Continue");

    /// <summary>
    /// The rocking the driving scene starts when the truck is full, on "Meshes"; made when the button starts (a rocking
    /// it only starts on <c>Trigger</c>), so a full load later in the play adds nothing to the scene.
    /// </summary>
    public virtual JiggleRotationBehaviour? Jiggle
    {
        get
        {
            if (m_Jiggle != null) return m_Jiggle;
            if (Face("Meshes") is not { } meshes) return null;
            return m_Jiggle = meshes.GetComponent<JiggleRotationBehaviour>() ?? meshes.sceneObject.AddComponent<DefaultJiggle>();
        }
    }

    public virtual SizeInPoints? SizeInPoints => m_SizeInPoints != null ? m_SizeInPoints : m_SizeInPoints = GetComponentInChildren<SizeInPoints>(true);

    public virtual TouchArea? TouchArea => m_TouchArea != null ? m_TouchArea : m_TouchArea = GetComponentInChildren<TouchArea>(true);

    public virtual TouchAreaObserver? TouchAreaObserver =>
        m_TouchAreaObserver != null ? m_TouchAreaObserver : m_TouchAreaObserver = GetComponentInChildren<TouchAreaObserver>(true);

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual bool IsShowing => State == States.Showing;

    /// <summary>The template was refused when the button woke (its touch area passes touches through): it stays hidden.</summary>
    public bool IsRefused { get; private set; }

    public virtual bool IsBouncing => Bouncing(Confirm) || Bouncing(Continue);

    private AudioSet? Audio => _audio != null ? _audio : _audio = GetComponentInChildren<AudioSet>(true);

    /// <summary>
    /// An invisible area over the whole screen, just below the button in priority, that disarms the button at a
    /// touch down anywhere else and passes the touch on.
    /// </summary>
    public TouchArea? DismissArea
    {
        get
        {
            if (m_DismissArea != null) return m_DismissArea;
            if (Artboard is not { } artboard) return null;
            int priority = TouchArea != null ? TouchArea.Priority : 0;
            _ = TouchAreaObserver;
            return m_DismissArea = TouchAreaObserver.AddDismissArea(artboard.Camera.sceneObject, priority, OnTouchDismissArea);
        }
    }

    private Transform? Face(string path) => Artboard is { } artboard ? artboard.transform.Find(path) : null;

    private static bool Bouncing(Transform? face) =>
        face != null && face.GetComponent<BounceScaleBehaviour>() is { } bounce && bounce.enabled && bounce.sceneObject.activeInHierarchy;

    public static bool CheckStartHidden(ContinueButton button) => !button.StartHidden;

    public static bool CheckAutoShow(ContinueButton button) => !button.AutoShow;

    public static bool CheckSkipArmedPhase(ContinueButton button) => button.SkipArmedPhase;

    protected override void Reset()
    {
        ArmedDuration = 1.75f;
        SpazzGuardDuration = 0.2f;
    }

    protected override void Awake()
    {
        // The button's own area must keep its touches: one that passed them on would let the second tap's touch
        // down reach the dismiss area below and disarm the button before the lift could fire it.
        if (TouchArea is { PassTouchesThrough: true })
        {
            Debug.LogError("[ContinueButton] The button's touch area passes its touches through, so it could never fire: the button is switched off.", this);
            HideImmediate();
            IsRefused = true;
            enabled = false;
            return;
        }
        if (TouchAreaObserver is { } observer) observer.TouchUpDelegate = OnTouchUp;
        SetDismissArea(false);
        if (StartHidden) HideImmediate();
    }

    protected override void Start()
    {
        _ = Jiggle;
        if (StartHidden && AutoShow) ShowAfterDelay(AutoShowDelay);
    }

    protected override void Update()
    {
        if (State == States.Armed && Time.time - ArmedTimestamp > ArmedDuration) Disarm();
        if (State == States.Hiding && !IsBouncing) HideImmediate();
    }

    protected override void OnDestroy()
    {
        if (s_current == this) s_current = null;
    }

    protected override void OnApplicationQuit() => IsQuitting = true;

    public virtual void OnTouchUp(TouchArea touchArea, PimoTouch.Touch touch)
    {
        if (!touch.IsTap) return;
        if (State == States.Armed) Fire();
        else if (State == States.Showing)
        {
            if (SkipArmedPhase) FireFromShowing();
            else Arm();
        }
    }

    public virtual void OnTouchDismissArea(TouchArea touchArea, PimoTouch.Touch touch) => Disarm();

    public virtual void Show()
    {
        if (IsRefused || State is not (States.Hidden or States.Armed)) return;
        bool fromHidden = State == States.Hidden;
        SetTouchArea(true);
        SetDismissArea(false);
        SetFaces(continueShown: true, confirmShown: false);
        if (Continue is { } face && face.GetComponent<BounceScaleBehaviour>() is { } bounce)
        {
            if (fromHidden)
            {
                float amplitude = bounce.AmplitudeInPercent;
                bounce.AmplitudeInPercent = 100f;
                bounce.Trigger();
                bounce.AmplitudeInPercent = amplitude;
            }
            else
            {
                bounce.Trigger();
            }
        }
        State = States.Showing;
    }

    /// <summary>Shows the button once it has been hidden for <paramref name="delay"/> seconds, unless something shows or hides it first.</summary>
    public virtual void ShowAfterDelay(float delay)
    {
        if (sceneObject.activeInHierarchy) StartCoroutine(RunShowAfterDelay(delay));
    }

    public virtual void Hide()
    {
        if (IsRefused || State is not (States.Showing or States.Armed or States.Fired)) return;
        SetTouchArea(true);
        SetDismissArea(false);
        SetFaces(continueShown: true, confirmShown: false);
        State = States.Hiding;
    }

    public virtual void HideImmediate()
    {
        SetFaces(continueShown: false, confirmShown: false);
        SetTouchArea(false);
        State = States.Hidden;
    }

    public virtual void StopBouncing()
    {
        StopBounce(Confirm);
        StopBounce(Continue);
    }

    public virtual void Arm()
    {
        if (State != States.Showing) return;
        SetDismissArea(true);
        SetFaces(continueShown: false, confirmShown: true);
        Bounce(Confirm);
        ArmedTimestamp = Time.time;
        State = States.Armed;
    }

    public virtual void Disarm()
    {
        if (State != States.Armed) return;
        SetDismissArea(false);
        SetFaces(continueShown: true, confirmShown: false);
        Bounce(Continue);
        State = States.Showing;
    }

    public virtual void Fire()
    {
        if (State != States.Armed) return;
        if (Time.time - ArmedTimestamp < SpazzGuardDuration)
        {
            Disarm();
            return;
        }
        SetTouchArea(false);
        SetDismissArea(false);
        Bounce(Confirm);
        State = States.Fired;
        RunAction();
    }

    public virtual void FireFromShowing()
    {
        if (IsRefused) return;
        SetTouchArea(false);
        SetDismissArea(false);
        Bounce(Continue);
        Audio?.Play(TapSound);
        State = States.Fired;
        RunAction();
    }

    protected virtual IEnumerator RunShowAfterDelay(float delay)
    {
        float elapsed = 0f;
        while (State == States.Hidden)
        {
            elapsed += Time.deltaTime;
            if (elapsed > delay)
            {
                Show();
                yield break;
            }
            yield return null;
        }
    }

    private void RunAction()
    {
        if (Action is { } action) action();
        else Debug.LogWarning("ContinueButton fired with no Action assigned", this);
    }

    private void SetFaces(bool continueShown, bool confirmShown)
    {
        if (Continue is { } c) c.sceneObject.SetActive(continueShown);
        if (Confirm is { } k) k.sceneObject.SetActive(confirmShown);
    }

    private void SetTouchArea(bool on)
    {
        if (TouchArea is { } area) area.enabled = on;
    }

    private void SetDismissArea(bool on)
    {
        if (DismissArea is { } area) area.enabled = on;
    }

    private static void Bounce(Transform? face)
    {
        if (face != null && face.GetComponent<BounceScaleBehaviour>() is { } bounce) bounce.Trigger();
    }

    private static void StopBounce(Transform? face)
    {
        if (face == null || face.GetComponent<BounceScaleBehaviour>() is not { } bounce || !bounce.enabled) return;
        bounce.enabled = false;
        bounce.Init();
        face.localScale = bounce.InitialScale;
    }

    /// <summary>The rocking a button adds when its template has none, with the rocking's own defaults.</summary>
    private sealed class DefaultJiggle : JiggleRotationBehaviour
    {
        public DefaultJiggle() => Reset();
    }
}

/// <summary>The building site's continue button: its own template and its own single instance, which lives with its scene.</summary>
public class BuildingSiteContinueButton : ContinueButton
{
    public new const string TemplatePath = "UI/Building Site Continue Button.template";
    public new const string ObjectName = "Building Site Continue Button";

    /// <summary>The button of the loaded scenes, made there from its template when there is none.</summary>
    public static new BuildingSiteContinueButton? Current
    {
        get
        {
            if (!Application.isPlaying) return null;
            if (FindObjectOfType<BuildingSiteContinueButton>(true) is { } button) return button;
            return IsQuitting ? null : Make<BuildingSiteContinueButton>(TemplatePath, ObjectName, keep: false);
        }
    }
}

/// <summary>The photo's camera button: its own template and its own single instance, which lives with its scene.</summary>
public class CameraButton : ContinueButton
{
    public new const string TemplatePath = "UI/Camera Button.template";
    public new const string ObjectName = "Camera Button";

    /// <summary>The button of the loaded scenes, made there from its template when there is none.</summary>
    public static new CameraButton? Current
    {
        get
        {
            if (!Application.isPlaying) return null;
            if (FindObjectOfType<CameraButton>(true) is { } button) return button;
            return IsQuitting ? null : Make<CameraButton>(TemplatePath, ObjectName, keep: false);
        }
    }
}
