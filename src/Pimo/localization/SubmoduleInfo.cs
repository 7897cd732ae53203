namespace PimoLocalization;

/// <summary>Marker of the localisation library.</summary>
public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
