/*
 * Paints with one colour, fully opaque and NonZero by default; assigning Stroke.Color creates one.
 */
using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public class SolidFill : IFill
{
    public Color Color;
    public float Opacity { get; set; } = 1f;
    public FillMode Mode { get; set; } = FillMode.NonZero;
}
