using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public class GradientFill : IFill
{
    public GradientFillType Type = GradientFillType.Linear;
    public GradientStop[]? Stops;
    public FillMode Mode { get; set; } = FillMode.NonZero;
    public float Opacity { get; set; } = 1f;
    public AddressMode Addressing = AddressMode.Wrap;

    /// <summary>Focal point relative to the centre, in units of the radius.</summary>
    public Vector2 RadialFocus;
}
