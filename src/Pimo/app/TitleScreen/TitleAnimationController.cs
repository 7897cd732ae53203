namespace Standalone.Branding;

/// <summary>The edition's title animation: its intro once, then its loop.</summary>
public sealed class TitleAnimationController : PimoApp.TitleScreen.TitleAnimationControllerBase;
