namespace PimoLayout;

/// <summary>Marker of the layout library.</summary>
public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
