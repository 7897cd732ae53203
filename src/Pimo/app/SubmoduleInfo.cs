namespace PimoApp;

/// <summary>Marker of the app shell library.</summary>
public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
