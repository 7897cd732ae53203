/*
 * Chains presets over one texture, each working on what the previous one left there. The list's
 * order is the drawing order, and an empty list leaves the photo untouched.
 */
using Engine;
using Engine.Rendering;

namespace PimoPhoto.Presets;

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
    /// <summary>
    /// Created on first read, so callers can add to it without a null check.
    /// </summary>
    public List<IPhotoPreset> Presets => m_Presets ??= new();

    public void OnPostRender(RenderTexture renderTexture, Transform cameraTransform)
    {
        PresetDrawing.CheckSize(renderTexture, PhotoWidth, PhotoHeight);
        foreach (var preset in Presets)
        {
            // Overwrites the child's own size, and it stays overwritten afterwards, so that its
            // layout fits the shared photo.
            preset.PhotoWidth = PhotoWidth;
            preset.PhotoHeight = PhotoHeight;
            preset.OnPostRender(renderTexture, cameraTransform);
        }
    }
}
