using Engine;
using Engine.Rendering;

namespace PimoVectorGraphics;

/// <summary>A piece of vector art: a tree (in fact a graph without cycles) of nodes.</summary>
public class Scene
{
    public SceneNode? Root;
}

/// <summary>A node with its own transform, shapes (drawn first) and children (drawn later, on top).</summary>
public class SceneNode
{
    public List<SceneNode>? Children;
    public List<Shape>? Shapes;

    /// <summary>Maps the node's local coordinates into its parent's.</summary>
    public Matrix2D Transform = Matrix2D.identity;

    /// <summary>Root of a separate sub-tree whose shapes clip this node and everything below it.</summary>
    public SceneNode? Clipper;

    public string? ID;
    public string? DataName;
}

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

public struct BezierContour
{
    public BezierPathSegment[] Segments;
    public bool Closed;
}

/// <summary>
/// One entry of an outline: the start point of a cubic and its two controls; the curve ends at the next
/// entry's <see cref="P0"/> (or the first entry's, for the last entry of a closed outline).
/// </summary>
public struct BezierPathSegment
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
}

/// <summary>A free-standing cubic from <see cref="P0"/> to <see cref="P3"/>.</summary>
public struct BezierSegment
{
    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
}

public struct PathProperties
{
    public PathProperties() { }

    public Stroke? Stroke;
    public PathEnding Head = PathEnding.Chop;
    public PathEnding Tail = PathEnding.Chop;
    public PathCorner Corners = PathCorner.Tipped;
}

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

public interface IFill
{
    FillMode Mode { get; set; }
    float Opacity { get; set; }
}

public class SolidFill : IFill
{
    public Color Color;
    public float Opacity { get; set; } = 1f;
    public FillMode Mode { get; set; } = FillMode.NonZero;
}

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

public struct GradientStop
{
    public Color Color;
    public float StopPercentage;
}

public class TextureFill : IFill
{
    /// <summary>The image painted; referenced, not owned.</summary>
    public Texture? Texture;

    public FillMode Mode { get; set; } = FillMode.NonZero;
    public float Opacity { get; set; } = 1f;
    public AddressMode Addressing = AddressMode.Wrap;
}

public class PatternFill : IFill
{
    public FillMode Mode { get; set; } = FillMode.NonZero;
    public float Opacity { get; set; } = 1f;

    /// <summary>The tile's content, a separate sub-tree.</summary>
    public SceneNode? Pattern;

    /// <summary>The tile's cell in the pattern's coordinate space.</summary>
    public Rect Rect;
}

public enum FillMode
{
    NonZero = 0,
    OddEven = 1,
}

public enum AddressMode
{
    Wrap = 0,
    Clamp = 1,
    Mirror = 2,
}

public enum GradientFillType
{
    Linear = 0,
    Radial = 1,
}

public enum PathCorner
{
    Tipped = 0,
    Round = 1,
    Beveled = 2,
}

public enum PathEnding
{
    Chop = 0,
    Square = 1,
    Round = 2,
}
