using Engine;
using PimoApp;
using PimoApp.ContentSettings;
using PimoApp.Project;
using PimoCore.Analytics;
using PimoMixpanelBinding;
using PimoNavigation;
using PimoPlatform;

namespace Standalone.Project;

/// <summary>The edition's intro: goes on to the edition's title scene unless the scene names another.</summary>
public sealed class TessaryStandaloneIntroSceneController : IntroSceneController
{
    protected override void Start()
    {
        if (string.IsNullOrEmpty(NextScene.ScenePath) && EditionOptionsUtil.GetCurrentOptions() is { } options)
            NextScene = options.TitleScene;
        base.Start();
    }
}
