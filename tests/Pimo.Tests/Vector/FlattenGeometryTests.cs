using Engine;
using PimoVectorGraphics;
using static PimoVectorGraphics.VectorUtils;

namespace Pimo.Tests.Vector;

public class FlattenGeometryTests
{
    private static Geometry Box(float x0, float y0, float x1, float y1, Color color, GeometryUsageFlags flags = GeometryUsageFlags.All) =>
        new([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], [0, 1, 2, 0, 2, 3]) { Color = color, UsageFlags = flags };

    private static Rect Bounds(Geometry g) => g.UnclippedBounds;

    private static double Area(Geometry g) => GeometryTests.Area(g.PolygonList!);

    [Fact]
    public void OpaquePiece_CutsWhatItCovers()
    {
        var below = Box(0, 0, 2, 1, Color.red);
        var above = Box(1, 0, 3, 1, Color.blue);
        var hiddenUnder = Box(5, 5, 6, 6, Color.green);
        var cover = Box(4, 4, 7, 7, Color.white);
        var geoms = new List<Geometry> { below, above, hiddenUnder, cover };
        FlattenGeometry(geoms);
        Assert.Equal([below, above, cover], geoms);
        Assert.Equal(new Rect(0, 0, 1, 1), Bounds(below));
        Assert.Equal(2.0, Area(above), 6);
    }

    [Fact]
    public void TranslucentPiece_SplitsTheOverlapIntoAComposite()
    {
        var red = Box(0, 0, 2, 1, new Color(1, 0, 0, 1));
        var gradient = new GradientFill();
        red.Fill = gradient;
        var blue = Box(1, 0, 3, 1, new Color(0, 0, 1, 0.5f));
        var geoms = new List<Geometry> { red, blue };
        FlattenGeometry(geoms);
        Assert.Equal(3, geoms.Count);
        Assert.Same(red, geoms[0]);
        Assert.Same(blue, geoms[2]);
        var composite = geoms[1];
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1f), composite.Color);
        Assert.Null(composite.Fill);
        Assert.Equal(new Rect(1, 0, 1, 1), Bounds(composite));
        Assert.Equal(new Rect(0, 0, 1, 1), Bounds(red));
        Assert.Equal(new Rect(2, 0, 1, 1), Bounds(blue));
    }

    [Fact]
    public void InvisibleTranslucentPiece_MakesACompositeOfTheLowerColour()
    {
        var lower = Box(0, 0, 2, 2, new Color(0.2f, 0.4f, 0.6f, 0.8f));
        var geoms = new List<Geometry> { lower, Box(1, 1, 3, 3, new Color(1, 1, 1, 0)) };
        FlattenGeometry(geoms);
        Assert.Equal(3, geoms.Count);
        Assert.Equal(lower.Color, geoms[1].Color);
    }

    [Fact]
    public void TouchingPieces_AreLeftAlone_AndHiddenOnesPassFirstInWorldSpace()
    {
        var left = Box(0, 0, 1, 1, Color.red);
        var right = Box(1, 0, 2, 1, Color.blue);
        var hidden = Box(0, 0, 5, 5, Color.green, GeometryUsageFlags.Bounds);
        hidden.WorldTransform = Matrix2D.Translate(new(10, 0));
        var geoms = new List<Geometry> { left, hidden, right };
        FlattenGeometry(geoms);
        Assert.Equal([hidden, left, right], geoms);
        Assert.Equal(Matrix2D.identity, hidden.WorldTransform);
        Assert.Equal(new Rect(10, 0, 5, 5), Bounds(hidden));
        Assert.Equal(1.0, Area(left), 6);
        Assert.Equal(1.0, Area(right), 6);
    }
}
