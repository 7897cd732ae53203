#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoLocalization;
using PimoMesh;
using PimoNavigation;
using PimoUtils;

namespace Chapok;

/// <summary>A portrait title: the screen turns to portrait while it is open, at 60 frames a second.</summary>
public sealed class ContentInfo : PimoApp.Content.ContentInfo
{
    /// <summary>The helper that turned the screen, held while the title is open.</summary>
    public PimoApp.Content.PortraitAppHelper? PortraitHelper { get; set; }

    public override void OnProjectNavigatorWillActivateContent()
    {
        PortraitHelper = new PimoApp.Content.PortraitAppHelper();
        PortraitHelper.TransitionIntoPortraitApp();
        Engine.Application.targetFrameRate = 60;
    }

    public override void OnProjectNavigatorDidDeactivateContent()
    {
        if (PortraitHelper == null) return;
        PortraitHelper.TransitionOutOfPortraitApp();
        PortraitHelper = null;
    }
}

public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;

/// <summary>An intro that, without an animation to watch, goes on as soon as the scene navigator is free.</summary>
public sealed class IntroSceneController : PimoApp.IntroSceneController
{
    protected override void Start()
    {
        base.Start();
        if (IntroAnimator == null) StartCoroutine(NavigateWhenIdle());
    }

    private IEnumerator NavigateWhenIdle()
    {
        while (SceneNavigator.Instance is { IsBusy: true }) yield return null;
        NavigateToNextScene();
    }
}

public sealed class TitleSceneController : PimoApp.TitleSceneController;

/// <summary>The title's name as a mesh animation drawn for each language.</summary>
public sealed class LocalizedMeshAnimation : LocalizedResourceReference<MeshAnimation>;

/// <summary>
/// Loads the title art's animation for the current language into the mesh animator below it (or one of its
/// own), and again whenever the language changes.
/// </summary>
public sealed class TitleLoader : ScriptComponent
{
    public const string CoLoad = "Load";

    [SerializeField] private LocalizedMeshAnimation? m_LocalizedMeshAnimation;
    [SerializeField] private Material? m_Material;

    private CoroutineHelper? m_CoroutineHelper;

    /// <summary>The current language's animation has been handled (also when it brought nothing).</summary>
    public bool IsComplete { get; set; }

    internal LocalizedMeshAnimation? LocalizedAnimation { get => m_LocalizedMeshAnimation; set => m_LocalizedMeshAnimation = value; }

    internal Material? Material { get => m_Material; set => m_Material = value; }

    private CoroutineHelper Routines => m_CoroutineHelper ??= new CoroutineHelper(this);

    protected override void OnEnable()
    {
        Locale.OnLocaleDidChange -= OnLocaleDidChange;
        Locale.OnLocaleDidChange += OnLocaleDidChange;
        LoadTitle();
    }

    protected override void OnDisable() => Locale.OnLocaleDidChange -= OnLocaleDidChange;

    private void LoadTitle()
    {
        Routines.StopCoroutine(CoLoad);
        Routines.StartCoroutine(CoLoad, Load());
    }

    private void OnLocaleDidChange(Locale previous, Locale current)
    {
        IsComplete = false;
        LoadTitle();
    }

    private IEnumerator Load()
    {
        if (IsComplete || m_LocalizedMeshAnimation == null) yield break;
        var request = m_LocalizedMeshAnimation.LoadAsync();
        yield return request;
        if (request.asset is { } animation)
        {
            var animator = GetComponentInChildren<MeshAnimator>(true);
            if (animator == null) animator = sceneObject.AddComponent<MeshAnimator>();
            animator.sceneObject.SetActive(true);
            var source = animator.GetComponent<MeshAnimationSource>();
            if (source == null) source = animator.sceneObject.AddComponent<MeshAnimationSource>();
            source.Animation = animation;
            if (m_Material != null)
            {
                foreach (var renderer in animator.GetComponentsInChildren<MeshRenderer>())
                {
                    if (renderer.sharedMaterial == null) renderer.sharedMaterial = m_Material;
                }
            }
        }
        IsComplete = true;
    }
}
