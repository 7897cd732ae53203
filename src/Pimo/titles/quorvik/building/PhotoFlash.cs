/*
 * Lays a coloured quad over a camera's view and steps its colour through a single coroutine.
 * Create hangs the flash under the camera and fills in the camera and callback; Start, which runs
 * later, begins the sequence. The quad's material is made for this flash alone, so it is destroyed
 * with it. State and Colour let others follow the progress.
 */
using System.Collections;
using Engine;
using Engine.Rendering;

namespace Quorvik.Building;

/// <summary>
/// A camera flash over the whole view: black for a twelfth of a second, white for another, then a fade to nothing
/// over half a second, after which it calls back and removes itself.
/// </summary>
public class PhotoFlash : ScriptComponent
{
    public const string ObjectName = "PhotoFlash";
    public const float StepTime = 1f / 12f;
    public const float FadeTime = 0.5f;

    private Camera? m_Camera;
    private Transform? m_Transform;
    private Material? m_Material;

    /// <summary>
    /// Falls back to the main camera when none was given or the given one has been destroyed.
    /// </summary>
    public virtual Camera? Camera { get => m_Camera != null ? m_Camera : Camera.main; set => m_Camera = value; }

    public virtual Action? OnComplete { get; set; }

    public virtual PhotoFlashState State { get; set; }

    public virtual Transform Transform => m_Transform ??= transform;

    /// <summary>The flash's colour now (black, white, or white fading out).</summary>
    public Color Colour => m_Material != null ? m_Material.color : Color.clear;

    /// <summary>
    /// Depth is the distance in front of the camera, as the flash is its child. If the camera's
    /// object is destroyed early the flash goes with it and the callback is not called.
    /// </summary>
    public static PhotoFlash Create(Camera camera, float depth, Action? onComplete)
    {
        var o = new SceneObject(ObjectName);
        o.transform.SetParent(camera.transform, false);
        o.transform.localPosition = new Vector3(0f, 0f, depth);
        var flash = o.AddComponent<PhotoFlash>();
        flash.Camera = camera;
        flash.OnComplete = onComplete;
        return flash;
    }

    /// <summary>
    /// Queue 4000 draws after the usual transparent queue of 3000, so the flash covers transparent
    /// things too.
    /// </summary>
    public virtual Material CreateMaterial() => new(Shader.Find(Shader.Names.TransparentColor)!) { name = "Photo Flash", renderQueue = 4000 };

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var quad = new SceneObject("Quad");
        quad.transform.SetParent(Transform, false);
        quad.transform.localPosition = Vector3.zero;
        quad.AddComponent<MeshFilter>().sharedMesh = Primitive.quadMesh;
        var renderer = quad.AddComponent<MeshRenderer>();
        m_Material = CreateMaterial();
        renderer.sharedMaterial = m_Material;
        if (Camera is { } camera)
        {
            var depth = Transform.position.z - camera.transform.position.z;
            var corner = camera.ViewportToWorldPoint(new Vector3(1f, 1f, depth));
            var centre = camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth));
            // Measured while the quad's own scale is one, so scaling by half the view over half
            // the quad fills the view: a half width of 8 over 0.5 gives 16. A zero extent keeps
            // the scale at 1 to avoid dividing by it.
            var extents = renderer.bounds.extents;
            quad.transform.localScale = new Vector3(
                extents.x > 0f ? (corner.x - centre.x) / extents.x : 1f,
                extents.y > 0f ? (corner.y - centre.y) / extents.y : 1f, 1f);
        }
        State = PhotoFlashState.Black;
        m_Material.color = Color.black;
        yield return new WaitForSeconds(StepTime);
        State = PhotoFlashState.White;
        m_Material.color = Color.white;
        yield return new WaitForSeconds(StepTime);
        State = PhotoFlashState.Fade;
        var start = Time.time;
        while (Time.time - start < FadeTime)
        {
            var t = Mathf.Clamp01((Time.time - start) / FadeTime);
            // The cube keeps the view white at first and lets it clear quickly at the end: halfway
            // through, opacity is still 0.875.
            m_Material.color = new Color(1f, 1f, 1f, 1f - t * t * t);
            yield return null;
        }
        // The loop can end before t reaches 1, so full transparency is set explicitly.
        m_Material.color = new Color(1f, 1f, 1f, 0f);
        State = PhotoFlashState.Complete;
        // Called before the object is destroyed, with the state already Complete, so the callback
        // can still read the flash.
        OnComplete?.Invoke();
        Destroy(sceneObject);
    }

    protected override void OnDestroy()
    {
        if (m_Material != null) Destroy(m_Material);
    }
}
