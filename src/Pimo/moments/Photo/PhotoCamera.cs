using System.Collections;
using Engine;
using Engine.Rendering;

namespace PimoPhoto;

/// <summary>
/// Takes photos with the camera on its object: the camera is off until a photo is asked for, then renders once
/// into an off-screen texture of the asked size; an optional post-render step may draw on it, and the finished
/// photo (a new texture the caller owns) reaches the completion callback one frame later.
/// </summary>
public class PhotoCamera : ScriptComponent
{
    public const int DefaultAntiAliasing = 8;

    private Camera? m_Camera;
    private Transform? m_Transform;

    public Action<Texture2D>? OnCompleteAction { get; set; }

    public Action<RenderTexture, Transform>? OnPostRenderAction { get; set; }

    /// <summary>The render texture of the photo in progress; without a completion callback it is left here for the caller to read and release.</summary>
    public RenderTexture? RenderTarget { get; set; }

    public virtual Camera Camera => m_Camera ??= GetComponent<Camera>()
        ?? throw new InvalidOperationException($"PhotoCamera on '{name}' needs a Camera on the same object.");

    public virtual Transform Transform => m_Transform ??= transform;

    protected override void Awake() => Camera.enabled = false;

    public void TakePhoto(int size, Action<Texture2D>? onComplete) =>
        TakePhoto(size, size, DefaultAntiAliasing, null, onComplete);

    public void TakePhoto(int width, int height, Action<RenderTexture, Transform>? onPostRender, Action<Texture2D>? onComplete) =>
        TakePhoto(width, height, DefaultAntiAliasing, onPostRender, onComplete);

    public void TakePhoto(int width, int height, int antiAliasing, Action<RenderTexture, Transform>? onPostRender, Action<Texture2D>? onComplete)
    {
        // A target still held from an earlier photo would otherwise be lost to the pool for good.
        if (RenderTarget is { } earlier)
        {
            if (ReferenceEquals(Camera.targetTexture, earlier)) Camera.targetTexture = null;
            RenderTexture.ReleaseTemporary(earlier);
            RenderTarget = null;
        }
        OnPostRenderAction = onPostRender;
        OnCompleteAction = onComplete;
        RenderTarget = GetRenderTexture(width, height, antiAliasing);
        Render();
    }

    public virtual void Render()
    {
        var target = RenderTarget!;
        target.DiscardContents();
        Camera.targetTexture = target;
        Camera.Render();
    }

    public virtual RenderTexture GetRenderTexture(int width, int height, int antiAliasing)
    {
        var texture = RenderTexture.GetTemporary(width, height, 24, RenderTextureFormat.ARGB32, antiAliasing);
        texture.sRGB = false;
        return texture;
    }

    protected override void OnPostRender()
    {
        var target = RenderTarget;
        if (target is null) return;
        OnPostRenderAction?.Invoke(target, Transform);
        if (OnCompleteAction is not { } complete) return;

        var photo = new Texture2D(target.width, target.height, TextureFormat.ARGB32, false)
        {
            filterMode = FilterMode.Trilinear,
            name = "Photo",
        };
        var resolved = RenderTexture.GetTemporary(target.width, target.height, 0, RenderTextureFormat.ARGB32, 1);
        Graphics.Blit(target, resolved);
        RenderTexture.active = resolved;
        photo.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        photo.Apply();

        RenderTexture.active = null;
        Camera.targetTexture = null;
        RenderTexture.ReleaseTemporary(resolved);
        RenderTexture.ReleaseTemporary(target);
        RenderTarget = null;

        StartCoroutine(CallbackDelayed(complete, photo));
        OnCompleteAction = null;
    }

    /// <summary>Waits one frame, then hands the photo over.</summary>
    public virtual IEnumerator CallbackDelayed(Action<Texture2D> callback, Texture2D photo)
    {
        yield return null;
        callback(photo);
    }
}
