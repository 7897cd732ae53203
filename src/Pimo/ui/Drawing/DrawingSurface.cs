using System.Collections;
using Engine;
using Engine.Rendering;

namespace PimoDrawing;

/// <summary>
/// A quad in front of an orthographic camera that shows a screen-sized picture. Strokes are drawn into the
/// picture and stay there; nothing is redrawn from stored strokes. Around an app pause the picture is copied
/// out and back, since the device may lose it in the background.
/// </summary>
public sealed class DrawingSurface : ScriptComponent
{
    public enum StartMode
    {
        InitializeSurfaceAndRenderTexture = 0,
        InitializeSurface = 1,
        None = 2,
    }

    [SerializeField] private Camera? m_Camera;
    [SerializeField] private Color m_Color = Color.white;
    [SerializeField] private StartMode m_StartMode = StartMode.InitializeSurfaceAndRenderTexture;

    private Renderer? m_Renderer;
    private Transform? m_Transform;
    private MaterialPropertyBlock? m_Properties;

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }
    public Color Color { get => m_Color; set => m_Color = value; }
    public StartMode StartupMode { get => m_StartMode; set => m_StartMode = value; }
    public RenderTexture? RenderTexture { get; set; }
    public Texture2D? TemporaryTexture { get; set; }
    public Renderer? Renderer => m_Renderer != null ? m_Renderer : m_Renderer = GetComponent<Renderer>();
    public Transform Transform => m_Transform ??= transform;

    protected override void Start()
    {
        switch (m_StartMode)
        {
            case StartMode.InitializeSurfaceAndRenderTexture:
                if (m_Camera == null) return;
                InitializeSurface();
                CreateRenderTexture();
                break;
            case StartMode.InitializeSurface:
                InitializeSurface();
                break;
        }
    }

    /// <summary>Scales the unit quad to cover the camera's whole view.</summary>
    public void InitializeSurface()
    {
        if (m_Camera == null)
        {
            Debug.LogWarning("Cannot initialize DrawingSurface without a camera", this);
            return;
        }
        float s = m_Camera.orthographicSize, aspect = m_Camera.aspect;
        Transform.localScale = new Vector3(2 * aspect * s, 2 * s, 1);
    }

    public void InitializeSurfaceAndRenderTexture()
    {
        if (m_Camera == null) return;
        InitializeSurface();
        CreateRenderTexture();
    }

    /// <summary>A screen-sized picture without depth or anti-aliasing, shown on the quad as "_MainTex", then cleared.</summary>
    public void CreateRenderTexture()
    {
        var texture = new RenderTexture(Screen.width, Screen.height, 0, RenderTextureFormat.ARGB32)
        {
            name = "Drawing",
            antiAliasing = 1,
        };
        texture.Create();
        RenderTexture = texture;
        if (Renderer is { } renderer)
        {
            m_Properties ??= new MaterialPropertyBlock();
            m_Properties.SetTexture("_MainTex", texture);
            renderer.SetPropertyBlock(m_Properties);
        }
        Clear();
    }

    /// <summary>Runs drawing work with the picture as the active target.</summary>
    public void Invoke(Action work)
    {
        var previous = RenderTexture.active;
        RenderTexture.active = RenderTexture;
        try
        {
            work();
        }
        finally
        {
            RenderTexture.active = previous;
        }
    }

    public void Clear()
    {
        if (RenderTexture == null) return;
        Invoke(() => GL.Clear(true, true, m_Color));
    }

    /// <summary>A copy of the picture without alpha, owned by the caller; none without a picture.</summary>
    public Texture2D? SaveToTexture2D()
    {
        if (RenderTexture is not { } rt) return null;
        Texture2D? result = null;
        Invoke(() =>
        {
            result = new Texture2D(rt.width, rt.height, TextureFormat.RGB24, false);
            result.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            result.Apply();
        });
        return result;
    }

    public void SaveToTemporaryTexture()
    {
        if (RenderTexture is not { } rt) return;
        Invoke(() =>
        {
            var copy = new Texture2D(rt.width, rt.height, TextureFormat.ARGB32, false);
            copy.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            copy.Apply();
            TemporaryTexture = copy;
        });
    }

    public void RestoreFromTemporaryTexture()
    {
        if (TemporaryTexture is not { } copy) return;
        if (RenderTexture != null) Graphics.Blit(copy, RenderTexture);
        Destroy(copy);
        TemporaryTexture = null;
    }

    public void DestroyRenderTexture()
    {
        if (RenderTexture is not { } rt) return;
        rt.DiscardContents();
        rt.Release();
        Destroy(rt);
        RenderTexture = null;
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            SaveToTemporaryTexture();
            return;
        }
        StartCoroutine(RestoreNextFrame());
    }

    private IEnumerator RestoreNextFrame()
    {
        yield return null;
        RestoreFromTemporaryTexture();
    }

    protected override void OnDestroy() => DestroyRenderTexture();
}
