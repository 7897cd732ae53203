using Engine;

namespace PimoAudio;

/// <summary>Marker of the audio library.</summary>
public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;
