/*
 * Gives the title its own named types over shared bases, plus a layer lookup whose methods pass
 * this title's map to the shared LayerMask.
 */
using Engine;
using PimoUtils;

/// <summary>The same title animation hand-over, under the name the title's scenes use (outside any namespace).</summary>
public sealed class JolvarTitleController : PimoApp.TitleScreen.TitleAnimationControllerBase;

namespace Jolvar
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;

    public static class LayerMask
    {
        /// <summary>
        /// Calls Load on every access, since no result is kept here; global:: resolves the type
        /// from the root namespace.
        /// </summary>
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Jolvar.ContentInfo>("Jolvar/ContentInfo", "Jolvar.LayerMask");

        /// <summary>
        /// The full name is needed: a bare LayerMask here would mean this class, whose methods take
        /// no map.
        /// </summary>
        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }

    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Jolvar.Project
{
    public sealed class Gradient : PimoUtils.GradientRampBase;
}

namespace Jolvar.MeshAudio
{
    public sealed class MeshAudioAnimator : PimoApp.TitleScreen.WritableMeshAudioAnimator;
}
