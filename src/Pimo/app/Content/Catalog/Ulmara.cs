#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoLocalization;

namespace Ulmara;

public sealed class ContentInfo : PimoApp.Content.ContentInfo;

public static class LayerMask
{
    private static string[] Map => PimoApp.Content.TitleLayerMap.Load<global::Ulmara.ContentInfo>("Ulmara/ContentInfo", "Ulmara.LayerMask");

    public static int NameToLayer(string? layerName) => PimoApp.Content.LayerMask.NameToLayer(Map, layerName);

    public static string LayerToName(int layer) => PimoApp.Content.LayerMask.LayerToName(Map, layer);

    public static int GetMask(params string?[] layerNames) => PimoApp.Content.LayerMask.GetMask(Map, layerNames);
}

public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;

/// <summary>
/// Places the title's name, drawn for the current language, under itself and fades its colour in; a change of
/// language replaces it with the new language's art.
/// </summary>
public sealed class LocalizedTitleText : ScriptComponent
{
    [SerializeField] private LocalizedTemplateReference? m_LocalizedTitleMap;
    [SerializeField] private Material? m_Material;
    [SerializeField] private string m_ColorProperty = "_Color";
    [SerializeField] private Color m_StartColor;
    [SerializeField] private Color m_EndColor;
    /// <summary>Seconds, 0 to 1.</summary>
    [SerializeField] private float m_FadeDuration;

    public int ColorPropertyID { get; private set; }

    /// <summary>The placed copy of the art.</summary>
    public SceneObject? CurrentText { get; private set; }

    public Coroutine? LoadingProcess { get; private set; }

    public Coroutine? FadingProcess { get; private set; }

    public MaterialPropertyBlock? MaterialPropertyBlock { get; private set; }

    internal void Set(LocalizedTemplateReference? map, Material? material, string colorProperty, Color start, Color end, float duration)
    {
        m_LocalizedTitleMap = map;
        m_Material = material;
        m_ColorProperty = colorProperty;
        m_StartColor = start;
        m_EndColor = end;
        m_FadeDuration = duration;
    }

    protected override void Awake()
    {
        ColorPropertyID = Shader.PropertyToID(m_ColorProperty);
        MaterialPropertyBlock = new MaterialPropertyBlock();
    }

    protected override void OnEnable()
    {
        Locale.OnLocaleDidChange -= OnLocalChange;
        Locale.OnLocaleDidChange += OnLocalChange;
        RefreshText();
    }

    protected override void OnDisable() => Locale.OnLocaleDidChange -= OnLocalChange;

    private void OnLocalChange(Locale previous, Locale current) => RefreshText();

    private void RefreshText()
    {
        if (LoadingProcess != null)
        {
            StopCoroutine(LoadingProcess);
            LoadingProcess = null;
        }
        if (m_LocalizedTitleMap == null) return;
        ClearText();
        LoadingProcess = Running(StartCoroutine(Load(m_LocalizedTitleMap.LoadAsync())));
    }

    private void ClearText()
    {
        if (CurrentText != null) Destroy(CurrentText);
        CurrentText = null;
    }

    private IEnumerator Load(LocalizedResourceReferenceLoaderRequest<SceneObject> request)
    {
        yield return request;
        LoadingProcess = null;
        InstantiateText(request.asset);
    }

    private void InstantiateText(SceneObject? template)
    {
        if (template == null) return;
        var copy = Instantiate(template);
        copy.name = template.name;
        var placed = copy.transform;
        placed.SetParent(transform, false);
        placed.localPosition = template.transform.localPosition;
        placed.localRotation = template.transform.localRotation;
        placed.localScale = template.transform.localScale;
        CurrentText = copy;
        FadeText();
    }

    private void FadeText()
    {
        if (FadingProcess != null)
        {
            StopCoroutine(FadingProcess);
            FadingProcess = null;
        }
        if (CurrentText == null || m_Material == null) return;
        var renderer = CurrentText.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        renderer.sharedMaterial = m_Material;
        renderer.GetPropertyBlock(MaterialPropertyBlock!);
        FadingProcess = Running(StartCoroutine(Fade(renderer, m_StartColor, m_EndColor, m_FadeDuration)));
    }

    /// <summary>
    /// The handle of a routine that is still running. A routine's first step runs inside its start, so one that
    /// ended there (a fade of no time) would otherwise be kept as running after it forgot itself.
    /// </summary>
    private static Coroutine? Running(Coroutine? routine) => routine is { isDone: false } ? routine : null;

    /// <summary>Blends from the start colour to the end colour by fixed steps of the physics clock, one a frame.</summary>
    private IEnumerator Fade(MeshRenderer renderer, Color start, Color end, float duration)
    {
        SetTextColor(renderer, duration > 0f ? start : end);
        float elapsed = 0f;
        while (true)
        {
            // A refresh that destroyed the copy ends its fade; the next copy starts its own.
            if (renderer == null) yield break;
            if (GetTextColor() == end)
            {
                FadingProcess = null;
                yield break;
            }
            elapsed += Time.fixedDeltaTime;
            SetTextColor(renderer, Color.Lerp(start, end, elapsed / duration));
            yield return null;
        }
    }

    private void SetTextColor(MeshRenderer renderer, Color color)
    {
        MaterialPropertyBlock!.SetVector(ColorPropertyID, new Vector4(color.r, color.g, color.b, color.a));
        renderer.SetPropertyBlock(MaterialPropertyBlock);
    }

    private Color GetTextColor()
    {
        var v = MaterialPropertyBlock!.GetVector(ColorPropertyID);
        return new Color(v.x, v.y, v.z, v.w);
    }
}

public sealed class MeshAudioAnimator : PimoApp.TitleScreen.WritableMeshAudioAnimator;

public sealed class RotateAndBob : PimoApp.TitleScreen.RotateAndBobBase;
