/*
 * Compares two triangulators on one shared set of random polygons, the same for every run with the
 * same count. Run builds the set with MakePolygons, which takes its outlines and holes from Star,
 * then gives each triangulator a warm-up and its timed rounds through Measure. The triangle totals
 * are printed beside the times so that the two outputs can be compared too.
 */
using System.Diagnostics;
using PimoPolygon;
using PimoPolygon.Meshes;

namespace Pimo.Bench;

/// <summary>
/// Triangulates 1,000 random 64-point polygons with holes with the default (tessellating) triangulator and
/// with the ear clipper, reporting time and managed allocations per run.
/// </summary>
public sealed class VectorTriangulationBench : IBenchmark
{
    public string Name => "triangulate";
    public string Description => "1,000 random 64-point polygons with holes: tessellation vs ear clipping";

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1000;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 5;
        var polygons = MakePolygons(count, new Random(2026));
        Console.WriteLine($"{count} polygons of 64 outer points, 0-4 holes each ({polygons.Sum(p => p.Sum(c => c.Count)) / (double)count:F1} vertices on average)");

        foreach (var (label, triangulator) in new (string, ITriangulator)[]
                 {
                     ("tessellation (default)", new TessellationTriangulator()),
                     ("ear clipping", new LegacyTriangulator()),
                 })
        {
            Measure(triangulator, polygons); // warm-up
            var times = new List<double>();
            long allocated = 0;
            long triangles = 0;
            for (int round = 0; round < rounds; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                triangles = Measure(triangulator, polygons);
                watch.Stop();
                // Holds the last round only, while the times of all rounds are kept for the
                // median.
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine(
                $"{label,-24} median {times[times.Count / 2],8:F1} ms  best {times[0],8:F1} ms  " +
                $"{times[times.Count / 2] * 1000.0 / count,7:F1} us/polygon  " +
                $"{allocated / (1024.0 * 1024.0),7:F1} MiB allocated ({allocated / count / 1024.0:F1} KiB/polygon)  " +
                $"{triangles} triangles");
        }
    }

    private static long Measure(ITriangulator triangulator, List<PolygonList> polygons)
    {
        long triangles = 0;
        // A null mesh counts as zero triangles, so a polygon without a result lowers the total
        // instead of stopping the run.
        foreach (var polygon in polygons) triangles += (triangulator.CreateMesh(polygon)?.triangles.Length ?? 0) / 3;
        return triangles;
    }

    /// <summary>Star-shaped outers of 64 points with up to four star-shaped holes well inside them.</summary>
    private static List<PolygonList> MakePolygons(int count, Random random)
    {
        const double Radius = 50 * 65536;
        var result = new List<PolygonList>(count);
        for (int i = 0; i < count; i++)
        {
            var list = new PolygonList { Star(random, 0, 0, 64, Radius * 0.6, Radius) };
            int holes = random.Next(5);
            double phase = random.NextDouble() * Math.PI * 2;
            for (int h = 0; h < holes; h++)
            {
                // Holes sit a quarter turn apart, so four fit without sharing a place. Each
                // reaches at most 0.3 + 0.15 = 0.45 of Radius from the origin, inside the
                // outline's smallest point radius of 0.6. Neighbouring centres are about 0.42
                // apart, more than the 0.30 that two holes can span together.
                double angle = phase + h * Math.PI / 2;
                var hole = Star(random, (long)(Math.Cos(angle) * Radius * 0.3), (long)(Math.Sin(angle) * Radius * 0.3),
                    8, Radius * 0.05, Radius * 0.15);
                // Star lists points by rising angle, so reversing makes the hole run opposite to
                // the outer outline.
                hole.Reverse();
                list.Add(hole);
            }
            result.Add(list);
        }
        return result;
    }

    private static Polygon Star(Random random, long cx, long cy, int points, double minRadius, double maxRadius)
    {
        var polygon = new Polygon(points);
        for (int i = 0; i < points; i++)
        {
            // Each point stays between 0.2 and 0.8 of its own slice, so the angles strictly rise
            // and the outline does not cross itself whatever the radii. With 8 points a slice is
            // 45 degrees, and point 1 falls between 54 and 81 degrees.
            double angle = (i + 0.2 + random.NextDouble() * 0.6) * Math.PI * 2 / points;
            double r = minRadius + random.NextDouble() * (maxRadius - minRadius);
            polygon.Add(new PolyPoint(cx + (long)(Math.Cos(angle) * r), cy + (long)(Math.Sin(angle) * r)));
        }
        return polygon;
    }
}
