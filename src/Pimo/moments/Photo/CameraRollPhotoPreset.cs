using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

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
