using PimoNavigation;

namespace PimoApp.Project;

/// <summary>The root of the scene shown while the app travels back from a title.</summary>
public sealed class NavigateToProjectSceneController : SceneController;
