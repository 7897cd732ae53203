/*
 * Times SVG work in two ways and prints the results to the console. Run first loads whole sets of
 * documents as strings and hands each set to Report, which warms up the three passes (import,
 * import with tessellation, bare read) and then has Time average each one. Report prints the bare
 * read beside the two imports as the baseline of its ratios. Run then compiles the gallery and
 * asset files one by one through VectorArt.Import and prints a median and a vertex count for each.
 * Both directories are found from the path of the source at build time, so the checkout must still
 * be there when the benchmark runs.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Xml;
using PimoVectorGraphics;

namespace Pimo.Bench;

/// <summary>
/// SVG import, and import followed by tessellation with the content build's settings, of the test gallery, of the
/// app's own art (every SVG under assets/) and of a generated document of many paths, each against a bare
/// pull-reader pass over the same text (reading every element and attribute), which no importer can beat.
/// </summary>
public sealed class SvgImportBench : IBenchmark
{
    public string Name => "svg-import";
    public string Description => "SVG import (and import + tessellation) of the gallery, the app's art and a 2,000-path document vs a bare XmlReader pass";

    // The content build's defaults for art without settings of its own.
    private static readonly TessellationOptions Options = new()
    {
        StepDistance = 1000f,
        MaxCordDeviation = 0.25f,
        MaxTanAngleDeviation = 0.05f,
        SamplingStepSize = 0.01f,
    };

    public void Run(string[] args)
    {
        // An absent or non-numeric first argument gives 200 rounds. The other counts derive from
        // this one, with minimums that keep a small value meaningful: 200 gives the generated
        // document 20 rounds, 50 gives it 10.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 200;
        // The texts are read into memory here, so no disk access falls inside the timed passes.
        var gallery = Directory.GetFiles(GalleryDirectory(), "*.svg").OrderBy(f => f, StringComparer.Ordinal)
            .Select(File.ReadAllText).ToArray();
        Report("gallery (" + gallery.Length + " files)", gallery, rounds);
        var art = Directory.GetFiles(AssetsDirectory(), "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal)
            .Select(File.ReadAllText).ToArray();
        if (art.Length > 0) Report("app's art (" + art.Length + " files)", art, rounds);
        Report("generated (2,000 paths, css, gradients)", new[] { Generated(2000) }, Math.Max(10, rounds / 10));

        // The whole compile of each file, as the content build runs it (import, tessellation, flattening, the
        // image), checked for an image with triangles; the median of several rounds per file.
        Console.WriteLine($"{"whole art compile, per file",-36} {"ms",9} {"vertices",9}");
        var files = Directory.GetFiles(GalleryDirectory(), "*.svg").Concat(Directory.GetFiles(AssetsDirectory(), "*.svg", SearchOption.AllDirectories))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            // Three untimed compiles come first, so first-call costs stay out of the samples.
            for (int i = 0; i < 3; i++) VectorArt.Import(text, 90f, 1f, Options, 64);
            var times = new List<double>();
            VectorImage image = null!;
            for (int i = 0; i < Math.Max(5, rounds / 10); i++)
            {
                var watch = Stopwatch.StartNew();
                image = VectorArt.Import(text, 90f, 1f, Options, 64);
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            // An empty result ends the whole benchmark with an exception; rows of earlier files
            // are already printed.
            if (image.vertices.Length == 0 || image.indices.Length == 0) throw new InvalidOperationException($"{file} compiled to an empty image.");
            // With 20 samples this takes the sorted element at index 10, the upper of the two
            // middle ones.
            Console.WriteLine($"{Path.GetFileName(file),-36} {times.Order().ElementAt(times.Count / 2),9:0.000} {image.vertices.Length,9}");
        }
    }

    private static void Report(string label, string[] documents, int rounds)
    {
        // Warm up past the JIT's first tiers, so the rounds time steady code.
        for (int i = 0; i < Math.Max(5, rounds / 4); i++)
        {
            Import(documents);
            BareRead(documents);
        }
        for (int i = 0; i < Math.Max(2, rounds / 20); i++) ImportAndTessellate(documents);
        double import = Time(() => Import(documents), rounds, out long importBytes);
        // Tessellation gets a tenth of the rounds, 20 for 200. The figures stay comparable because
        // Time returns a mean per round.
        double tessellated = Time(() => ImportAndTessellate(documents), Math.Max(3, rounds / 10), out long tessellatedBytes);
        double bare = Time(() => BareRead(documents), rounds, out long bareBytes);
        Console.WriteLine($"{label}: import {import:F3} ms ({importBytes / 1024.0:F0} KiB), import + tessellation {tessellated:F3} ms " +
                          $"({tessellatedBytes / 1024.0:F0} KiB), bare XmlReader {bare:F3} ms ({bareBytes / 1024.0:F0} KiB); " +
                          $"ratio {import / bare:F1}x import, {tessellated / bare:F1}x import + tessellation");
    }

    /// <summary>
    /// Returns the mean milliseconds of one call, which covers the whole document set, not one
    /// document. Rounds must be above zero because both results are divided by it. Only allocations
    /// of the calling thread are counted, and the integer division drops fractions of a byte.
    /// </summary>
    private static double Time(Action action, int rounds, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) action();
        watch.Stop();
        bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / rounds;
        return watch.Elapsed.TotalMilliseconds / rounds;
    }

    private static void Import(string[] documents)
    {
        foreach (var text in documents)
            SVGParser.ImportSVG(new StringReader(text), ViewportOptions.PreserveViewport, 90f, 1f, 100, 100);
    }

    private static int ImportAndTessellate(string[] documents)
    {
        int pieces = 0;
        foreach (var text in documents)
        {
            var info = SVGParser.ImportSVG(new StringReader(text), ViewportOptions.PreserveViewport, 90f, 1f, 100, 100);
            // The import repeats the arguments used in Import, so the gap between the two figures
            // is the cost of tessellation. A document without a root adds no pieces, though its
            // import is still timed.
            if (info.Scene.Root != null) pieces += Tessellator.TessellateScene(info.Scene, Options, info.NodeOpacity).Count;
        }
        return pieces;
    }

    /// <summary>
    /// Summing the value lengths makes the reader produce every attribute string: a stop with
    /// offset '0' and stop-color 'red' adds 1 + 3 = 4.
    /// </summary>
    private static int BareRead(string[] documents)
    {
        int count = 0;
        // Ignoring the DTD lets files with a DOCTYPE through, where the reader's default would
        // throw.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        foreach (var text in documents)
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                while (reader.MoveToNextAttribute()) count += reader.Value.Length;
            }
        }
        return count;
    }

    /// <summary>
    /// The fixed seed and the order of the draws (x, y, then angle) repeat the same document on
    /// each run, so changing either changes the workload.
    /// </summary>
    private static string Generated(int paths)
    {
        var random = new Random(7);
        var text = new StringBuilder("<svg xmlns='http://www.w3.org/2000/svg' width='1000' height='1000' viewBox='0 0 1000 1000'>");
        text.Append("<style>.a{fill:#c33;stroke:black;stroke-width:2} .b{fill:url(#g)}</style>");
        text.Append("<linearGradient id='g'><stop offset='0' stop-color='red'/><stop offset='1' stop-color='blue'/></linearGradient>");
        for (int i = 0; i < paths; i++)
        {
            // Whole numbers from 0 to 899, so their text holds no decimal separator in any
            // culture.
            float x = random.Next(900), y = random.Next(900);
            // Even paths take the flat fill with a stroke, odd ones the gradient: 1,000 of each
            // for 2,000 paths.
            text.Append($"<g transform='translate({x} {y}) rotate({random.Next(360)})'><path class='{(i % 2 == 0 ? "a" : "b")}' " +
                        $"d='M0 0 C10 -20 30 -20 40 0 S70 20 80 0 Q90 -10 100 0 L100 40 A20 20 0 0 1 60 40 Z'/></g>");
        }
        return text.Append("</svg>").ToString();
    }

    /// <summary>
    /// Call this without an argument: the compiler fills in the path of the calling source file,
    /// and two levels up from its folder is the repository root.
    /// </summary>
    private static string AssetsDirectory([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "assets");

    private static string GalleryDirectory([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "tests", "Pimo.Tests", "SvgGallery");
}
