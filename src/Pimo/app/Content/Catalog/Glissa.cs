
/*
 * Gives the title its own named types, which add no members to their shared bases.
 */
namespace Glissa
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;

    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Branding.Glissa
{
    public sealed class MeshAudioAnimator : PimoApp.TitleScreen.ReadOnlyMeshAudioAnimator;
}
