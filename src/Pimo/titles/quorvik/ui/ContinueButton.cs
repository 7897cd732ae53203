using System.Collections;
using Engine;
using Engine.Hosting;
using PimoApp;
using PimoAudio;
using PimoCore.Resources;
using PimoLayout;
using PimoTouch;
using PimoUtils;

namespace Quorvik.UI;

/// <summary>
/// The title's two-tap button to the next step of play (a <see cref="TwoTapButton"/>): the first tap arms it (the
/// confirm face shows), a second tap within <see cref="ArmedDuration"/> fires its action. A second tap sooner than
/// <see cref="TwoTapButton.SpazzGuardDuration"/>, a touch anywhere else, or waiting too long disarm it. A hiding button
/// is hidden once its faces stop bouncing. A self-contained screen overlay with its own layout camera, made from the
/// title's "UI/Continue Button" template when no scene holds one, and kept across scene loads.
/// </summary>
public class ContinueButton : TwoTapButton
{
    public const string TemplatePath = "UI/Continue Button.template";
    public const string ObjectName = "Continue Button";
    public const string TapSound = "Tap";

    private static ContinueButton? s_current;

    [SerializeField] public float ArmedDuration = 1.75f;

    private Transform? m_Confirm;
    private Transform? m_Continue;
    private JiggleRotationBehaviour? m_Jiggle;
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

    public virtual Transform? Confirm => m_Confirm != null ? m_Confirm : m_Confirm = Face("Meshes/Confirm");

    public virtual Transform? Continue => m_Continue != null ? m_Continue : m_Continue = Face("Meshes/Continue");

    protected override Transform? RestFace => Continue;

    protected override Transform? ConfirmFace => Confirm;

    protected override float ArmedSeconds => ArmedDuration;

    protected override string LogName => "ContinueButton";

    protected override bool IsSwitchedOff => IsRefused;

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

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual bool IsShowing => State == States.Showing;

    /// <summary>The template was refused when the button woke (its touch area passes touches through): it stays hidden.</summary>
    public bool IsRefused { get; private set; }

    public virtual bool IsBouncing => Bouncing(Confirm) || Bouncing(Continue);

    private AudioSet? Audio => _audio != null ? _audio : _audio = GetComponentInChildren<AudioSet>(true);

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
        ListenForTaps();
        if (StartHidden) HideImmediate();
    }

    protected override void Start()
    {
        _ = Jiggle;
        if (StartHidden && AutoShow) ShowAfterDelay(AutoShowDelay);
    }

    /// <summary>A hiding button is hidden once its faces stop bouncing.</summary>
    protected override void Update()
    {
        base.Update();
        if (State == States.Hiding && !IsBouncing) HideImmediate();
    }

    protected override void OnDestroy()
    {
        if (s_current == this) s_current = null;
    }

    protected override void OnApplicationQuit() => IsQuitting = true;

    protected override void OnFiredFromShowing() => Audio?.Play(TapSound);

    /// <summary>Shows the button once it has been hidden for <paramref name="delay"/> seconds, unless something shows or hides it first.</summary>
    public virtual void ShowAfterDelay(float delay)
    {
        if (sceneObject.activeInHierarchy) StartCoroutine(RunShowAfterDelay(delay));
    }

    public virtual void StopBouncing()
    {
        StopBounce(Confirm);
        StopBounce(Continue);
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
