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
