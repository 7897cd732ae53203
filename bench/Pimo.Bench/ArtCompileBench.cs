using System.Diagnostics;
using System.Globalization;
using System.Text;
using PimoVectorGraphics;

namespace Pimo.Bench;

/// <summary>
/// The whole art compile (import, tessellation, flattening, the image) of a generated document of many paths:
/// curves, arcs, every join and cap, dashes, a dozen gradients, some translucent paint and nested groups, made
/// from a seed, on a page that grows with the number of paths (so they overlap alike at every size). Each size is compiled three times and the median reported, with the time per path, so that growth
/// beyond n log n shows; every image is checked for vertices and triangles, and a refusal (more vertices than an image holds) is
/// timed like a compile and shown with its message.
/// </summary>
public sealed class ArtCompileBench : IBenchmark
{
    public string Name => "art-compile";
    public string Description => "whole art compile of a generated document of 75 to 1,200 paths (curves, arcs, joins, caps, dashes, gradients, groups)";

    private static readonly TessellationOptions Options = new()
    {
        StepDistance = 1000f,
        MaxCordDeviation = 0.25f,
        MaxTanAngleDeviation = 0.05f,
        SamplingStepSize = 0.01f,
    };

    public void Run(string[] args)
    {
        int seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 14;
        // --fixed-page keeps the page at 1,000 units, so that more paths pile up deeper.
        s_fixedPage = args.Contains("--fixed-page");
        Console.WriteLine($"art compile of a generated document (seed {seed}, {(s_fixedPage ? "page fixed at 1,000" : "page growing with the paths")}); medians of 3");
        Console.WriteLine($"{"paths",6} {"ms",10} {"µs/path",10} {"vertices",9} {"triangles",10}");
        VectorArt.Import(Generate(75, seed), 90f, 1f, Options, 64); // warm-up
        foreach (int paths in new[] { 75, 150, 300, 600, 1200 })
        {
            var text = Generate(paths, seed);
            var times = new List<double>();
            VectorImage? image = null;
            string? refused = null;
            for (int round = 0; round < 3; round++)
            {
                var watch = Stopwatch.StartNew();
                try
                {
                    image = VectorArt.Import(text, 90f, 1f, Options, 64);
                }
                catch (VectorImageTooLargeException e)
                {
                    // Refusing is part of the compile: the time to the refusal counts.
                    refused = e.Message;
                }
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            double ms = times.Order().ElementAt(1);
            if (refused != null)
            {
                Console.WriteLine($"{paths,6} {ms,10:0.0} {ms * 1000 / paths,10:0.0}  refused: {refused}");
                continue;
            }
            int vertices = image!.vertices.Length, triangles = image.indices.Length / 3;
            if (vertices == 0 || triangles == 0) throw new InvalidOperationException($"{paths} paths compiled to an empty image.");
            Console.WriteLine($"{paths,6} {ms,10:0.0} {ms * 1000 / paths,10:0.0} {vertices,9} {triangles,10}");
        }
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
