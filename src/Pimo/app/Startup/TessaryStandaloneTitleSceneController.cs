/*
 * Settles which title the start button will open and applies the edition's content settings. Both
 * happen once the scene has transitioned in, through SelectContentInfo. A title that is already
 * set is kept, and the settings are applied whether or not one was found.
 */
using Engine;
using PimoApp;
using PimoApp.ContentSettings;
using PimoApp.Project;
using PimoCore.Analytics;
using PimoMixpanelBinding;
using PimoNavigation;
using PimoPlatform;

namespace Standalone.Project;

/// <summary>The edition's title screen: opens the project's only title with the edition's content settings.</summary>
public sealed class TessaryStandaloneTitleSceneController : TitleSceneController
{
    [SerializeField] private List<ScriptableAsset?> m_ContentSettings = new();

    private bool m_Ready;

    public List<ScriptableAsset?> ContentSettings
    {
        get => m_ContentSettings;
        set => m_ContentSettings = value;
    }

    /// <summary>
    /// Adds a condition to the base's: Start must have completed.
    /// </summary>
    public override bool IsReady => m_Ready && base.IsReady;

    protected override void Start()
    {
        base.Start();
        m_Ready = true;
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionIn(sceneController, transition);
        SelectContentInfo();
    }

    public void SelectContentInfo()
    {
        if (ContentInfo == null)
        {
            // Exactly one title is accepted; with none or several, ContentInfo stays null and a
            // warning is logged.
            if (ProjectInfo.Instance?.ContentInfo is { Length: 1 } titles && titles[0] != null) ContentInfo = titles[0];
            else Debug.LogWarning("Project Info does not seem initialized properly, run update project");
        }
        ApplyContentSettings();
    }

    public void ApplyContentSettings()
    {
        // A null or empty list makes no call.
        if (m_ContentSettings is { Count: > 0 }) ContentSettingsUtil.SetContentSettings(m_ContentSettings);
    }
}
