using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using PimoCore.Resources;

namespace PimoNavigation;

/// <summary>
/// The everyday transition: an out fade draws a veil over the leaving scene from clear to opaque with a camera of its
/// own; an in fade, made opaque, takes the veil away from the arriving scene. Between the two the screen stays covered.
/// </summary>
public class FadeTransition : SceneTransition
{
    /// <summary>The packaged fade template.</summary>
    public const string TemplateGuid = "e351f7bdd660e4972aca465aecbb0b37";

    [SerializeField] public Material? Material;

    private Camera? m_Camera;
    private FadeTransitionVeil? m_Veil;

    /// <summary>A fade made from the packaged template; none when the template is not an object.</summary>
    public static FadeTransition? Create()
    {
        var request = ResourceReferenceLoader.Load<SceneObject>(ResourceReferenceGuidUtil.GetResourceReference(TemplateGuid));
        if (request.asset is not SceneObject template)
        {
            throw new InvalidOperationException($"The fade template {TemplateGuid} cannot be loaded: {request.error ?? "it is not an object template"}.");
        }
        var instance = Instantiate(template);
        return instance.GetComponent<FadeTransition>();
    }

    /// <summary>The fade's own camera: clears only depth, draws only the fade's layer, orthographic, near 1, far 2.</summary>
    public Camera Camera
    {
        get
        {
            if (m_Camera != null) return m_Camera;
            var so = new SceneObject("Camera");
            so.transform.SetParent(Transform, true);
            m_Camera = so.AddComponent<Camera>();
            m_Camera.clearFlags = CameraClearFlags.Depth;
            m_Camera.cullingMask = 1 << (Layer & 31);
            m_Camera.depth = CameraDepth;
            m_Camera.orthographic = true;
            m_Camera.orthographicSize = 1f;
            m_Camera.nearClipPlane = 1f;
            m_Camera.farClipPlane = 2f;
            return m_Camera;
        }
    }

    /// <summary>The veil, on the camera's near plane and large enough to cover its whole view.</summary>
    public FadeTransitionVeil Veil
    {
        get
        {
            if (m_Veil != null) return m_Veil;
            Camera camera = Camera;
            var so = new SceneObject("Fade") { layer = Layer & 31 };
            so.transform.SetParent(Transform, true);
            so.transform.position = camera.transform.position + camera.nearClipPlane * Vector3.forward;
            float scale = Mathf.Max(2f, camera.aspect) * camera.orthographicSize;
            so.transform.localScale = new Vector3(scale, scale, scale);
            m_Veil = so.AddComponent<FadeTransitionVeil>();
            m_Veil.Duration = Duration;
            m_Veil.Renderer.sharedMaterial = Material;
            bool fadingIn = Direction == Directions.In;
            m_Veil.From = fadingIn ? 1f : 0f;
            m_Veil.To = fadingIn ? 0f : 1f;
            return m_Veil;
        }
    }

    protected override void Start()
    {
        base.Start();
        _ = Veil;
    }

    public override IEnumerator Run()
    {
        sceneObject.SetActive(true);
        yield return StartCoroutine(Veil.Run());
    }

    public override void OnSceneDidTransitionOut(SceneController? sceneController, SceneTransition? transition)
    {
        if (Direction == Directions.In) sceneObject.SetActive(true);
        if (sceneController != null) sceneController.Content.SetActive(false);
    }

    public override void OnSceneWillTransitionIn(SceneController? sceneController, SceneTransition? transition)
    {
        if (Direction == Directions.Out) sceneObject.SetActive(false);
        if (sceneController != null) sceneController.Content.SetActive(true);
    }
}

/// <summary>The fade's veil: one quad whose material alpha follows a half-cosine from <see cref="From"/> to <see cref="To"/>.</summary>
public class FadeTransitionVeil : ScriptComponent
{
    private static Mesh? s_mesh;

    static FadeTransitionVeil() => EngineRuntime.RegisterReset(static () => s_mesh = null);

    private float m_From;
    private MeshRenderer? m_Renderer;

    public float Duration { get; set; }

    public float To { get; set; }

    /// <summary>The alpha at the start; setting it sets the veil material's alpha at once.</summary>
    public float From
    {
        get => m_From;
        set
        {
            m_From = value;
            SetAlpha(value);
        }
    }

    /// <summary>The one quad shared by every veil, corners at ±1.</summary>
    public static Mesh Mesh
    {
        get
        {
            if (s_mesh != null) return s_mesh;
            s_mesh = new Mesh
            {
                name = "FadeTransitionVeil",
                vertices = [new(-1f, -1f, 0f), new(-1f, 1f, 0f), new(1f, 1f, 0f), new(1f, -1f, 0f)],
                triangles = [0, 1, 2, 0, 2, 3],
            };
            s_mesh.RecalculateNormals();
            s_mesh.RecalculateBounds();
            return s_mesh;
        }
    }

    public MeshRenderer Renderer
    {
        get
        {
            if (m_Renderer != null) return m_Renderer;
            sceneObject.AddComponent<MeshFilter>().sharedMesh = Mesh;
            m_Renderer = sceneObject.AddComponent<MeshRenderer>();
            m_Renderer.shadowCastingMode = ShadowCastingMode.Off;
            m_Renderer.receiveShadows = false;
            return m_Renderer;
        }
    }

    public void Init() { }

    public IEnumerator Run()
    {
        SetAlpha(From);
        float elapsed = 0f;
        do
        {
            elapsed += Mathf.Min(Time.deltaTime, 0.1f);
            float p = Duration > 0f ? elapsed / Duration : 1f;
            SetAlpha(SinEaseInOut(p, From, To));
            yield return null;
        }
        while (elapsed < Duration);
    }

    /// <summary>From a at t = 0 to b at t = 1 along a half cosine: slow at both ends.</summary>
    public static float SinEaseInOut(float t, float a, float b) => (1f + (a - b) * MathF.Cos(MathF.PI * Mathf.Clamp01(t))) / 2f;

    private void SetAlpha(float alpha)
    {
        if (Renderer.material is not { } material) return;
        Color c = material.color;
        c.a = alpha;
        material.color = c;
    }
}
