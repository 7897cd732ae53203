using Engine;
using PimoApp.Project;
using PimoUtils;

namespace PimoApp;

/// <summary>
/// The on-screen way out of a title: a tap arms it (the confirm face shows) and a second tap fires it, so that one
/// stray tap does not leave the title. A touch anywhere else, a second tap too soon, or three seconds without
/// one disarm it. Title scenes place it and show and hide it.
/// </summary>
public sealed class HomeButton : TwoTapButton
{
    public const float ArmedDuration = 3f;

    /// <summary>Each frame of hiding shrinks the home face by this much.</summary>
    public const float HidingShrink = 0.6f;

    /// <summary>A hiding face this small (of its size at rest) is gone: the button is hidden.</summary>
    public const float HiddenScale = 0.01f;

    [SerializeField] public bool EnableByProjectType;
    [SerializeField] public bool EnableInCompositeProject;
    [SerializeField] public bool EnableInStandaloneProject;

    private Transform? m_Home;
    private Transform? m_Confirm;
    private Coroutine? m_ShowAfterDelay;
    private Vector3? m_HomeRestScale;

    public SceneObject? Home => RestFace is { } face ? face.sceneObject : null;

    public SceneObject? Confirm => ConfirmFace is { } face ? face.sceneObject : null;

    protected override Transform? RestFace => m_Home != null ? m_Home : m_Home = Face("Meshes/Home");

    protected override Transform? ConfirmFace => m_Confirm != null ? m_Confirm : m_Confirm = Face("Meshes/Confirm");

    protected override float ArmedSeconds => ArmedDuration;

    protected override string LogName => "HomeButton";

    protected override bool MayShow => CanDisplayInCurrentProject();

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
            ListenForTaps();
            if (!StartHidden) return;
        }
        HideImmediate();
    }

    protected override void Start()
    {
        if (CanDisplayInCurrentProject() && StartHidden && AutoShow) ShowAfterDelay(AutoShowDelay);
    }

    /// <summary>A hiding button shrinks its home face each frame until it is gone.</summary>
    protected override void Update()
    {
        base.Update();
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

    protected override void OnHiding()
    {
        if (Home is { } home && home.GetComponent<BounceScaleBehaviour>() is { } bounce) bounce.enabled = false;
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
}
