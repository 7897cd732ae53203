using System.Collections;
using Engine;
using PimoApp.Project;

namespace PimoApp;

/// <summary>Binds a title's home button to the road back to the project, and shows it once the project navigator is idle.</summary>
public class ProjectHomeButtonHandler : ScriptComponent
{
    public const float HomeButtonShowDelay = 1f;

    [SerializeField] private HomeButton? m_HomeButton;
    [SerializeField] private bool m_StartHidden = true;
    [SerializeField] private bool m_CalledManually;

    public virtual HomeButton? HomeButton
    {
        get => m_HomeButton != null ? m_HomeButton : m_HomeButton = GetComponentInChildren<HomeButton>(true);
        set => m_HomeButton = value;
    }

    public bool StartHidden
    {
        get => m_StartHidden;
        set => m_StartHidden = value;
    }

    public bool CalledManually
    {
        get => m_CalledManually;
        set => m_CalledManually = value;
    }

    /// <summary>Runs just before the button takes the app back to the project.</summary>
    public Action? OnWillNavigateToProject { get; set; }

    protected override void Reset()
    {
        m_StartHidden = true;
        m_CalledManually = false;
    }

    protected override void Awake()
    {
        if (HomeButton is not { } button || !m_StartHidden) return;
        button.StartHidden = true;
        button.AutoShow = false;
        button.HideImmediate();
    }

    protected override void Start()
    {
        if (!m_CalledManually) InitHomeButton();
    }

    /// <summary>Shows the button a second after the project navigator has finished what it is doing.</summary>
    public void InitHomeButton() => StartCoroutine(ShowHomeButton());

    private IEnumerator ShowHomeButton()
    {
        if (ProjectNavigator.Existing is not { } navigator) yield break;
        while (navigator != null && navigator.IsBusy) yield return null;
        if (HomeButton is not { } button) yield break;
        yield return new WaitForSeconds(HomeButtonShowDelay);
        button.Action = OnHomeButton;
        button.Show();
    }

    public void OnHomeButton()
    {
        if (ProjectNavigator.Existing is not { } navigator || !navigator.CanNavigateToProject()) return;
        OnWillNavigateToProject?.Invoke();
        navigator.NavigateToProject();
    }
}
