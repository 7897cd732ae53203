using PimoPolygon;
using Random = System.Random;

namespace Pimo.Tests.Vector;

/// <summary>Random simple polygons with holes, on the fixed-point grid.</summary>
internal static class PolygonFixtures
{
    /// <summary>
    /// A star-shaped outer of <paramref name="outerPoints"/> vertices around the origin (radii 0.6R to R) and
    /// up to four small star-shaped holes on a ring well inside it, in random orientations.
    /// </summary>
    public static PolygonList RandomPolygonWithHoles(Random random, int outerPoints, long radius = 50 * 65536)
    {
        var list = new PolygonList { Star(random, 0, 0, outerPoints, radius * 0.6, radius) };
        int holes = random.Next(5);
        double phase = random.NextDouble() * Math.PI * 2;
        for (int h = 0; h < holes; h++)
        {
            double angle = phase + h * Math.PI / 2;
            long cx = (long)(Math.Cos(angle) * radius * 0.3);
            long cy = (long)(Math.Sin(angle) * radius * 0.3);
            var hole = Star(random, cx, cy, 3 + random.Next(10), radius * 0.05, radius * 0.15);
            if (random.Next(2) == 0) hole.Reverse();
            list.Add(hole);
        }
        return list;
    }

    private static Polygon Star(Random random, long cx, long cy, int points, double minRadius, double maxRadius)
    {
        var polygon = new Polygon(points);
        for (int i = 0; i < points; i++)
        {
            double angle = (i + 0.2 + random.NextDouble() * 0.6) * Math.PI * 2 / points;
            double r = minRadius + random.NextDouble() * (maxRadius - minRadius);
            polygon.Add(new PolyPoint(cx + (long)(Math.Cos(angle) * r), cy + (long)(Math.Sin(angle) * r)));
        }
        return polygon;
    }
}
