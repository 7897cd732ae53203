using PimoNavigation;

namespace PimoApp.Project;

/// <summary>The root of the scene shown while the app travels into a title.</summary>
public sealed class NavigateToContentSceneController : SceneController;
