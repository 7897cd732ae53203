using System.Collections;
using Engine;
using PimoApp.Project;
using PimoLayout;
using PimoTouch;
using PimoUtils;

namespace PimoApp;

/// <summary>
/// The on-screen way out of a title: a tap arms it (the confirm face shows) and a second tap fires it, so that one
/// stray tap does not leave the title. A touch anywhere else, a second tap too soon, or three seconds without
/// one disarm it. Title scenes place it and show and hide it.
/// </summary>
public sealed class HomeButton : ScriptComponent
{
    public enum States
    {
        Showing = 0,
        Hiding = 1,
        Hidden = 2,
        Armed = 3,
        Fired = 4,
    }

    public const float ArmedDuration = 3f;

    /// <summary>Each frame of hiding shrinks the home face by this much.</summary>
    public const float HidingShrink = 0.6f;

    /// <summary>A hiding face this small (of its size at rest) is gone: the button is hidden.</summary>
    public const float HiddenScale = 0.01f;

    [SerializeField] public bool StartHidden;
    [SerializeField] public bool AutoShow;
    [SerializeField] public float AutoShowDelay;
    [SerializeField] public bool EnableByProjectType;
    [SerializeField] public bool EnableInCompositeProject;
    [SerializeField] public bool EnableInStandaloneProject;
    [SerializeField] public bool SkipArmedPhase;
    [SerializeField] public float SpazzGuardDuration = 0.2f;

    private Artboard? m_Artboard;
    private SceneObject? m_Home;
    private SceneObject? m_Confirm;
    private TouchArea? m_TouchArea;
    private TouchAreaObserver? m_TouchAreaObserver;
    private SizeInPoints? m_SizeInPoints;
    private TouchArea? m_DismissArea;
    private Coroutine? m_ShowAfterDelay;
    private Vector3? m_HomeRestScale;

    public States State { get; private set; } = States.Showing;

    public float ArmedTimestamp { get; private set; }

    /// <summary>What the button does when it fires.</summary>
    public Action? Action { get; set; }

    public Artboard? Artboard =>
        m_Artboard != null ? m_Artboard : m_Artboard = transform.Find("Artboard") is { } t ? t.GetComponent<Artboard>() : null;

    public SceneObject? Home => m_Home != null ? m_Home : m_Home = Face("Meshes/Home");

    public SceneObject? Confirm => m_Confirm != null ? m_Confirm : m_Confirm = Face("Meshes/Confirm");

    public TouchArea? TouchArea => m_TouchArea != null ? m_TouchArea : m_TouchArea = GetComponentInChildren<TouchArea>(true);

    public TouchAreaObserver? TouchAreaObserver =>
        m_TouchAreaObserver != null ? m_TouchAreaObserver : m_TouchAreaObserver = GetComponentInChildren<TouchAreaObserver>(true);

