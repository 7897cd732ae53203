/*
 * Names the title's types over shared bases; only the descriptor adds behaviour, passing the
 * navigator's two hooks to the shared LayerRootHelper.
 */
using Engine;
using PimoUtils;

namespace Menagro
{
    /// <summary>Depth layers do not register with their parents while this title is open.</summary>
    public sealed class ContentInfo : PimoApp.Content.ContentInfo
    {
        /// <summary>
        /// Replaces the base hook without calling it, so base behaviour needed here must be called
        /// explicitly. Keep it paired with the deactivation hook below.
        /// </summary>
        public override void OnProjectNavigatorWillActivateContent() => PimoNavigation.Depth.LayerRootHelper.OnProjectNavigatorWillActivateContent();

        public override void OnProjectNavigatorDidDeactivateContent() => PimoNavigation.Depth.LayerRootHelper.OnProjectNavigatorDidDeactivateContent();
    }

    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Branding.Menagro
{
    public sealed class Gradient : PimoUtils.GradientRampBase;

    public sealed class MeshAudioAnimator : PimoApp.TitleScreen.WritableMeshAudioAnimator;

    public sealed class RotateAndBob : PimoApp.TitleScreen.RotateAndBobBase;
}
