/*
 * Compiles two generated SVG documents alone, then both at once on two threads, and expects
 * identical text each time. Document turns a seed into a repeatable drawing, and Compile takes it
 * through import, tessellation, flattening and meshing and writes out the result. One thread
 * pushes the LegacyTriangulator and the other keeps the default, so state leaking between threads
 * through a triangulator stack or a clip stack can show up as a changed string.
 */
using System.Globalization;
using System.Text;
using Engine;
using PimoPolygon;
using PimoPolygon.Meshes;
using PimoVectorGraphics;
using Random = System.Random;

namespace Pimo.Tests.Vector;

/// <summary>Imports on two threads at once: each keeps its own clip regions and triangulators.</summary>
public class ConcurrentTessellationTests
{
    private static readonly TessellationOptions Options = new()
    { StepDistance = 1000f, MaxCordDeviation = 0.05f, MaxTanAngleDeviation = 0.05f, SamplingStepSize = 0.01f };

    /// <summary>Many clipped groups, each clip region different, so a region left on a shared stack would cut the other document.</summary>
    private static string Document(int seed)
    {
        // The seed fixes the whole document, but only while the calls to random keep their number
        // and order.
        var random = new Random(seed);
        // The invariant culture keeps the decimal point, since a comma would change the meaning of
        // the SVG numbers.
        string F(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        var text = new StringBuilder("<svg xmlns='http://www.w3.org/2000/svg' width='400' height='400'><defs>");
        for (int c = 0; c < 6; c++)
            text.Append($"<clipPath id='c{c}'><circle cx='{F(random.NextDouble() * 400)}' cy='{F(random.NextDouble() * 400)}' r='{F(60 + random.NextDouble() * 100)}'/></clipPath>");
        text.Append("</defs>");
        for (int g = 0; g < 6; g++)
        {
            // Two different regions are nested in each group: with seed 1, group 5 uses c5 and c0,
            // and with seed 2 it uses c5 and c1.
            text.Append($"<g clip-path='url(#c{g})'><g clip-path='url(#c{(g + seed) % 6})'>");
            for (int i = 0; i < 5; i++)
            {
                double x = random.NextDouble() * 350, y = random.NextDouble() * 350;
                text.Append($"<path d='M{F(x)} {F(y)} q40 -60 80 0 t60 40 z' fill='rgb({random.Next(256)},{random.Next(256)},40)'" +
                            $" fill-opacity='{(i % 2 == 0 ? "1" : "0.6")}' stroke='navy' stroke-width='{F(1 + random.NextDouble() * 4)}'" +
                            $" stroke-dasharray='{random.Next(2, 9)} 3'/>");
            }
            text.Append("</g></g>");
        }
        return text.Append("</svg>").ToString();
    }

    /// <summary>Import, tessellation, flattening and a mesh of each piece, written out exactly.</summary>
    private static string Compile(string svg, bool earClipping)
    {
        // The push happens on the thread that compiles, and the finally block pops it even when a
        // step throws, so the next round starts from the same triangulator.
        if (earClipping) Triangulator.PushTriangulator(new LegacyTriangulator());
        try
        {
            var info = SVGParser.ImportSVG(new StringReader(svg), ViewportOptions.PreserveViewport, 90f, 1f);
            var geoms = Tessellator.TessellateScene(info.Scene, Options, info.NodeOpacity);
            VectorFlatten.FlattenGeometry(geoms);
            var text = new StringBuilder();
            foreach (var geom in geoms)
            {
                text.Append(geom.Color).Append(':');
                // The R format round-trips a float, so even a difference in the last bit changes
                // the text.
                foreach (var v in geom.Vertices!) text.Append(v.x.ToString("R", CultureInfo.InvariantCulture)).Append(',').Append(v.y.ToString("R", CultureInfo.InvariantCulture)).Append(' ');
                text.Append(string.Join(",", geom.Indices!)).Append(" | ");
                // This triangulates the flattened outline anew, and the result may be null.
                var mesh = Triangulator.CreateMesh(geom.PolygonList!);
                if (mesh != null) text.Append(string.Join(",", mesh.triangles));
                text.Append('\n');
            }
            return text.ToString();
        }
        finally
        {
            if (earClipping) Triangulator.PopTriangulator();
        }
    }

    [Fact]
    public void Two_threads_compile_what_each_compiles_alone()
    {
        string first = Document(1), second = Document(2);
        string firstAlone = Compile(first, earClipping: true), secondAlone = Compile(second, earClipping: false);
        // Guards the test itself: with equal outputs, one thread's result could pass for the
        // other's.
        Assert.NotEqual(firstAlone, secondAlone);
        Assert.Contains("|", firstAlone);

        const int Rounds = 6;
        var results = new string[2][];
        // Holds both threads until each is running, so that their work overlaps.
        using var start = new Barrier(2);
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            // The lambda needs its own copy, because t is one variable shared by all turns of the
            // loop.
            int which = t;
            results[which] = new string[Rounds];
            threads[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (int round = 0; round < Rounds; round++)
                    results[which][round] = which == 0 ? Compile(first, earClipping: true) : Compile(second, earClipping: false);
            });
            threads[t].Start();
        }
        // The time limit turns a deadlock into a failure, and joining makes sure the results are
        // written before they are read.
        foreach (var thread in threads) Assert.True(thread.Join(TimeSpan.FromMinutes(2)));

        Assert.All(results[0], r => Assert.Equal(firstAlone, r));
        Assert.All(results[1], r => Assert.Equal(secondAlone, r));
    }
}
