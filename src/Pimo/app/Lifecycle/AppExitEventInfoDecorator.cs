using Engine;
using Engine.Hosting;
using Engine.Scenes;
using PimoCore.Analytics;

namespace PimoApp.Analytics;

/// <summary>Names the scene the app was showing in every "App Exit" event.</summary>
public sealed class AppExitEventInfoDecorator : IAnalyticsEventInfoDecorator
{
    public const string Key = "Scene";

    public int DecorateEventInfoPriority => 0;

    /// <summary>
    /// Sets "Scene" of an "App Exit" event to the current scene: its file name without extension in a standalone
    /// project, its whole asset path in a composite one. Other events pass unchanged.
    /// </summary>
    public Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo)
    {
        if (eventName != PimoAppLifecycle.AppLifecycleAnalytics.EventAppExit || PimoNavigation.SceneNavigator.Existing is not { } navigator)
        {
            return eventInfo;
        }
        string path = navigator.CurrentScene.AssetPath ?? "";
        bool standalone = PimoApp.Project.ProjectInfo.Instance is not { } project || project.IsStandaloneProject;
        eventInfo[Key] = standalone ? System.IO.Path.GetFileNameWithoutExtension(path) : path;
        return eventInfo;
    }
}
