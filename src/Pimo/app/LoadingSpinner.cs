using Engine;
using Engine.Canvas;
using PimoCore.Resources;
using PimoMesh;
using PimoNavigation;

namespace PimoApp
{
    /// <summary>
    /// The loading indicator of the app: an animation with an optional percent label, shown from the moment the
    /// old scene has gone until the new one is about to come in.
    /// </summary>
    public class LoadingSpinner : LoadingIndicator
    {
        /// <summary>The packaged template of the app's spinner.</summary>
        public const string TemplateGuid = "b83dfc0a5ad994b9d9f343a791779993";

        [SerializeField] private MeshAnimator? m_Animator;
        [SerializeField] private Text? m_ProgressText;

        /// <summary>The progress as a whole percent, shown each frame while set.</summary>
        public Func<int>? UpdateProgressImpl;

        public MeshAnimator? Animator => m_Animator != null ? m_Animator : m_Animator = GetComponentInChildren<MeshAnimator>(true);

        public Text? ProgressText => m_ProgressText != null ? m_ProgressText : m_ProgressText = GetComponentInChildren<Text>(true);

        public bool IsProgressTextEnabled
        {
            get => ProgressText is { } label && label.enabled;
            set
            {
                if (ProgressText is { } label)
                {
                    label.enabled = value;
                }
            }
        }

        /// <summary>An inactive copy of the app's spinner template; none when it cannot be loaded or holds no spinner.</summary>
        public static LoadingSpinner? Create()
        {
            var request = ResourceReferenceLoader.Load<SceneObject>(ResourceReferenceGuidUtil.GetResourceReference(TemplateGuid));
            if (!string.IsNullOrEmpty(request.error))
            {
                Debug.LogError(request.error);
                return null;
            }
            if (request.asset is not SceneObject template)
            {
                return null;
            }
            var instance = Instantiate(template);
            instance.name = template.name;
            instance.SetActive(false);
            return instance.GetComponent<LoadingIndicator>() as LoadingSpinner;
        }

        public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
        {
            sceneObject.SetActive(true);
            if (Animator is { } animator && animator.sceneObject.activeInHierarchy)
            {
                animator.Play();
            }
        }

        public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) => sceneObject.SetActive(false);

        protected override void Update()
        {
            if (UpdateProgressImpl != null && ProgressText is { } label)
            {
                label.text = UpdateProgressImpl() + "%";
            }
        }
    }
}
