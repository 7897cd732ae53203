using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

public class Stroke
{
    public IFill? Fill;

    /// <summary>
    /// The colour of a solid <see cref="Fill"/>, transparent black for any other paint; writing it replaces
    /// the paint with a solid fill of that colour.
    /// </summary>
    public Color Color
    {
        get => Fill is SolidFill solid ? solid.Color : new Color(0, 0, 0, 0);
        set => Fill = new SolidFill { Color = value };
    }

    public Matrix2D FillTransform = Matrix2D.identity;
    public float HalfThickness;

    /// <summary>Alternating dash and gap lengths, starting with a dash; null for a solid line.</summary>
    public float[]? Pattern;

    public float PatternOffset;
    public float TippedCornerLimit;
}
