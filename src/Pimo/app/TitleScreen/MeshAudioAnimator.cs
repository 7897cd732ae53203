#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoAudio;
using PimoMesh;
using PimoUtils;

namespace PimoApp.TitleScreen
{
    /// <summary>
    /// The sound track of the mesh animator beside it: each time the animator starts it draws one of its audio
    /// animations at random (never the same twice in a row), and each frame reached while playing starts that
    /// animation's sounds for the frame through the audio manager, placed under this object.
    /// </summary>
    public abstract class MeshAudioAnimatorBase : ScriptComponent, IMeshAnimatorObserver
    {
        [SerializeField] private List<AudioAnimation?>? m_AudioAnimations;
        [SerializeField] private bool m_StopAudioWithAnimation;

        private AudioAnimation? m_Animation;
        private RandomArrayIndex? m_RandomIndex;

        protected List<AudioAnimation?> AudioAnimationList
        {
            get => m_AudioAnimations ??= [];
            set => m_AudioAnimations = value;
        }

        public bool StopAudioWithAnimation
        {
            get => m_StopAudioWithAnimation;
            internal set => m_StopAudioWithAnimation = value;
        }

        /// <summary>The audio animation of the current run; none before the first start.</summary>
        public AudioAnimation? Animation
        {
            get => m_Animation;
            set => m_Animation = value;
        }

        /// <summary>The shuffled order, sized to the list when it is first needed and kept from then on.</summary>
        public RandomArrayIndex RandomIndex => m_RandomIndex ??= new RandomArrayIndex(AudioAnimationList.Count);

        public void OnMeshAnimatorPlay(MeshAnimator animator)
        {
            Animation = GetNextAudioAnimation();
            OnMeshAnimatorJump(animator);
        }

        public void OnMeshAnimatorJump(MeshAnimator animator)
        {
            if (!animator.IsPlaying || Animation == null) return;
            foreach (var element in Animation.ElementsAt(animator.CurrentIndex)) PlayElement(element);
        }

        public void OnMeshAnimatorStop(MeshAnimator animator)
        {
            if (!StopAudioWithAnimation) return;
            foreach (var player in GetComponentsInChildren<AudioPlayer>()) player.Source.Stop();
        }

        /// <summary>
        /// The next audio animation of the shuffled order, or none for an empty list. Positions that the list no
        /// longer holds (entries removed after the order was made) are passed over.
        /// </summary>
        public AudioAnimation? GetNextAudioAnimation()
        {
            var list = AudioAnimationList;
            if (list.Count == 0) return null;
            var order = RandomIndex;
            for (int tries = 0; tries < order.Count; tries++)
            {
                int index = order.Advance();
                if (index >= 0 && index < list.Count) return list[index];
            }
            return null;
        }

        public void PlayElement(AudioAnimationElement element) => PlayAudioElement(element, transform);

        /// <summary>Plays the element's clip under <paramref name="parent"/> with its loop, pitch and volume; none without a clip.</summary>
        internal static AudioPlayer? PlayAudioElement(AudioAnimationElement? element, Transform parent)
        {
            var manager = AudioManager.Instance;
            if (element == null || manager == null) return null;
            var player = manager.Play(element.AudioClip, parent);
            if (player == null) return null;
            var source = player.Source;
            source.loop = element.IsLoop;
            source.pitch = element.Pitch;
            source.volume = element.Volume;
            return player;
        }
    }

    /// <summary>A member whose scene data may replace its audio animations.</summary>
    public abstract class WritableMeshAudioAnimator : MeshAudioAnimatorBase
    {
        public List<AudioAnimation?> AudioAnimations
        {
            get => AudioAnimationList;
            set => AudioAnimationList = value;
        }
    }

    /// <summary>A member whose audio animations are read only.</summary>
    public abstract class ReadOnlyMeshAudioAnimator : MeshAudioAnimatorBase
    {
        public List<AudioAnimation?> AudioAnimations => AudioAnimationList;
    }
}

namespace Standalone.Branding
{
    public sealed class MeshAudioAnimator : PimoApp.TitleScreen.WritableMeshAudioAnimator;
}

namespace Branding.Cubrano.MeshAudio
{
    public sealed class MeshAudioAnimator : PimoApp.TitleScreen.WritableMeshAudioAnimator;
}

namespace Bramlo
{
    public sealed class MeshAudioAnimator : PimoApp.TitleScreen.WritableMeshAudioAnimator;
}
