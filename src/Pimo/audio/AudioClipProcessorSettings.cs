using Engine;

namespace PimoAudio;

/// <summary>Settings of the authoring tools' clip processing; the app reads nothing from it.</summary>
public sealed class AudioClipProcessorSettings : ScriptableAsset;
