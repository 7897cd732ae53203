/*
 * Shows a white quad in front of a camera and fades it out over time. Create hangs a new object
 * under the camera, and Start launches the Run coroutine, which builds the quad, holds it white,
 * lowers its alpha frame by frame, calls back and destroys the object. The material made in Run is
 * shared by the fade, which recolours it, and by OnDestroy, which frees it.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoEasing;

namespace PimoPhoto;

/// <summary>
/// Run steps through White, Fade and Complete; before that the state is Unknown, the zero default.
/// </summary>
public enum PhotoFlashState
{
    Unknown = 0,
    Black = 1,
    White = 2,
    Fade = 3,
    Complete = 4,
}

/// <summary>
/// A white flash in front of a camera: fully white for a moment, then fading out with a cubic ease, after which
/// it calls back and removes itself.
/// </summary>
public class PhotoFlash : ScriptComponent
{
    public const float WhiteSeconds = 0.05f;
    public const float FadeSeconds = 0.5f;
    public const string ShaderName = "Pimo/Transparent Color";

    private Camera? m_Camera;
    private Transform? m_Transform;
    private Material? m_Material;

    public virtual Camera? Camera
    {
        get => m_Camera ??= Camera.main;
        set => m_Camera = value;
    }

    public virtual Action? OnComplete { get; set; }

    public virtual PhotoFlashState State { get; set; }

    public virtual Transform Transform => m_Transform ??= transform;

    /// <summary>The flash's white with the alpha it has after that many seconds of fading.</summary>
    public static float AlphaAfter(float elapsed) => 1f - Cubic.EaseIn(0f, 1f, Math.Clamp(elapsed / FadeSeconds, 0f, 1f));

    public static PhotoFlash Create(Camera camera, float depth, Action? onComplete)
    {
        var go = new SceneObject("PhotoFlash");
        go.transform.SetParent(camera.transform, false);
        // Run reads this local z back as the distance at which the quad must fill the view.
        go.transform.localPosition = new Vector3(0f, 0f, depth);
        var flash = go.AddComponent<PhotoFlash>();
        flash.Camera = camera;
        flash.OnComplete = onComplete;
        return flash;
    }

    public virtual Material CreateMaterial() => new(Shader.Find(ShaderName)!) { name = "PhotoFlash" };

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var quad = Primitive.Create(PrimitiveType.Quad);
        quad.transform.SetParent(Transform, false);
        quad.transform.localPosition = Vector3.zero;
        var renderer = quad.GetComponent<MeshRenderer>()!;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.receiveShadows = false;
        m_Material = CreateMaterial();
        renderer.sharedMaterial = m_Material;

        // Cover the whole view at the flash's depth.
        if (Camera.main is { } view)
        {
            float depth = Transform.localPosition.z;
            var corner = view.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
            var centre = view.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth));
            // Centre-to-corner distance over the mesh's half size gives the scale: 2 units over a
            // half size of 0.5 gives 4.
            var half = quad.GetComponent<MeshFilter>()!.sharedMesh!.bounds.extents;
            quad.transform.localScale = new Vector3((corner.x - centre.x) / half.x, (corner.y - centre.y) / half.y, 1f);
        }

        State = PhotoFlashState.White;
        m_Material.color = Color.white;
        yield return new WaitForSeconds(WhiteSeconds);

        State = PhotoFlashState.Fade;
        float elapsed = 0f;
        // Time is added before the colour is set, so the last pass reaches or overshoots
        // FadeSeconds; AlphaAfter clamps that, ending at alpha 0. Halfway, at 0.25 seconds, the
        // cubic ease gives 0.125 and the alpha is still 0.875.
        while (elapsed < FadeSeconds)
        {
            elapsed += Time.deltaTime;
            m_Material.color = new Color(1f, 1f, 1f, AlphaAfter(elapsed));
            yield return null;
        }

        State = PhotoFlashState.Complete;
        // Called before Destroy, so the callback can still use the flash.
        OnComplete?.Invoke();
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        // The material was created at run time and does not go away with the object; it is unset
        // if Run never got that far.
        if (m_Material) Destroy(m_Material);
    }
}
