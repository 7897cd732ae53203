using System.Collections;
using Engine;
using Engine.Rendering;

namespace PimoMoments;

/// <summary>
/// Renders one picture for a moment off screen: a camera of its own, set up like a given camera, draws chosen
/// layers (or only chosen objects) once into a texture of a fixed size, hands the texture to the callback and
/// then removes itself. Its camera never renders by itself.
/// </summary>
public sealed class MomentImageCapturer : ScriptComponent
{
    /// <summary>The layer objects are moved to while they are captured on their own.</summary>
    public const int Layer = 31;
    public const string TemplateResource = "Moments/ImageCapturer";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private Camera? m_Camera;
    [SerializeField] private int m_Height;
    [SerializeField] private int m_Width;
    private RenderTexture? m_RenderTexture;
    private Dictionary<SceneObject, int>? m_SavedLayers;

    /// <summary>A capturer from the packaged template, with the settings of the given camera and its camera off.</summary>
    public static MomentImageCapturer Create(Camera? copyFrom)
    {
        var template = Resources.Load<SceneObject>(TemplateResource)
            ?? throw new InvalidOperationException($"The packaged template '{TemplateResource}' is missing.");
        var capturer = Instantiate(template).GetComponent<MomentImageCapturer>()
            ?? throw new InvalidOperationException($"The template '{TemplateResource}' has no {nameof(MomentImageCapturer)}.");
        if (copyFrom) capturer.Camera!.CopyFrom(copyFrom!);
        capturer.DisableCamera();
        return capturer;
    }

    public Camera? Camera => m_Camera ??= GetComponent<Camera>();

    /// <summary>The width asked for, or the one that follows the height and the camera's aspect, or 1280.</summary>
    public int Width
    {
        get
        {
            if (m_Width > 0) return m_Width;
            if (m_Height >= 1 && Camera is { } camera) return (int)Math.Round(camera.aspect * m_Height, MidpointRounding.ToEven);
            return DefaultWidth;
        }
        set
        {
            m_Width = value;
            if (value > 0) m_Height = 0;
        }
    }

    /// <summary>The height asked for, or the one that follows the width and the camera's aspect, or 720.</summary>
    public int Height
    {
        get
        {
            if (m_Height > 0) return m_Height;
            if (m_Width >= 1 && Camera is { } camera) return (int)Math.Round(m_Width / camera.aspect, MidpointRounding.ToEven);
            return DefaultHeight;
        }
        set
        {
            m_Height = value;
            if (value > 0) m_Width = 0;
        }
    }

    protected override void Reset()
    {
        var camera = Camera ?? sceneObject.AddComponent<Camera>();
        m_Camera = camera;
        camera.orthographic = true;
        camera.orthographicSize = 3.2f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.white;
        camera.enabled = false;
    }

    protected override void OnEnable() => DisableCamera();

    public void DisableCamera()
    {
        if (Camera is { } camera) camera.enabled = false;
    }

    /// <summary>Captures what the camera's culling mask shows.</summary>
    public void Capture(Action<Texture2D>? onComplete) => StartCoroutine(CaptureAsync(null, Camera?.cullingMask ?? 0, onComplete));

    /// <summary>Captures the given layers (none: the capture layer alone).</summary>
    public void Capture(int layerMask, Action<Texture2D>? onComplete) => StartCoroutine(CaptureAsync(null, layerMask, onComplete));

    /// <summary>Captures only the listed objects (their children stay on their own layers).</summary>
    public void Capture(IEnumerable<SceneObject> objects, Action<Texture2D>? onComplete) =>
        StartCoroutine(CaptureAsync(objects, 0, onComplete));

    private IEnumerator CaptureAsync(IEnumerable<SceneObject>? objects, int layerMask, Action<Texture2D>? onComplete)
    {
        var camera = Camera!;
        DisableCamera();
        camera.cullingMask = layerMask != 0 ? layerMask : 1 << Layer;
        m_RenderTexture = RenderTexture.GetTemporary(Width, Height, 24, RenderTextureFormat.ARGB32);
        camera.targetTexture = m_RenderTexture;

        if (objects is not null)
        {
            m_SavedLayers ??= new Dictionary<SceneObject, int>();
            foreach (var o in objects)
            {
                if (!o || m_SavedLayers.ContainsKey(o)) continue;
                m_SavedLayers[o] = o.layer;
                o.layer = Layer;
            }
        }

        camera.Render();

        if (m_SavedLayers is not null)
        {
            foreach (var (o, layer) in m_SavedLayers)
                if (o) o.layer = layer;
            m_SavedLayers.Clear();
        }

        var texture = CreateTexture2D(m_RenderTexture);
        camera.targetTexture = null;
        RenderTexture.ReleaseTemporary(m_RenderTexture);
        m_RenderTexture = null;

        onComplete?.Invoke(texture);
        Destroy(sceneObject);
        yield break;
    }

    /// <summary>The render texture read back into a new opaque texture (the alpha channel is dropped).</summary>
    public static Texture2D CreateTexture2D(RenderTexture renderTexture) =>
        ReadBack(renderTexture, TextureFormat.RGB24);

    /// <summary>The render texture copied into a new texture that keeps its alpha channel.</summary>
    public static Texture2D CreateTexture2DGPU(RenderTexture renderTexture) =>
        ReadBack(renderTexture, TextureFormat.RGBA32);

    private static Texture2D ReadBack(RenderTexture renderTexture, TextureFormat format)
    {
        var previous = RenderTexture.active;
        RenderTexture.active = renderTexture;
        var texture = new Texture2D(renderTexture.width, renderTexture.height, format, false);
        texture.ReadPixels(new Rect(0, 0, renderTexture.width, renderTexture.height), 0, 0);
        texture.Apply();
        RenderTexture.active = previous;
        return texture;
    }
}
