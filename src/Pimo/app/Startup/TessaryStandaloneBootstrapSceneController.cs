using Engine;
using PimoApp;
using PimoApp.ContentSettings;
using PimoApp.Project;
using PimoCore.Analytics;
using PimoMixpanelBinding;
using PimoNavigation;
using PimoPlatform;

namespace Standalone.Project;

/// <summary>The edition's first scene: analytics, the services check and the road to the edition's intro.</summary>
public sealed class TessaryStandaloneBootstrapSceneController : BootstrapSceneController
{
    public const string EventNamePrefix = "[Standalone] ";

    private bool m_CanNavigateToNextScene;

    /// <summary>False until the scene has transitioned in.</summary>
    public override bool CanNavigateToNextScene
    {
        get => m_CanNavigateToNextScene;
        set => m_CanNavigateToNextScene = value;
    }

    public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        base.OnSceneDidTransitionIn(sceneController, transition);
        m_CanNavigateToNextScene = true;
    }

    public override void OnApplicationStart()
    {
        AnalyticsService.DecorateEventNameFunc = name => EventNamePrefix + name;
        AnalyticsService.RegisterTracker(new MixpanelAnalyticsTracker());
        AnalyticsService.RegisterEventInfoDecorator(new PimoApp.Analytics.AppExitEventInfoDecorator());
        CheckServices();
        var intro = EditionOptionsUtil.GetCurrentOptions()?.IntroScene;
        if (intro is { } scene && !string.IsNullOrEmpty(scene.Guid))
        {
            NextScene = scene;
        }
        else
        {
            Debug.LogWarning("[Standalone-Bootstrap] Could not find next scene");
            NextScene = default;
        }
        base.OnApplicationStart();
    }

    // The check only informs. An edition that names no services project has nothing to check, which is how it
    // was built rather than a fault: that is a plain line, not a warning on every start.
    private static void CheckServices()
    {
        if (ServicesConnectOptions.Current == null)
        {
            Debug.Log("[Standalone-Bootstrap] This edition names no engine services project; there is nothing to check.");
            return;
        }
        ServicesConnectOptions.Validate();
    }
}
