
namespace Quorvik;

/// <summary>
/// The Quorvik title's descriptor, packaged as "Quorvik/ContentInfo", and the marker of its submodule. Its tag
/// manager's layer table is the title's (<see cref="LayerMask"/>). When the app has left the title it destroys the
/// ambient sound and then the story, so the next visit starts afresh.
/// </summary>
public sealed class ContentInfo : PimoApp.Content.ContentInfo
{
    public const string ResourcePath = "Quorvik/ContentInfo";

    public override void OnProjectNavigatorDidDeactivateContent()
    {
        AmbientAudio.Destroy();
        StoryManager.Destroy();
    }
}
