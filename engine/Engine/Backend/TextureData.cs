using Engine.Rendering;

namespace Engine.Backend;

/// <summary>
/// What a graphics device reads of a texture to keep its GPU copy current: the pixels, and two counters
/// that move when the pixels (<see cref="Texture2D.Apply"/>) or the sampling settings (filter, wrap) change,
/// so a device uploads again only what changed.
/// </summary>
public static class TextureData
{
    /// <summary>The pixels, bottom row first, <see cref="Texture.width"/> per row, without a copy.</summary>
    public static ReadOnlySpan<Color32> PixelSpan(this Texture2D texture) => texture.pixelData;

    /// <summary>Moves whenever the pixels the GPU should show change.</summary>
    public static int ContentVersion(this Texture texture) => texture.contentVersion;

    /// <summary>Moves whenever <see cref="Texture.filterMode"/> or <see cref="Texture.wrapMode"/> is set.</summary>
    public static int SamplerVersion(this Texture texture) => texture.samplerVersion;
}
