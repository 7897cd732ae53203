#pragma warning disable CS0649 // stored fields, set by the scene files
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.Canvas;
using PimoLocalization;
using PimoNavigation;

namespace PimoApp.Project;

/// <summary>The root of the scene shown while the app travels back from a title.</summary>
public sealed class NavigateToProjectSceneController : SceneController;
