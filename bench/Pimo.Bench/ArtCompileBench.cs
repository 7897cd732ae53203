using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Xml;
using PimoVectorGraphics;

namespace Pimo.Bench;

/// <summary>
/// The whole art compile (import, tessellation, flattening, the image) of a generated document of many paths:
/// curves, arcs, every join and cap, dashes, a dozen gradients, some translucent paint and nested groups, made
/// from a seed, on a page that grows with the number of paths (so they overlap alike at every size) and then on a
/// page of fixed size (so that they pile up deeper, on to 3,000 paths). Each size is compiled once, then five times and
/// the medians reported, stage by stage, with the time per path and what the flattening made (pieces and their
/// vertices), so that growth beyond linear shows, and how the pieces lie: how deep, and how many lie under another
/// (the pieces the flattening cuts). The fixed page's series then comes again from a run of the program on one core,
/// its methods optimised when first compiled: the stages spread over every core, and how well they spread changes with
/// the size (as, on a machine whose cores share their units, does what each core's work costs), where on one core
/// the time is the work. A compile that fits gives its whole time and the image's vertices and triangles. A document
/// the compiler refuses (more points to trace or more vertices than one image holds) is counted apart: its stages are
/// still timed (the budget is checked but not enforced, so the flattening of large documents is measured), never its
/// total.
/// The peer is a bare XML pass over the same text. Last rows unite a dashed path that runs over itself, and compile
/// shapes filled with a pattern of many tiles.
/// </summary>
public sealed class ArtCompileBench : IBenchmark
{
    public string Name => "art-compile";
    public string Description => "whole art compile of a generated document of 100 to 1,000 paths (on the fixed page to 3,000; curves, arcs, joins, caps, dashes, gradients, groups), stage by stage";

    private static readonly TessellationOptions Options = new()
    {
        StepDistance = 1000f,
        MaxCordDeviation = 0.25f,
        MaxTanAngleDeviation = 0.05f,
        SamplingStepSize = 0.01f,
    };

    private sealed record Stages(double Xml, double Import, double Tessellate, double Flatten, double Image, double Cpu, string? Refused,
        int Vertices, int Triangles, int Pieces, int PieceVertices, (double depth, int pieces, int under)? Layout = null)
    {
        public double Total => Import + Tessellate + Flatten + Image;
    }

