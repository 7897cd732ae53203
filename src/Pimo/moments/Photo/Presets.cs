using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

/// <summary>A post-render step for photos of a fixed size: take a photo of its size and pass its <see cref="OnPostRender"/>.</summary>
public interface IPhotoPreset
{
    void OnPostRender(RenderTexture renderTexture, Transform cameraTransform);
    int PhotoHeight { get; set; }
    int PhotoWidth { get; set; }
}

public enum PhotoPresetResolution
{
    High = 0,
    Low = 1,
}

public static class PhotoPresetResolutionExtensions
{
    public static int GetWidth(this PhotoPresetResolution resolution) => resolution == PhotoPresetResolution.High ? 1024 : 512;

    public static int GetHeight(this PhotoPresetResolution resolution) => resolution.GetWidth();
}

/// <summary>Where a drawing goes on a photo: three rows (upper, middle, lower) of three columns (left, centre, right).</summary>
public enum PhotoAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

internal static class PresetDrawing
{
    public static void CheckSize(RenderTexture texture, int width, int height)
    {
        if (texture.width != width || texture.height != height)
            Debug.LogWarning("Render textures width or height does not match the preset.");
    }

    /// <summary>
    /// The point, in pixels from the lower-left corner, where a mesh centred on its origin goes so that its half
    /// size (w, h) sits at the anchor with the padding from the edges.
    /// </summary>
    public static Vector3 Place(PhotoAnchor anchor, float width, float height, float w, float h, float padX, float padY)
    {
        int a = (int)anchor;
        if (a < 0 || a > 8) return Vector3.zero;
        float x = (a % 3) switch { 0 => padX + w, 1 => width / 2f, _ => width - w - padX };
        float y = (a / 3) switch { 0 => height - h - padY, 1 => height / 2f, _ => padY + h };
        return new Vector3(x, y, 0f);
    }

    /// <summary>Draws the mesh once in pixel space onto the texture with the material's first pass.</summary>
    public static void DrawInPixels(RenderTexture texture, Mesh mesh, Material material, Vector3 position, float scale)
    {
        RenderTexture.active = texture;
        GL.PushMatrix();
        try
        {
            material.SetPass(0);
            GL.LoadPixelMatrix(0, texture.width, 0, texture.height);
            Graphics.DrawMeshNow(mesh, Matrix4x4.TRS(position, Quaternion.identity, new Vector3(scale, scale, scale)));
        }
        finally
        {
            GL.PopMatrix();
            RenderTexture.active = null;
        }
    }
}

/// <summary>Runs the photo through a material (a colour grade, say).</summary>
public sealed class MaterialPreset : IPhotoPreset
{
    public MaterialPreset(PhotoPresetResolution resolution = PhotoPresetResolution.High)
    {
        PhotoWidth = resolution.GetWidth();
        PhotoHeight = resolution.GetHeight();
    }

    public int PhotoWidth { get; set; }
    public int PhotoHeight { get; set; }
    public Material? Material { get; set; }

    public void OnPostRender(RenderTexture renderTexture, Transform cameraTransform)
    {
        PresetDrawing.CheckSize(renderTexture, PhotoWidth, PhotoHeight);
        if (Material is null)
        {
            Debug.LogError("Material hasn't been set on the MaterialPreset!");
            return;
        }
        var temporary = RenderTexture.GetTemporary(renderTexture.width, renderTexture.height, 0);
        Graphics.Blit(renderTexture, temporary, Material);
        Graphics.Blit(temporary, renderTexture);
        RenderTexture.ReleaseTemporary(temporary);
        RenderTexture.active = null;
    }
}

/// <summary>Draws a mesh over the photo at an anchor; a scale of 1 makes it as wide as the photo.</summary>
public sealed class MeshOverlayPreset : IPhotoPreset
{
    private int m_PhotoWidth;
    private int m_PhotoHeight;

    public MeshOverlayPreset(PhotoPresetResolution resolution = PhotoPresetResolution.High)
    {
        m_PhotoWidth = resolution.GetWidth();
        m_PhotoHeight = resolution.GetHeight();
    }

    public PhotoAnchor MeshAlignment { get; set; } = PhotoAnchor.MiddleCenter;
    public float MeshScale { get; set; } = 1f;
    public float Padding { get; set; } = 0.05f;
    public Material? Material { get; set; }
    public Mesh? Mesh { get; set; }
    public bool CropToMesh { get; set; }

    /// <summary>Photo pixels per mesh unit.</summary>
    private float Ratio => Mesh is null ? 0f : m_PhotoWidth / Mesh.bounds.size.x;