    public SizeInPoints? SizeInPoints => m_SizeInPoints != null ? m_SizeInPoints : m_SizeInPoints = GetComponentInChildren<SizeInPoints>(true);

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
            // Find the button's own area and observer first: the new ones below are children of the button too.
            int priority = TouchArea != null ? TouchArea.Priority : 0;
            _ = TouchAreaObserver;
            return m_DismissArea = TouchAreaObserver.AddDismissArea(artboard.Camera.sceneObject, priority, (_, _) => Disarm());
        }
    }

    private SceneObject? Face(string path) =>
        Artboard is { } artboard && artboard.transform.Find(path) is { } t ? t.sceneObject : null;

    public bool CanDisplayInCurrentProject()
    {
        if (!EnableByProjectType) return true;
        return ProjectInfo.Instance is { IsCompositeProject: true } ? EnableInCompositeProject : EnableInStandaloneProject;
    }

    protected override void Reset()
    {
        StartHidden = false;
        SkipArmedPhase = false;
        SpazzGuardDuration = 0.2f;
    }

    protected override void Awake()
    {
        if (Home is { } home) m_HomeRestScale = home.transform.localScale;
        if (CanDisplayInCurrentProject())
        {
            if (TouchAreaObserver is { } observer) observer.TouchUpDelegate = OnTap;
            SetDismissArea(false);
            if (!StartHidden) return;
        }
        HideImmediate();
    }

    protected override void Start()
    {
        if (CanDisplayInCurrentProject() && StartHidden && AutoShow) ShowAfterDelay(AutoShowDelay);
    }

    protected override void Update()
    {
        if (State == States.Armed && Time.time - ArmedTimestamp > ArmedDuration) Disarm();
        if (State == States.Hiding && Home is { } home)
        {
            home.transform.localScale *= HidingShrink;
            var rest = m_HomeRestScale ?? Vector3.one;
            if (home.transform.localScale.magnitude <= rest.magnitude * HiddenScale)
            {
                HideImmediate();
                // Back to its size, so that showing it again grows it from nothing to its full size.
                home.transform.localScale = rest;
            }
        }
    }

    private void OnTap(TouchArea touchArea, PimoTouch.Touch touch)
    {
        if (!touch.IsTap) return;
        if (State == States.Armed) Fire();
        else if (State == States.Showing)
        {
            if (SkipArmedPhase) FireFromShowing();
            else Arm();
        }
    }

    public void Arm()
    {
        if (State != States.Showing) return;
        SetDismissArea(true);
        SetFaces(home: false, confirm: true);
        Bounce(Confirm);
        ArmedTimestamp = Time.time;
        State = States.Armed;
    }

    public void Fire()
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
        InvokeAction();
    }

    public void FireFromShowing()
    {
        SetTouchArea(false);
        SetDismissArea(false);
        Bounce(Home);
        State = States.Fired;
        InvokeAction();
    }

    public void Disarm()
    {
        if (State != States.Armed) return;
        SetDismissArea(false);
        SetFaces(home: true, confirm: false);
        Bounce(Home);
        State = States.Showing;
    }

    public void Show()
    {
        if (!CanDisplayInCurrentProject() || State is not (States.Hidden or States.Armed)) return;
        bool fromArmed = State == States.Armed;
        SetTouchArea(true);
        SetDismissArea(false);
        SetFaces(home: true, confirm: false);
        if (Home is { } home && home.GetComponent<BounceScaleBehaviour>() is { } bounce)
        {
            if (fromArmed)
            {
                bounce.Trigger();
            }
            else
            {
                float amplitude = bounce.AmplitudeInPercent;
                bounce.AmplitudeInPercent = 100f;
                bounce.Trigger();
                bounce.AmplitudeInPercent = amplitude;
            }
        }
        State = States.Showing;
    }

    public void Hide()
    {
        if (State is not (States.Showing or States.Armed or States.Fired)) return;
        SetTouchArea(true);
        SetDismissArea(false);
        SetFaces(home: true, confirm: false);
        if (Home is { } home && home.GetComponent<BounceScaleBehaviour>() is { } bounce) bounce.enabled = false;
        State = States.Hiding;
    }

    public void HideImmediate()
    {
        SetFaces(home: false, confirm: false);
        SetTouchArea(false);
        State = States.Hidden;
    }

    public void ShowAfterDelay(float delay)
    {
        if (!CanDisplayInCurrentProject()) return;
        m_ShowAfterDelay = StartCoroutine(RunShowAfterDelay(delay));
    }

    public void CancelShowAfterDelay()
    {
        if (m_ShowAfterDelay != null) StopCoroutine(m_ShowAfterDelay);
        m_ShowAfterDelay = null;
    }

    private IEnumerator RunShowAfterDelay(float delay)
    {
        float elapsed = 0f;
        while (true)
        {
            if (State != States.Hidden) yield break;
            elapsed += Time.deltaTime;
            if (elapsed > delay)
            {
                Show();
                yield break;
            }
            yield return null;
        }
    }

    private void InvokeAction()
    {
        if (Action != null) Action();
        else Debug.LogWarning("HomeButton fired with no Action assigned", this);
    }

    private void SetFaces(bool home, bool confirm)
    {
        if (Home is { } h) h.SetActive(home);
        if (Confirm is { } c) c.SetActive(confirm);
    }

    private void SetTouchArea(bool on)
    {
        if (TouchArea is { } area) area.enabled = on;
    }

    private void SetDismissArea(bool on)
    {
        if (DismissArea is { } area) area.enabled = on;
    }

    private static void Bounce(SceneObject? face)
    {
        if (face != null && face.GetComponent<BounceScaleBehaviour>() is { } bounce) bounce.Trigger();
    }
}
