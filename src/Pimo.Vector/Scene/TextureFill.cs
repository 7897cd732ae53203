/*
 * Paints with an image; by default it is fully opaque, fills by NonZero and wraps its addressing.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public class TextureFill : IFill
{
    /// <summary>The image painted; referenced, not owned.</summary>
    public Texture? Texture;

    public FillMode Mode { get; set; } = FillMode.NonZero;
    public float Opacity { get; set; } = 1f;
    public AddressMode Addressing = AddressMode.Wrap;
}
