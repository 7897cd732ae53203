/*
 * Declares the title's types over shared bases, with a layer lookup that passes its own map to the
 * shared LayerMask. The title screen's controller does its work in one coroutine begun by Start.
 * That coroutine plays both animations through the multiplexer, and polls the intro's animator to
 * time the change.
 */
#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using PimoMesh;

namespace Voglin
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;

    public static class LayerMask
    {
        private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Voglin.ContentInfo>("Voglin/ContentInfo", "Voglin.LayerMask");

        public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

        public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

        public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
    }

    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Branding.Voglin
{
    public sealed class MeshAudioAnimator : PimoApp.TitleScreen.ReadOnlyMeshAudioAnimator;
}

namespace Voglin.TitleScreen
{
    /// <summary>
    /// Plays the intro from its first frame when it starts, then watches it each frame and switches to the idle,
    /// from its first frame, as soon as the intro is no longer playing.
    /// </summary>
    public sealed class TitleScreenAnimationController : ScriptComponent
    {
        [SerializeField] private MeshAnimatorMultiplexer? m_Multiplexer;
        [SerializeField] private MeshAnimator? m_Animator_Intro;
        [SerializeField] private MeshAnimator? m_Animator_Idle;

        /// <summary>
        /// Only stores the references. The coroutine reads the fields live, so a call during the
        /// wait changes which intro is watched and which idle follows.
        /// </summary>
        internal void Set(MeshAnimatorMultiplexer? multiplexer, MeshAnimator? intro, MeshAnimator? idle)
        {
            m_Multiplexer = multiplexer;
            m_Animator_Intro = intro;
            m_Animator_Idle = idle;
        }

        protected override void Start() => StartCoroutine(Intro());

        private IEnumerator Intro()
        {
            if (m_Multiplexer == null) yield break;
            // Must come before the wait, which reads IsPlaying. With a null intro the loop ends at
            // its first test, so the idle is requested in the same step.
            m_Multiplexer.Play(m_Animator_Intro, 0);
            while (m_Animator_Intro != null && m_Animator_Intro.IsPlaying) yield return null;
            Play_Idle();
            yield return null;
        }

        private void Play_Idle()
        {
            // Tested again because frames can pass during the intro, and Set may have cleared the
            // multiplexer meanwhile.
            if (m_Multiplexer != null) m_Multiplexer.Play(m_Animator_Idle, 0);
        }
    }
}
