/*
 * Throws thousands of damaged inputs at the SVG path, transform, style sheet and whole-document
 * parsers and checks how they fail. The attribute and style tests hand a set of seed strings to
 * Fuzz, which damages one with Mutate per round and runs the parser on it; the document test has
 * its own loop over gallery files and uses MutateDocument. Each test builds its random generator
 * from a fixed number, so a failing input comes up again on the next run. Debug.logHandler is
 * shared by the process, so tests that replace it put the previous handler back in a finally
 * block.
 */
using System.Text;
using Engine;
using Engine.Testing;
using PimoVectorGraphics;
using Random = System.Random;

namespace Pimo.Tests.Svg;

/// <summary>
/// Mutated inputs for the attribute and style parsers: each must return or fail with one of its own error kinds,
/// never crash with another exception or hang.
/// </summary>
[Collection(EngineCollection.Name)]
public class ParserFuzzTests
{
    private const int Iterations = 4000;

    /// <summary>
    /// Well-formed starting points, so that a few edits land deep inside the parser instead of
    /// failing at the first character. They include tightly packed numbers such as ".5.5-1e2-3E-1",
    /// which reads as four values, and an arc with a zero radius.
    /// </summary>
    private static readonly string[] PathSeeds =
    {
        "M10 10 L20 20 H30 V40 Z", "m0 0 c1 2 3 4 5 6 s1 1 2 2 q3 3 4 4 t5 5 a5 5 30 1 0 10 10 z",
        "M0,0 l.5.5-1e2-3E-1", "M 1 1 A 0 5 0 0 1 3 3 Q1 1 1 1 T 9 9",
    };

    private static readonly string[] TransformSeeds =
    {
        "translate(10) scale(2)", "matrix(1 2 3 4 5 6) rotate(45 1 1)", "skewX(30),skewY(-10) scale(1,2)",
    };

    private static readonly string[] CssSeeds =
    {
        ".a { fill: red; stroke: url(#g) } #b{opacity:.5} /* c */ g path, rect { fill: rgb(1, 2, 3) }",
        "<!-- x --> * { stroke-width : 2px ; } a:hover { fill : blue }",
    };

    private const string Alphabet = "MmLlHhVvCcSsQqTtAaZz0123456789.-+eE ,\t\n()#%;:{}/*<!->urlbdxyz";

    /// <summary>
    /// Applies one to five edits, each an insertion, a deletion, a replacement or the removal of a
    /// whole range. The result may be empty, which is a valid input for the parsers under test.
    /// </summary>
    private static string Mutate(Random random, string seed)
    {
        var text = new StringBuilder(seed);
        int edits = random.Next(1, 6);
        for (int i = 0; i < edits; i++)
        {
            // The + 1 lets an insertion land after the last character, and still gives position 0
            // once earlier edits have emptied the text.
            int at = random.Next(text.Length + 1);
            switch (random.Next(4))
            {
                case 0:
                    text.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 1 when at < text.Length:
                    text.Remove(at, 1);
                    break;
                case 2 when at < text.Length:
                    text[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                default:
                    // Cuts the range from at up to, but not including, cut. Cases 1 and 2 also end
                    // up here when at equals the length; then cut equals at and nothing is
                    // removed.
                    int cut = random.Next(at, text.Length + 1);
                    text.Remove(at, cut - at);
                    break;
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Any exception whose type is not listed in allowed fails the test with the input that caused
    /// it. With no types listed, the parser must not throw at all.
    /// </summary>
    private static void Fuzz(string[] seeds, int seed, Action<string> parse, params Type[] allowed)
    {
        var random = new Random(seed);
        for (int i = 0; i < Iterations; i++)
        {
            string input = Mutate(random, seeds[random.Next(seeds.Length)]);
            var error = Record.Exception(() => parse(input));
            // Compares exact types, so an exception derived from an allowed one still fails.
            if (error != null && !allowed.Contains(error.GetType()))
                Assert.Fail($"'{input}' threw {error.GetType().Name}: {error.Message}");
        }
    }

    [Fact]
    public void Path_data() =>
        Fuzz(PathSeeds, 11, s => SVGAttribParser.ParsePath(s), typeof(SVGFormatException));

    [Fact]
    public void Transform_lists() =>
        Fuzz(TransformSeeds, 12, s => SVGAttribParser.ParseTransform(s), typeof(SVGFormatException));

    [Fact]
    public void Style_sheets_and_inline_styles_never_throw()
    {
        var quiet = new QuietLog();
        var previous = Debug.logHandler;
        Debug.logHandler = quiet;
        try
        {
            Fuzz(CssSeeds, 13, s =>
            {
                SVGStyleSheetUtils.Parse(s);
                SVGStyleSheetUtils.ParseInline(s);
            });
        }
        finally
        {
            Debug.logHandler = previous;
        }
        // Shows that damaged style sheets are reported through the log, and that the replacement
        // handler was the one receiving the messages.
        Assert.True(quiet.Count > 0);
    }

    [Fact]
    public void Whole_documents_fail_only_with_format_errors()
    {
        // Read once and reused for all rounds. At least one gallery file is needed, since picking
        // from an empty array throws outside Record.Exception.
        var files = Directory.GetFiles(GalleryTests.GalleryDirectory(), "*.svg").Select(File.ReadAllText).ToArray();
        var previous = Debug.logHandler;
        Debug.logHandler = new QuietLog();
        try
        {
            var random = new Random(14);
            for (int i = 0; i < 1500; i++)
            {
                string text = MutateDocument(random, files[random.Next(files.Length)]);
                var error = Record.Exception(() =>
                    SVGParser.ImportSVG(new StringReader(text), ViewportOptions.PreserveViewport, 90f, 1f, 100, 100));
                if (error != null && error is not SVGFormatException)
                    Assert.Fail($"threw {error.GetType().Name}: {error.Message}\n{error.StackTrace}\n{text}");
            }
        }
        finally
        {
            Debug.logHandler = previous;
        }
    }

    private const string DocumentAlphabet = "0123456789.-e ,#%()url;:MLCZz\"'<>/=xy";

    /// <summary>
    /// Applies one to three edits and needs a non-empty text before each, because it indexes the
    /// drawn position. An edit removes at most 7 characters, so a seed of 15 or more cannot run out
    /// before the third.
    /// </summary>
    private static string MutateDocument(Random random, string seed)
    {
        var text = new StringBuilder(seed);
        int edits = random.Next(1, 4);
        for (int i = 0; i < edits; i++)
        {
            int at = random.Next(text.Length);
            // Min stops the cut at the end of the text: at position 97 of 100, a drawn length of 7
            // removes 3.
            if (random.Next(2) == 0) text[at] = DocumentAlphabet[random.Next(DocumentAlphabet.Length)];
            else text.Remove(at, Math.Min(random.Next(1, 8), text.Length - at));
        }
        return text.ToString();
    }

    /// <summary>
    /// Counts messages and drops them, keeping thousands of expected parser complaints out of the
    /// test output.
    /// </summary>
    private sealed class QuietLog : ILogHandler
    {
        public int Count;

        public void LogFormat(LogType logType, object? context, string format, params object?[] args) => Count++;

        public void LogException(Exception exception, object? context) => Count++;
    }
}
