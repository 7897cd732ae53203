using System.IO;
using PimoApp.Project;
using PimoCore.Analytics;
using PimoNavigation;

namespace PimoApp.Analytics
{
    /// <summary>Adds the scene the app was showing to every "App Exit" event.</summary>
    public sealed class AppExitEventInfoDecorator : IAnalyticsEventInfoDecorator
    {
        public const string Key = "Scene";

        public int DecorateEventInfoPriority => 0;

        public Dictionary<string, object?> DecorateEventInfo(string eventName, Dictionary<string, object?> eventInfo)
        {
            if (eventName != PimoAppLifecycle.AppLifecycleAnalytics.EventAppExit || SceneNavigator.Existing is not { } navigator) return eventInfo;
            string? path = navigator.CurrentScene.AssetPath;
            eventInfo[Key] = ProjectInfo.Instance is { IsStandaloneProject: true } ? Path.GetFileNameWithoutExtension(path) : path;
            return eventInfo;
        }
    }
}
