/*
 * Recolours a photo in place with a round trip: the texture is blitted through the material into a
 * pooled temporary one, then copied back unchanged. A size mismatch only logs a warning, while a
 * missing material logs an error and leaves the photo as it was.
 */
using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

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
        // The detour is needed because a blit should not read and write the same texture.
        var temporary = RenderTexture.GetTemporary(renderTexture.width, renderTexture.height, 0);
        Graphics.Blit(renderTexture, temporary, Material);
        Graphics.Blit(temporary, renderTexture);
        RenderTexture.ReleaseTemporary(temporary);
        RenderTexture.active = null;
    }
}
