/*
 * Times vector tessellation on a random scene that comes out the same for every run with the same
 * path count. Run builds the scene once with MakeScene, sends it through Measure for a discarded
 * warm-up and then once per round, and prints medians, best times and allocation. A last pass
 * strokes the same paths on their own and builds geometry from the resulting triangles, to show
 * how that work divides. The pass relies on MakeScene giving each node one shape with one contour.
 */
using System.Diagnostics;
using Engine;
using PimoVectorGraphics;

namespace Pimo.Bench;

/// <summary>
/// Tessellates a scene of 200 random stroked paths (half of them closed and filled, a quarter dashed, every
/// corner and cap style) at content accuracy, then builds the mesh, reporting time and allocations.
/// </summary>
public sealed class VectorTessellationBench : IBenchmark
{
    public string Name => "tessellate";
    public string Description => "200 stroked paths (fills, dashes, all corners and caps) to geometry and a mesh";

    /// <summary>Art in SVG pixels: chords within 0.05 px, tangents within 0.05 rad.</summary>
    private static TessellationOptions ContentOptions() => new()
    {
        StepDistance = 8f,
        MaxCordDeviation = 0.05f,
        MaxTanAngleDeviation = 0.05f,
        SamplingStepSize = 0.01f,
    };

    public void Run(string[] args)
    {
        // An argument that is missing or not an integer falls back to its default. The round count
        // has to be at least 1, because the medians and best times are read by index from lists
        // with one entry per round.
        int count = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 10;
        var scene = MakeScene(count, new System.Random(2026));
        var options = ContentOptions();
        Console.WriteLine($"{count} paths of 3-8 curves over 512 x 512 px, half-widths 1-6 px");

        Measure(scene, options, out _, out _, out _); // warm-up
        var tessellate = new List<double>();
        var mesh = new List<double>();
        long allocated = 0;
        int pieces = 0, vertices = 0;
        for (int round = 0; round < rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Measure(scene, options, out double t, out double m, out var built);
            // Assigned rather than summed, so the report shows the last round alone, tessellation
            // and mesh building together.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            tessellate.Add(t);
            mesh.Add(m);
            pieces = built.pieces;
            vertices = built.vertices;
        }
        tessellate.Sort();
        mesh.Sort();
        // In the sorted list, index rounds / 2 is the middle; with 10 rounds it is index 5, the
        // slower of the two middle times.
        Console.WriteLine($"TessellateScene          median {tessellate[rounds / 2],8:F1} ms  best {tessellate[0],8:F1} ms  ({pieces} pieces)");
        Console.WriteLine($"triangulate + mesh       median {mesh[rounds / 2],8:F1} ms  best {mesh[0],8:F1} ms  ({vertices} vertices)");
        Console.WriteLine($"allocated per round      {allocated / (1024.0 * 1024.0),8:F1} MiB");

        // Where the time goes: the stroker alone, and the merge of its triangles into outlines.
        var strokeWatch = Stopwatch.StartNew();
        var strokes = new List<(Vector2[] v, int[] i)>();
        // These figures are single samples taken after the rounds have run the code, not medians,
        // and they leave out the fills of the closed paths, so they need not add up to the times
        // above.
        foreach (var node in scene.Root!.Children!)
        {
            var shape = node.Shapes![0];
            Stroker.TessellatePath(shape.Contours![0], shape.PathProps, options, out var v, out var ind);
            // Counted as stroking time, so the merge below is timed on triangles whose winding is
            // already adjusted.
            VectorMesh.AdjustWinding(v, ind, VectorMesh.WindingDir.CCW);
            strokes.Add((v, ind));
        }
        double strokeMs = strokeWatch.Elapsed.TotalMilliseconds;
        strokeWatch.Restart();
        foreach (var (v, ind) in strokes) _ = new Geometry(v, ind);
        double mergeMs = strokeWatch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"of which: stroking {strokeMs:F1} ms ({strokes.Sum(s => s.i.Length / 3)} triangles), merging stroke triangles {mergeMs:F1} ms");
    }

    private static void Measure(Scene scene, TessellationOptions options, out double tessellateMs, out double meshMs,
        out (int pieces, int vertices) built)
    {
        var watch = Stopwatch.StartNew();
        var geoms = Tessellator.TessellateScene(scene, options);
        tessellateMs = watch.Elapsed.TotalMilliseconds;
        // Restarting after the first reading keeps tessellation out of the mesh time.
        watch.Restart();
        var pivot = Vector2.zero;
        var mesh = VectorMesh.BuildMeshFromGeometry(geoms, default, 100f, VectorMesh.Alignment.Center, ref pivot, 16);
        meshMs = watch.Elapsed.TotalMilliseconds;
        built = (geoms.Count, mesh.vertexCount);
    }

    /// <summary>
    /// Every draw comes from the one generator in a fixed order, so adding, removing or moving a
    /// draw changes all the values after it and makes results incomparable with earlier runs.
    /// </summary>
    private static Scene MakeScene(int count, System.Random random)
    {
        var root = new SceneNode { Children = [] };
        var corners = new[] { PathCorner.Tipped, PathCorner.Round, PathCorner.Beveled };
        var endings = new[] { PathEnding.Chop, PathEnding.Square, PathEnding.Round };
        for (int i = 0; i < count; i++)
        {
            int curves = random.Next(3, 9);
            // The index, not the generator, picks the style, so the mix is exact. Path 5 is odd,
            // hence open and unfilled; 5 % 4 = 1 makes it dashed; 5 % 3 = 2 gives beveled corners,
            // a round head and a chopped tail. Dashes fall on odd indices and so only on open
            // paths, and the nonzero corner limit goes with tipped corners.
            bool closed = i % 2 == 0;
            var centre = new Vector2((float)random.NextDouble() * 512, (float)random.NextDouble() * 512);
            var segments = new BezierPathSegment[curves];
            for (int k = 0; k < curves; k++)
            {
                Vector2 P() => centre + new Vector2((float)random.NextDouble() * 120 - 60, (float)random.NextDouble() * 120 - 60);
                segments[k] = new BezierPathSegment { P0 = P(), P1 = P(), P2 = P() };
            }
            var stroke = new Stroke
            {
                Fill = new SolidFill { Color = new Color((float)random.NextDouble(), 0.3f, 0.6f, 1f) },
                HalfThickness = 1f + (float)random.NextDouble() * 5f,
                Pattern = i % 4 == 1 ? [12f, 6f] : null,
                TippedCornerLimit = i % 3 == 0 ? 4f : 0f,
            };
            var shape = new Shape
            {
                Contours = [new BezierContour { Segments = segments, Closed = closed }],
                Fill = closed ? new SolidFill { Color = new Color(0.2f, (float)random.NextDouble(), 0.4f, 1f) } : null,
                PathProps = new PathProperties
                {
                    Stroke = stroke,
                    Corners = corners[i % 3],
                    Head = endings[i % 3],
                    Tail = endings[(i + 1) % 3],
                },
            };
            root.Children.Add(new SceneNode { Shapes = [shape] });
        }
        return new Scene { Root = root };
    }
}
