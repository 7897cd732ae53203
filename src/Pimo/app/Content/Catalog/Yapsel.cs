/*
 * Holds the types the Yapsel title's scene data refers to: its descriptor, its scene controller
 * and the components on its objects. The audio player does the work here: the mesh animator calls
 * it on play or jump, and it starts the sounds listed for the animator's current index. The other
 * components carry no behaviour of their own.
 */
#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoAudio;
using PimoMesh;
using PimoTouch;

namespace Yapsel
{
    public sealed class ContentInfo : PimoApp.Content.ContentInfo;

    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Branding.Yapsel
{
    /// <summary>Hears its touch area and does nothing with it; locking the screen's rotation is not done here.</summary>
    public sealed class LockScreenRotation : ScriptComponent, ITouchAreaObserver
    {
        private Transform? m_Transform;

        /// <summary>
        /// The lookup runs on first use and again if the stored transform compares equal to null.
        /// </summary>
        public Transform Transform => m_Transform != null ? m_Transform : m_Transform = transform;

        protected override void OnEnable() { }

        public void SetLock(bool locked) { }

        public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }

        public void OnTouchDown(TouchArea touchArea, Touch touch) { }

        public void OnTouchEnter(TouchArea touchArea, Touch touch) { }

        public void OnTouchExit(TouchArea touchArea, Touch touch) { }

        public void OnTouchUp(TouchArea touchArea, Touch touch) { }
    }

    public sealed class BeginCachingExpressions : ScriptComponent;

    public sealed class DestroySkyInstance : ScriptComponent;

    /// <summary>Plays one audio animation along the mesh animator beside it; stopping leaves the sounds playing.</summary>
    public sealed class MeshAnimatorAudioPlayer : ScriptComponent, IMeshAnimatorObserver
    {
        [SerializeField] private PimoAudio.AudioAnimation? m_AudioAnimation;

        private Transform? m_Transform;

        public PimoAudio.AudioAnimation? AudioAnimation
        {
            get => m_AudioAnimation;
            set => m_AudioAnimation = value;
        }

        public Transform Transform => m_Transform != null ? m_Transform : m_Transform = transform;

        /// <summary>
        /// Starting counts as a jump to the current index, so sounds placed on the starting frame
        /// are heard too.
        /// </summary>
        public void OnMeshAnimatorPlay(MeshAnimator animator) => OnMeshAnimatorJump(animator);

        public void OnMeshAnimatorJump(MeshAnimator animator)
        {
            // Without this check a jump on a stopped animator would make noise.
            if (animator.Animation == null || !animator.IsPlaying || m_AudioAnimation == null) return;
            foreach (var element in m_AudioAnimation.ElementsAt(animator.CurrentIndex)) PlayElement(element);
        }

        public void OnMeshAnimatorStop(MeshAnimator animator)
        {
        }

        /// <summary>
        /// The player is returned for other callers; the loop above drops it, which is why a stop
        /// has nothing to silence.
        /// </summary>
        public PimoAudio.AudioPlayer? PlayElement(PimoAudio.AudioAnimationElement element) =>
            PimoApp.TitleScreen.MeshAudioAnimatorBase.PlayAudioElement(element, Transform);
    }
}