    public int PhotoWidth
    {
        get => CropToMesh && Mesh is not null ? (int)(Mesh.bounds.size.x * Ratio * MeshScale) : m_PhotoWidth;
        set => m_PhotoWidth = value;
    }

    public int PhotoHeight
    {
        get => CropToMesh && Mesh is not null ? (int)(Mesh.bounds.size.y * Ratio * MeshScale) : m_PhotoHeight;
        set => m_PhotoHeight = value;
    }

    public Vector3 GetMeshPosition(float scale)
    {
        var size = Mesh!.bounds.size;
        float w = size.x * Ratio * scale / 2f, h = size.y * Ratio * scale / 2f, p = Padding * PhotoWidth;
        return PresetDrawing.Place(MeshAlignment, PhotoWidth, PhotoHeight, w, h, p, p);
    }

    public void OnPostRender(RenderTexture renderTexture, Transform cameraTransform)
    {
        PresetDrawing.CheckSize(renderTexture, PhotoWidth, PhotoHeight);
        if (Mesh is null || Material is null)
        {
            Debug.LogError("Mesh or material hasn't been set.");
            return;
        }
        var position = cameraTransform.TransformPoint(GetMeshPosition(MeshScale));
        PresetDrawing.DrawInPixels(renderTexture, Mesh, Material, position, MeshScale * Ratio);
    }
}

/// <summary>Runs presets one after another on the same photo; later ones draw over earlier ones.</summary>
public sealed class MultiPreset : IPhotoPreset
{
    private List<IPhotoPreset>? m_Presets;

    public MultiPreset(PhotoPresetResolution resolution = PhotoPresetResolution.High)
    {
        PhotoWidth = resolution.GetWidth();
        PhotoHeight = resolution.GetHeight();
    }

    public int PhotoWidth { get; set; }
    public int PhotoHeight { get; set; }
    public List<IPhotoPreset> Presets => m_Presets ??= new();

    public void OnPostRender(RenderTexture renderTexture, Transform cameraTransform)
    {
        PresetDrawing.CheckSize(renderTexture, PhotoWidth, PhotoHeight);
        foreach (var preset in Presets)
        {
            preset.PhotoWidth = PhotoWidth;
            preset.PhotoHeight = PhotoHeight;
            preset.OnPostRender(renderTexture, cameraTransform);
        }
    }
}

/// <summary>Stamps the packaged logo ("LogoMesh" drawn with "LogoMaterial") in a corner of the photo.</summary>
public sealed class CameraRollPhotoPreset : IPhotoPreset
{
    public const string LogoMeshResource = "LogoMesh";
    public const string LogoMaterialResource = "LogoMaterial";

    public CameraRollPhotoPreset(PhotoPresetResolution resolution = PhotoPresetResolution.High)
    {
        PhotoWidth = resolution.GetWidth();
        PhotoHeight = resolution.GetHeight();
    }

    public PhotoAnchor LogoAlignment { get; set; } = PhotoAnchor.LowerRight;
    public float LogoScale { get; set; } = 0.29f;
    public int PhotoWidth { get; set; }
    public int PhotoHeight { get; set; }

    /// <summary>Padding as fractions of the photo's width and height.</summary>
    public Vector2 LogoPadding { get; set; } = new(0.05f, 0.05f);

    /// <summary>Where the logo's origin goes, in pixels from the lower-left corner, for a logo mesh of that size.</summary>
    public Vector3 GetLogoPosition(Vector3 meshSize)
    {
        float ratio = PhotoWidth / meshSize.x;
        float w = meshSize.x * ratio * LogoScale / 2f, h = meshSize.y * ratio * LogoScale / 2f;
        return PresetDrawing.Place(LogoAlignment, PhotoWidth, PhotoHeight, w, h, LogoPadding.x * PhotoWidth, LogoPadding.y * PhotoHeight);
    }

    public void OnPostRender(RenderTexture renderTexture, Transform cameraTransform)
    {
        PresetDrawing.CheckSize(renderTexture, PhotoWidth, PhotoHeight);
        var mesh = Resources.Load<Mesh>(LogoMeshResource);
        var material = Resources.Load<Material>(LogoMaterialResource);
        if (mesh is null || material is null)
        {
            Debug.LogError("Mesh or material couldn't be found.");
            return;
        }
        var size = mesh.bounds.size;
        var position = cameraTransform.TransformPoint(GetLogoPosition(size));
        PresetDrawing.DrawInPixels(renderTexture, mesh, material, position, LogoScale * PhotoWidth / size.x);
    }
}
