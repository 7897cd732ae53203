using Engine;
using Engine.Canvas;
using PimoCore.Resources;
using PimoMesh;
using PimoNavigation;

namespace PimoApp;

/// <summary>
/// The loading indicator shown while a navigation has covered the screen: an animated spinner with an optional
/// percent label that whoever made it can feed through <see cref="UpdateProgressImpl"/>.
/// </summary>
public class LoadingSpinner : LoadingIndicator
{
    /// <summary>The packaged template of the spinner.</summary>
    public const string TemplateGuid = "b83dfc0a5ad994b9d9f343a791779993";

    [SerializeField] private MeshAnimator? m_Animator;
    [SerializeField] private Text? m_ProgressText;

    /// <summary>The progress in whole percent, asked every frame while set.</summary>
    public Func<int>? UpdateProgressImpl { get; set; }

    public MeshAnimator? Animator => m_Animator != null ? m_Animator : m_Animator = GetComponentInChildren<MeshAnimator>(true);

    public Text? ProgressText => m_ProgressText != null ? m_ProgressText : m_ProgressText = GetComponentInChildren<Text>(true);

    public bool IsProgressTextEnabled
    {
        get => ProgressText is { } label && label.enabled;
        set
        {
            if (ProgressText is { } label) label.enabled = value;
        }
    }

    /// <summary>An inactive copy of the packaged spinner, or none when the template cannot be loaded or is no spinner.</summary>
    public static LoadingSpinner? Create()
    {
        var request = ResourceReferenceLoader.Load<SceneObject>(ResourceReferenceGuidUtil.GetResourceReference(TemplateGuid));
        if (!string.IsNullOrEmpty(request.error))
        {
            Debug.LogError(request.error);
            return null;
        }
        if (request.asset is not SceneObject template) return null;
        var instance = Instantiate(template);
        instance.name = template.name;
        instance.SetActive(false);
        if (instance.GetComponent<LoadingIndicator>() is LoadingSpinner spinner) return spinner;
        // Nobody would ever destroy a copy that is no spinner.
        Destroy(instance);
        return null;
    }

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        sceneObject.SetActive(true);
        if (Animator is { } animator && animator.sceneObject.activeInHierarchy) animator.Play();
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition) =>
        sceneObject.SetActive(false);

    protected override void Update()
    {
        if (ProgressText is { } label && UpdateProgressImpl is { } progress) label.text = progress() + "%";
    }
}
