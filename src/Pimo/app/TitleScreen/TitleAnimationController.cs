#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoMesh;

namespace Standalone.Branding;

/// <summary>The edition's title animation: its intro once, then its loop.</summary>
public sealed class TitleAnimationController : PimoApp.TitleScreen.TitleAnimationControllerBase;