    public void Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 14;
        int[] sizes = args.Contains("--large") ? [100, 300, 1000, 3000] : args.Contains("--small") ? [100] : [100, 300, 1000];
        // Two series: a page that grows with the paths (so they overlap alike at every size), then a page fixed at 1,000
        // units, where more paths pile up deeper; --growing-page or --fixed-page runs only the one.
        bool[] pages = args.Contains("--fixed-page") ? [true] : args.Contains("--growing-page") ? [false] : [false, true];
        // --series-only: the series alone, as the run on one core gives it; --all-cores-only leaves that run out.
        bool seriesOnly = args.Contains("--series-only");
        // Warmed up until the compile's code is the runtime's optimised code (a method is recompiled after some 30
        // calls and a pause): after one compile the first document measured would still pay for code compiled on
        // the way, which hides how the stages grow with the paths.
        var warmUp = Generate(100, seed);
        for (int i = 0; i < 6; i++)
        {
            Compile(warmUp);
            Thread.Sleep(150);
        }
        foreach (bool fixedPage in pages)
        {
            s_fixedPage = fixedPage;
            // The fixed page goes on to 3,000 paths, where the stack covers it several times over.
            Series(fixedPage && sizes.Length > 1 && !sizes.Contains(3000) ? [.. sizes, 3000] : sizes, seed);
        }
        if (seriesOnly) return;
        OverlappingDashes();
        Patterns();
        if (pages.Contains(true) && !args.Contains("--all-cores-only"))
        {
            Console.WriteLine("the fixed page again, the whole run on one core, every method optimised when first compiled:");
            BenchStats.RunOnOneCore(["art-compile", .. args, "--fixed-page", "--series-only"], optimisedAtOnce: true);
        }
    }

    /// <summary>The documents of the sizes on the current page, stage by stage, and how the flattening grows.</summary>
    private static void Series(int[] sizes, int seed)
    {
        Console.WriteLine($"art compile of a generated document (seed {seed}, {(s_fixedPage ? "page fixed at 1,000" : "page growing with the paths")}); medians of 5, ms");
        Console.WriteLine($"{Environment.ProcessorCount} cores; the stages run on all of them, cpu is the time of all cores together");
        Console.WriteLine($"{"paths",6} {"XML pass",9} {"import",8} {"tessel.",8} {"flatten",8} {"image",8} {"cpu",8} {"compile",9} {"µs/path",8} {"vertices",9} {"triangles",10}");
        int refusals = 0;
        var flatten = new List<(int paths, double ms, int pieces, int vertices, (double depth, int pieces, int under) layout)>();
        foreach (int paths in sizes)
        {
            var text = Generate(paths, seed);
            // One compile first, not counted: a larger document reaches code the smaller ones did not, which would
            // otherwise still be compiling while the first rounds run. It also tells how the pieces lie.
            var layout = Compile(text, layout: true).Layout!.Value;
            var rounds = Enumerable.Range(0, 5).Select(_ => Compile(text)).ToList();
            double M(Func<Stages, double> f) => BenchStats.Median(rounds.Select(f));
            var last = rounds[^1];
            flatten.Add((paths, M(r => r.Flatten), last.Pieces, last.PieceVertices, layout));
            string head = $"{paths,6} {M(r => r.Xml),9:0.00} {M(r => r.Import),8:0.0} {M(r => r.Tessellate),8:0.0} {M(r => r.Flatten),8:0.0} {M(r => r.Image),8:0.0} {M(r => r.Cpu),8:0}";
            if (last.Refused != null)
            {
                refusals++;
                Console.WriteLine($"{head} {"refused",9}  {last.Refused}");
                continue;
            }
            if (last.Vertices == 0 || last.Triangles == 0) throw new InvalidOperationException($"{paths} paths compiled to an empty image.");
            double total = M(r => r.Total);
            Console.WriteLine($"{head} {total,9:0.0} {total * 1000 / paths,8:0.0} {last.Vertices,9} {last.Triangles,10}");
        }
        Console.WriteLine($"refused: {refusals} of {sizes.Length} documents (their stages are timed, their compile is not)");
        foreach (var (paths, ms, _, _, (depth, pieces, under)) in flatten)
            Console.WriteLine($"flattening {paths} paths: {ms * 1000 / paths:0} µs a path, {ms * 1000 / Math.Max(under, 1):0} µs a piece under another " +
                              $"({under:N0} of {pieces:N0}); the stack {depth:0.00} deep on average");
        for (int i = 1; i < flatten.Count; i++)
        {
            var (a, b) = (flatten[i - 1], flatten[i]);
            Console.WriteLine($"flattening, {b.paths} against {a.paths} paths: ×{(double)b.paths / a.paths:0.#} paths, ×{b.ms / Math.Max(a.ms, 1e-3):0.00} time; " +
                $"its pieces ×{(double)b.pieces / Math.Max(a.pieces, 1):0.00} ({a.pieces:N0} to {b.pieces:N0}), their vertices ×{(double)b.vertices / Math.Max(a.vertices, 1):0.00} ({a.vertices:N0} to {b.vertices:N0})");
        }
    }

    /// <summary>
    /// How the tessellated pieces lie: how deep on average (the area of their triangles over the area of the
    /// box they all lie in; a piece's triangles do not overlap one another), how many there are, and how many lie under
    /// another (one drawn later whose box meets theirs), the pieces the flattening cuts.
    /// </summary>
    private static (double depth, int pieces, int under) Layout(List<Geometry> geoms)
    {
        double area = 0, x0 = double.MaxValue, y0 = double.MaxValue, x1 = double.MinValue, y1 = double.MinValue;
        var boxes = new List<(float x0, float y0, float x1, float y1)>();
        foreach (var g in geoms)
        {
            if (!g.IsVisibleMesh || g.Vertices is not { Length: > 0 } vertices || g.Indices is not { } indices) continue;
            var m = g.WorldTransform;
            var world = Array.ConvertAll(vertices, v => m.MultiplyPoint(v));
            var box = (x0: float.MaxValue, y0: float.MaxValue, x1: float.MinValue, y1: float.MinValue);
            foreach (var w in world)
                box = (Math.Min(box.x0, w.x), Math.Min(box.y0, w.y), Math.Max(box.x1, w.x), Math.Max(box.y1, w.y));
            boxes.Add(box);
            (x0, y0, x1, y1) = (Math.Min(x0, box.x0), Math.Min(y0, box.y0), Math.Max(x1, box.x1), Math.Max(y1, box.y1));
            for (int t = 0; t + 2 < indices.Length; t += 3)
            {
                var (p, q, r) = (world[indices[t]], world[indices[t + 1]], world[indices[t + 2]]);
                area += Math.Abs((double)(q.x - p.x) * (r.y - p.y) - (double)(r.x - p.x) * (q.y - p.y)) / 2;
            }
        }
        int under = 0;
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                if (boxes[i].x0 <= boxes[j].x1 && boxes[j].x0 <= boxes[i].x1 && boxes[i].y0 <= boxes[j].y1 && boxes[j].y0 <= boxes[i].y1)
                {
                    under++;
                    break;
                }
        return (x1 > x0 && y1 > y0 ? area / ((x1 - x0) * (y1 - y0)) : 0, boxes.Count, under);
    }

    /// <summary>A rectangle and a circle filled with a small pattern: 432 and about 300 tiles of the same content.</summary>
    private static void Patterns()
    {
        const string Pattern = "<pattern id='p' width='20' height='20' patternUnits='userSpaceOnUse'><circle cx='10' cy='10' r='6' fill='red'/>" +
                               "<rect width='5' height='5' fill='blue'/></pattern>";
        foreach (var (name, body) in new[]
                 {
                     ("rectangle", "<rect width='480' height='360' fill='url(#p)'/>"),
                     ("circle", "<circle cx='240' cy='180' r='170' fill='url(#p)'/>"),
                 })
        {
            string text = $"<svg xmlns='http://www.w3.org/2000/svg' width='480' height='360'>{Pattern}{body}</svg>";
            var times = new List<double>();
            VectorImage? image = null;
            for (int round = 0; round < 3; round++)
            {
                var watch = Stopwatch.StartNew();
                image = VectorArt.Import(text, 90f, 1f, Options, 64);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"pattern-filled {name}: compile {times.Order().ElementAt(1):0.0} ms, {image!.vertices.Length} vertices");
        }
    }

    /// <summary>
    /// Each stage of one compile; the tracing budget is checked (and a refusal noted) but the stages go on. With
    /// <paramref name="layout"/>, it also tells how the tessellated pieces lie, between the stages and untimed.
    /// </summary>
    private static Stages Compile(string text, bool layout = false)
    {
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var watch = Stopwatch.StartNew();
        using (var xml = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore }))
            while (xml.Read()) { }
        double xmlMs = Lap(watch);
        var info = SVGParser.ImportSVG(new StringReader(text), ViewportOptions.PreserveViewport, 90f, 1f);
        double importMs = Lap(watch);
        string? refused = null;
        try
        {
            TracingBudget.Check(info.Scene.Root!, Options);
        }
        catch (VectorArtRefusedException e)
        {
            refused = e.Message;
        }
        watch.Restart();
        var geoms = Tessellator.TessellateScene(info.Scene, Options, info.NodeOpacity);
        double tessellateMs = Lap(watch);
        var lie = layout ? Layout(geoms) : ((double, int, int)?)null;
        watch.Restart();
        VectorFlatten.FlattenGeometry(geoms);
        geoms.RemoveAll(g => !g.IsVisibleMesh || g.Vertices is not { Length: > 0 });
        double flattenMs = Lap(watch);
        int pieces = geoms.Count, pieceVertices = geoms.Sum(g => g.Vertices!.Length);
        watch.Restart();
        int vertices = 0, triangles = 0;
        try
        {
            VectorImageUtils.MakeVectorImageAsset(geoms, 64, out var asset, out _);
            var image = (VectorImage)asset;
            (vertices, triangles) = (image.vertices.Length, image.indices.Length / 3);
        }
        catch (VectorImageTooLargeException e)
        {
            refused ??= e.Message;
        }
        double imageMs = Lap(watch);
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        return new Stages(xmlMs, importMs, tessellateMs, flattenMs, imageMs, cpuMs, refused, vertices, triangles, pieces, pieceVertices, lie);
    }

    private static double Lap(Stopwatch watch)
    {
        double ms = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        return ms;
    }

    /// <summary>
    /// A dashed path that runs back and forth over itself: its dashes repeat every row of the list, so neighbours in the
    /// list never overlap while each piece lies under 250 others. One sweep over all of them took the clipper half a minute.
    /// </summary>
    private static void OverlappingDashes()
    {
        const int Dashes = 100, Passes = 250;
        var vertices = new List<Engine.Vector2>();
        var indices = new List<int>();
        for (int pass = 0; pass < Passes; pass++)
            for (int d = 0; d < Dashes; d++)
            {
                float x = d * 8 + pass * 0.01f;
                int first = vertices.Count;
                vertices.AddRange([new(x, 0), new(x + 5, 0), new(x + 5, 2), new(x, 2)]);
                indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
        var times = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            var watch = Stopwatch.StartNew();
            VectorClip.BuildTriangleClipPaths(vertices.ToArray(), indices.ToArray(), Matrix2D.identity);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"union of {Dashes * Passes:N0} dashes lying {Passes} deep: {times.Order().ElementAt(1):0.0} ms");
    }

    private static bool s_fixedPage;

    /// <summary>A page of nested groups of paths in many styles; the same seed gives the same text.</summary>
    internal static string Generate(int paths, int seed)
    {
        var random = new Random(seed);
        string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        // The page grows with the number of paths, so that they overlap as much at every size.
        int side = s_fixedPage ? 1000 : (int)Math.Round(1000 * Math.Sqrt(paths / 300.0));
        var text = new StringBuilder($"<svg xmlns='http://www.w3.org/2000/svg' width='{side}' height='{side}' viewBox='0 0 {side} {side}'><defs>");
        for (int g = 0; g < 12; g++)
        {
            string kind = g % 2 == 0 ? "linearGradient" : "radialGradient";
            text.Append($"<{kind} id='g{g}'><stop offset='0' stop-color='hsl({g * 30},80%,60%)'/>" +
                        $"<stop offset='0.5' stop-color='hsl({g * 30 + 40},70%,50%)'/><stop offset='1' stop-color='hsl({g * 30 + 90},60%,40%)'/></{kind}>");
        }
        text.Append("</defs>");
        string[] joins = ["miter", "round", "bevel"];
        string[] caps = ["butt", "round", "square"];
        int open = 0;
        for (int i = 0; i < paths; i++)
        {
            if (i % 10 == 0)
            {
                while (open > 0 && random.Next(3) == 0) { text.Append("</g>"); open--; }
                text.Append($"<g transform='translate({F(random.NextDouble() * 60 - 30)} {F(random.NextDouble() * 60 - 30)}) rotate({random.Next(-20, 20)} {side / 2} {side / 2})'>");
                open++;
            }
            double x = random.NextDouble() * (side - 120), y = random.NextDouble() * (side - 120), w = 20 + random.NextDouble() * 80;
            string fill = random.Next(4) switch
            {
                0 => $"url(#g{random.Next(12)})",
                1 => "none",
                _ => $"rgb({random.Next(256)},{random.Next(256)},{random.Next(256)})",
            };
            string opacity = random.Next(20) == 0 ? $" fill-opacity='{F(0.3 + random.NextDouble() * 0.5)}'" : "";
            string dash = random.Next(4) == 0 ? $" stroke-dasharray='{random.Next(3, 12)} {random.Next(2, 8)}'" : "";
            string stroke = $" stroke='rgb({random.Next(128)},{random.Next(128)},{random.Next(128)})' stroke-width='{F(1 + random.NextDouble() * 6)}'" +
                            $" stroke-linejoin='{joins[i % 3]}' stroke-linecap='{caps[i / 3 % 3]}'{dash}";
            string d = $"M{F(x)} {F(y)} C{F(x + w * 0.3)} {F(y - w * 0.4)} {F(x + w * 0.7)} {F(y - w * 0.4)} {F(x + w)} {F(y)} " +
                       $"S{F(x + w * 1.2)} {F(y + w * 0.5)} {F(x + w * 0.8)} {F(y + w * 0.6)} " +
                       $"Q{F(x + w * 0.5)} {F(y + w)} {F(x + w * 0.2)} {F(y + w * 0.7)} " +
                       $"A{F(w * 0.3)} {F(w * 0.2)} {random.Next(90)} 0 1 {F(x)} {F(y + w * 0.3)}" + (random.Next(3) == 0 ? "" : " Z");
            text.Append($"<path d='{d}' fill='{fill}'{opacity}{stroke}/>");
        }
        while (open-- > 0) text.Append("</g>");
        return text.Append("</svg>").ToString();
    }
}
