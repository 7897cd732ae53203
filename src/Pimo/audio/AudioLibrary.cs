using Engine;

namespace PimoAudio;

/// <summary>Marker of the audio library.</summary>
public sealed class SubmoduleInfo : PimoCore.Submodules.SubmoduleInfo;

/// <summary>Settings of the authoring tools' clip processing; the app reads nothing from it.</summary>
public sealed class AudioClipProcessorSettings : ScriptableAsset;

/// <summary>A sound preview object for authoring: it removes its own object as soon as it starts, so it never plays in the app.</summary>
public sealed class AudioPreview : ScriptComponent
{
    protected override void Start() => Destroy(sceneObject);
}
