using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>Outlines filled together under the fill's winding rule, with optional stroke settings.</summary>
public class Shape
{
    public BezierContour[]? Contours;
    public IFill? Fill;

    /// <summary>Maps coordinates normalised to the shape's bounds into the fill's unit space.</summary>
    public Matrix2D FillTransform = Matrix2D.identity;

    public PathProperties PathProps = new();

    /// <summary>Set by a producer that guarantees a single convex contour.</summary>
    public bool IsConvex;
}
