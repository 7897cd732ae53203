using Engine;

namespace PimoAudio;

/// <summary>A sound preview object for authoring: it removes its own object as soon as it starts, so it never plays in the app.</summary>
public sealed class AudioPreview : ScriptComponent
{
    protected override void Start() => Destroy(sceneObject);
}
