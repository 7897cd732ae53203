using Engine;
using PimoCore.Resources;
using PimoMesh;
using PimoNavigation;

namespace PimoApp;

/// <summary>
/// The loading indicator shown while a navigation has covered the screen: an animated spinner and, when whoever made
/// it feeds it the progress through <see cref="UpdateProgressImpl"/>, a row of stones that fill their track from the
/// left, one for each tenth of the way: a progress a child reads without numbers.
/// </summary>
public class LoadingSpinner : LoadingIndicator
{
    /// <summary>The packaged template of the spinner.</summary>
    public const string TemplateGuid = "b83dfc0a5ad994b9d9f343a791779993";

    [SerializeField] private MeshAnimator? m_Animator;
#pragma warning disable CS0649 // set by the template
    [SerializeField] private SceneObject? m_Progress;
    [SerializeField] private SceneObject[]? m_Stones;
#pragma warning restore CS0649

    /// <summary>The progress in whole percent, asked every frame while set.</summary>
    public Func<int>? UpdateProgressImpl { get; set; }

    public MeshAnimator? Animator => m_Animator != null ? m_Animator : m_Animator = GetComponentInChildren<MeshAnimator>(true);

    /// <summary>The stones of the progress row, left to right; none when the spinner has no row.</summary>
    public IReadOnlyList<SceneObject> Stones => m_Stones ?? [];

    /// <summary>How many stones are lit: a stone for each full tenth of the progress last fed.</summary>
    public int StonesLit => Stones.Count(s => s != null && s.activeSelf);

    /// <summary>Whether the progress row is shown (a navigation that feeds no progress hides it).</summary>
    public bool IsProgressShown
    {
        get => m_Progress != null && m_Progress.activeSelf;
        set
        {
            if (m_Progress != null) m_Progress.SetActive(value);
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
        if (UpdateProgressImpl is not { } progress || m_Stones is not { Length: > 0 } stones) return;
        int lit = Math.Clamp(progress(), 0, 100) * stones.Length / 100;
        for (int i = 0; i < stones.Length; i++)
        {
            if (stones[i] != null && stones[i].activeSelf != i < lit) stones[i].SetActive(i < lit);
        }
    }
}
