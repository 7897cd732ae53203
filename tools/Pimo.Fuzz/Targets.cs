/*
 * Defines what a fuzz target is and lists the targets: text, picture and sound parsers, each
 * paired with sample inputs, a Run delegate and the exceptions it may raise. Targets.All builds
 * the list from the repository's assets and appends those of ImageTargets and ReaderTargets. Run
 * takes raw bytes, which Text turns into a string where a parser wants one. Seeds come from files,
 * from the program's own writers or from bytes laid out by hand, and are reached through
 * FuzzTarget.Seeds. The Fixup delegates recompute PNG and Ogg checksums in place, so that changed
 * input still gets past those checks. IsDocumented separates an allowed exception from a fault.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Testing;
using Pimo.ContentTool;
using PimoVectorGraphics;
using Random = System.Random;

namespace Pimo.Fuzz;

/// <summary>One parser under test: its sample inputs, how to run one input, and the errors it is allowed to raise.</summary>
internal sealed class FuzzTarget
{
    public required string Name { get; init; }
    public required string Description { get; init; }
    private Lazy<byte[][]>? _seeds;

    /// <summary>The sample inputs, made on first use (a child only makes those of its own parser).</summary>
    public required Func<byte[][]> SeedSource
    {
        // Setting the property only wraps the delegate; it runs when Seeds is first read, and the
        // result is kept for later reads.
        init => _seeds = new Lazy<byte[][]>(value);
    }

    /// <summary>
    /// SeedSource is required, so an object initialiser has always filled _seeds by the time this
    /// is read. Each read hands out the same arrays, and the checksum fixups write in place, so
    /// whoever changes an input must work on a copy or the sample itself changes.
    /// </summary>
    public byte[][] Seeds => _seeds!.Value;
    public required Action<byte[]> Run { get; init; }

    /// <summary>The exception types the parser documents for bad input; anything else is a fault.</summary>
    public required Type[] Documented { get; init; }

    /// <summary>
    /// Marks formats that are not text, such as pictures and sounds. Run receives bytes either way.
    /// </summary>
    public bool Binary { get; init; }

    /// <summary>False runs the samples as they are, in turn.</summary>
    public bool Mutate { get; init; } = true;
    /// <summary>
    /// The default mixes the punctuation of markup and JSON with digits, a few letters and path
    /// commands. Targets with a narrower grammar (path, transform, css) replace it, so that fewer
    /// inputs fail on their first character.
    /// </summary>
    public string Alphabet { get; init; } = "<>/=\"' #%().,;:-+e0123456789abcdefgxyzMLCZ{}[]\\u";
    public string[] Tokens { get; init; } = [];

    /// <summary>Mends what the format checks first (checksums), so that mutations reach the code behind the check.</summary>
    public Func<byte[], Random, byte[]>? Fixup { get; init; }

    /// <summary>Inputs of one batch run in one child process; slow parsers get smaller batches.</summary>
    public int BatchSize { get; init; } = 20_000;

    /// <summary>
    /// Derived exception types count as documented too, so listing a broad base type would hide
    /// real faults. With an empty Documented list the result is false for any exception, which is
    /// how a target states that its parser must not throw.
    /// </summary>
    public bool IsDocumented(Exception e) => Documented.Any(t => t.IsInstanceOfType(e));
}

internal static partial class Targets
{
    /// <summary>
    /// Fragments for the two targets that read whole SVG texts. Some are unbalanced or
    /// self-referring, such as a "use" that points at "#a" and can land inside the element with
    /// that id. Others strain the arithmetic: a radius of 1e30 fits in a float, but its square,
    /// 1e60, does not. The list of points holds five numbers, so its last pair is incomplete.
    /// </summary>
    private static readonly string[] SvgTokens =
    [
        "<g>", "</g>", "<g><g><g><g>", "</svg>", "<use href=\"#a\"/>", "<use xlink:href=\"#a\"/>", " id=\"a\"",
        "<symbol id=\"a\">", "</symbol>", "<defs>", "</defs>", "<pattern id=\"p\" width=\"1\" height=\"1\">",
        "</pattern>", " fill=\"url(#p)\"", " fill=\"url(#a)\"", " stroke=\"url(#g)\"", "<linearGradient id=\"g\">",
        "<stop offset=\"50%\" stop-color=\"red\"/>", " width=\"1e9\"", " height=\"1e11\"", " r=\"1e30\"",
        " transform=\"scale(1e20)\"", " transform=\"rotate(\"", " opacity=\"50%\"", " fill=\"rgb(999,0,0)\"",
        " fill=\"#\"", " d=\"M.\"", " d=\"M0 0 L1e38 1e38 Z\"", " stroke-dasharray=\"0.001\"", " stroke-width=\"1e9\"",
        " clip-path=\"url(#a)\"", " mask=\"url(#a)\"", "<clipPath id=\"c\">", "</clipPath>", "&#xD800;", "&#0;",
        " x=\"5em\"", " style=\"fill:red;stroke:blue\"", "<style>rect{fill:red}</style>", "<![CDATA[", "]]>",
        " viewBox=\"0 0 0 0\"", " viewBox=\"0 0 1e-30 1\"", " preserveAspectRatio=\"none\"", " patternUnits=\"userSpaceOnUse\"",
        " gradientUnits=\"userSpaceOnUse\"", " points=\"0 0 1 1 2\"", " stroke-miterlimit=\"0\"",
    ];

    /// <summary>
    /// Shared by the JSON targets, so the keys come from several formats and a mutated mesh may
    /// receive a material's key. The numbers sit just outside common ranges: 2147483648 is one
    /// above the largest int, -2147483649 one below the smallest, and 1e400 is beyond a double. The
    /// lone surrogate escapes, the unfinished string and the unclosed nesting exercise the reader's
    /// error paths.
    /// </summary>
    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", ",", ":", "\"\\ud800\"", "\"\\udfff\"", "\"\\u0000\"", "null", "true", "false", "1e400",
        "-1e400", "NaN", "\"guid\"", "\"type\"", "\"fields\"", "\"objects\"", "\"svg\"", "\"dpi\"", "\"stepDistance\"",
        "\"vertices\"", "\"triangles\"", "\"subMeshes\"", "\"colors\"", "\"shader\"", "\"properties\"", "\"entries\"",
        "\"version\"", "\"value\"", "\"int\"", "\"float\"", "\"string\"", "/* c */", "// c\n", "\"\\", "\uFEFF",
        "[[[[[[[[[[[[[[[[", "{\"a\":{\"a\":{\"a\":", "2147483648", "-2147483649", "0.0", "-0", "1e-400",
    ];

    /// <summary>
    /// Expects the root folder of the repository. A missing asset folder is no error here: Files
    /// yields nothing for it, and the targets that rely on it alone are left with no samples.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All(string repo)
    {
        string assets = Path.Combine(repo, "assets");
        string gallery = Path.Combine(repo, "tests", "Pimo.Tests", "SvgGallery");
        // Read as soon as All is called, whichever target is run afterwards, because several
        // targets share these arrays. The seed delegates of the other targets wait until their
        // Seeds are needed.
        byte[][] svgs = Files(assets, "*.svg").Concat(Files(gallery, "*.svg")).ToArray();
        byte[][] scenes = Files(assets, "*.scene").Concat(Files(assets, "*.template")).Concat(Files(assets, "*.asset")).ToArray();
        byte[][] metas = Files(assets, "*.meta").ToArray();

        var svgFormat = new[] { typeof(SVGFormatException) };
        return
        [
            new()
            {
                Name = "svg-import", Description = "SVG text to a vector scene", SeedSource = () => svgs, Tokens = SvgTokens,
                BatchSize = 2_000,
                Run = b => SVGParser.ImportSVG(new StringReader(Text(b)), ViewportOptions.PreserveViewport, 90f, 1f, 100, 100),
                // Lengths in "em" and "ex" are reported as not implemented.
                Documented = [typeof(SVGFormatException), typeof(NotImplementedException)],
            },
            new()
            {
                Name = "svg-compile", Description = "SVG text to a stored vector image, as the content build does",
                SeedSource = () => svgs, Tokens = SvgTokens, BatchSize = 200,
                Run = b => ArtCompiler.Compile(Text(b), new ArtSettings()),
                Documented = [typeof(ArtCompileException)],
            },
            new()
            {
                Name = "path", Description = "SVG path data", SeedSource = () => PathSeeds(svgs), Documented = svgFormat,
                Alphabet = "MmLlHhVvCcSsQqTtAaZz0123456789.-+eE ,\t\n", BatchSize = 100_000,
                Run = b => SVGAttribParser.ParsePath(Text(b)),
            },
            new()
            {
                Name = "transform", Description = "SVG transform lists", Documented = svgFormat, BatchSize = 100_000,
                SeedSource = () => Utf8("translate(10) scale(2)", "matrix(1 2 3 4 5 6) rotate(45 1 1)", "skewX(30),skewY(-10) scale(1,2)",
                    "rotate(90)", "translate(-5.5e2,3)"),
                Alphabet = "0123456789.-+eE ,()matrixlscaeroudkwXY",
                Run = b => SVGAttribParser.ParseTransform(Text(b)),
            },
            new()
            {
                Name = "css", Description = "SVG style sheets and inline styles", Documented = [], BatchSize = 100_000,
                SeedSource = () => Utf8(".a { fill: red; stroke: url(#g) } #b{opacity:.5} /* c */ g path, rect { fill: rgb(1, 2, 3) }",
                    "<!-- x --> * { stroke-width : 2px ; } a:hover { fill : blue }", "fill:red;stroke:none; opacity : 0.5"),
                Alphabet = "{}:;.,#*>+~/!<-\"' abcdefgrx0123456789()",
                Run = b =>
                {
                    // The same text goes through both readers, since the samples hold whole sheets
                    // as well as bare declarations. Nothing is documented for this target, so an
                    // exception from either call is a fault.
                    SVGStyleSheetUtils.Parse(Text(b));
                    SVGStyleSheetUtils.ParseInline(Text(b));
                },
            },
            new()
            {
                Name = "scene", Description = "scene, template and settings documents", SeedSource = () => scenes, Tokens = JsonTokens,
                Documented = [typeof(SceneDataException)],
                Run = b => SceneDocument.Parse(Text(b), "fuzz.scene"),
            },
            new()
            {
                Name = "settings", Description = "settings assets loaded into their objects", SeedSource = () => SettingsSeeds(assets),
                Tokens = JsonTokens, Documented = [typeof(SceneDataException)], BatchSize = 50_000,
                Run = b => EngineObject.DestroyImmediate(ParserEntries.LoadSettingsAsset(DataJson.Parse(Text(b), "fuzz.asset"), "fuzz.asset", "fuzz")),
            },
            new()
            {
                Name = "mesh", Description = "mesh files", SeedSource = () => Files(assets, "*.mesh").ToArray(), Tokens = JsonTokens,
                Documented = [typeof(SceneDataException)],
                Run = b => EngineObject.DestroyImmediate(RenderingAssets.ParseMesh(Text(b), "fuzz.mesh", "fuzz")),
            },
            new()
            {
                Name = "material", Description = "material files", SeedSource = () => Files(assets, "*.material").ToArray(),
                Tokens = JsonTokens, Documented = [typeof(SceneDataException)],
                Run = b => EngineObject.DestroyImmediate(RenderingAssets.ParseMaterial(Text(b), "fuzz.material", "fuzz")),
            },
            new()
            {
                Name = "meta", Description = ".meta sidecars: GUID, art import settings, picture import settings",
                SeedSource = () => metas.Concat(Utf8("{ \"guid\": \"0123456789abcdef0123456789abcdef\", \"svg\": { \"dpi\": 90, \"pixelsPerUnit\": 1, " +
                    "\"stepDistance\": 1000, \"maxCordDeviation\": 0.25, \"maxTanAngleDeviation\": 0.05, \"samplingStepSize\": 0.01, " +
                    "\"gradientResolution\": 64 } }", "{ \"guid\": \"0123456789abcdef0123456789abcdef\", \"filterMode\": \"Point\", " +
                    "\"wrapMode\": \"Repeat\", \"pixelsPerUnit\": 50, \"pivot\": [0.5, 0] }")).ToArray(),
                Tokens = JsonTokens, Documented = [typeof(SceneDataException)],
                Run = b =>
                {
                    // Three readers take the same text in turn, as each looks at a different part
                    // of a sidecar. An exception from one ends the run, so a later reader only
                    // sees text that the earlier ones accepted. The two handwritten samples give
                    // the art and the picture settings something to read even if no sidecar in the
                    // tree has them.
                    string text = Text(b);
                    ContentBuilder.ReadMeta(text, "fuzz.meta");
                    ArtSettings.FromMeta(text, "fuzz.meta");
                    ParserEntries.ReadPictureImportSettings(text, "fuzz.meta");
                },
            },
            new()
            {
                Name = "sound-recipe", Description = "sound recipes (.sound.json) built into clips, as the content build does",
                SeedSource = () => Files(assets, "*.sound.json").ToArray(), Tokens = JsonTokens, BatchSize = 2_000,
                Documented = [typeof(Pimo.ContentTool.Sound.RecipeException)],
                Run = b => Pimo.ContentTool.Sound.SoundCompiler.Compile(Text(b)),
            },
            new()
            {
                Name = "bundle-manifest", Description = "asset bundle manifests",
                SeedSource = () => Utf8(new Engine.AssetBundleManifest("pimoapp-sounds", Engine.Hash128.Parse("0123456789abcdef0123456789abcdef"),
                    [new("Assets/PimoApp/_Resources_/Sounds/Tap.wav", "assets/0.wav"), new("Assets/PimoApp/_Resources_/Sounds/Tap.wav.meta", "assets/0.meta")],
                    [new("Assets/PimoApp/_Scenes_/Main.scene", "scenes/0.scene")], 123456789, 4096).ToJson()), Tokens = JsonTokens,
                Documented = [typeof(InvalidDataException)],
                Run = b => Engine.AssetBundleManifest.Parse(Text(b)),
            },
            new()
            {
                Name = "prefs", Description = "the preference file", SeedSource = () => PrefsSeeds(), Tokens = JsonTokens,
                Documented = [typeof(System.Text.Json.JsonException)],
                Run = b => ParserEntries.ReadPreferences(b),
            },
            new()
            {
                Name = "png", Description = "PNG pictures (decoder and texture load)", Binary = true, SeedSource = () => PngSeeds(repo),
                Fixup = FixPngChecksums, Documented = [typeof(InvalidDataException)], BatchSize = 10_000,
                Run = b =>
                {
                    PngCodec.Decode(b);
                },
            },
            new()
            {
                Name = "texture", Description = "Texture2D.LoadImage, which reports failure and never throws", Binary = true,
                SeedSource = () => PngSeeds(repo), Fixup = FixPngChecksums, Documented = [], BatchSize = 10_000,
                Run = b =>
                {
                    // Each input gets its own texture, destroyed at once, because one process runs
                    // up to 10,000 inputs and would otherwise pile them up.
                    var texture = new Texture2D(1, 1);
                    texture.LoadImage(b);
                    EngineObject.DestroyImmediate(texture);
                },
            },
            new()
            {
                // Proves the runner itself: the first inputs of a run fault in each way the runner must catch.
                Name = "selftest", Description = "the runner's own check: one other exception, hang, memory blow-up and crash",
                SeedSource = () => Utf8("ok", "documented", "other", "hang", "memory", "crash"), Mutate = false,
                Documented = [typeof(FormatException)], BatchSize = 50,
                Run = b => SelfTest(Text(b)),
            },
            new()
            {
                Name = "wav", Description = "WAV sounds", Binary = true, SeedSource = () => WavSeeds(),
                Documented = [typeof(InvalidDataException)], Run = b => ParserEntries.DecodeWav(b),
            },
            new()
            {
                Name = "ogg", Description = "Ogg Vorbis stream headers", Binary = true, SeedSource = () => OggSeeds(), Fixup = FixOggChecksums,
                Documented = [typeof(InvalidDataException)], Run = b => ParserEntries.ReadOggVorbis(b),
            },
            .. ImageTargets(),
            .. ReaderTargets.All(repo),
        ];
    }

    /// <summary>
    /// Each sample word triggers one outcome. "ok" matches no case and returns normally;
    /// "documented" throws the type the target lists, while "other" throws one it does not. The
    /// words must arrive unchanged to match, which is why the target turns mutation off.
    /// </summary>
    private static void SelfTest(string kind)
    {
        switch (kind)
        {
            case "documented": throw new FormatException("documented");
            case "other": throw new InvalidCastException("undocumented");
            case "hang": while (true) Thread.Sleep(100);
            case "memory":
                {
                    // The list keeps each 64 MiB block reachable, so the garbage collector cannot
                    // free any and memory grows until a limit stops the process.
                    var hoard = new List<byte[]>();
                    while (true) hoard.Add(new byte[64 << 20]);
                }
            // Starts at 5, the length of "crash", and overflows the stack. .NET cannot catch that,
            // so the whole process dies, unlike with the thrown cases.
            case "crash": Recurse(kind.Length); break;
        }
    }

    /// <summary>
    /// The addition after the call keeps each frame alive, so this cannot become a loop. The end
    /// value lies some two billion calls away, and the stack runs out long before it.
    /// </summary>
    private static int Recurse(int n) => n == int.MinValue ? 0 : Recurse(n + 1) + 1;

    /// <summary>
    /// Invalid UTF-8 does not throw: bad sequences become U+FFFD, so any mutated input still
    /// reaches the parser as a string. A leading byte order mark stays in the text.
    /// </summary>
    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    private static byte[][] Utf8(params string[] texts) => texts.Select(Encoding.UTF8.GetBytes).ToArray();

    /// <summary>
    /// Ordinal order makes the sample order independent of the file system and the culture. File
    /// contents are read only as the sequence is enumerated, so callers turn it into an array or
    /// list.
    /// </summary>
    private static IEnumerable<byte[]> Files(string folder, string pattern) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(File.ReadAllBytes)
            : [];

    private static byte[][] PathSeeds(byte[][] svgs)
    {
        // The first two samples cover the absolute and relative commands, the third the compact
        // number forms: "l.5.5-1e2-3E-1" holds four numbers, .5, .5, -100 and -0.3, with no
        // separators. The pattern below wants white space before the d, so id="a" is not taken for
        // path data.
        var seeds = new List<string> { "M10 10 L20 20 H30 V40 Z", "m0 0 c1 2 3 4 5 6 s1 1 2 2 q3 3 4 4 t5 5 a5 5 30 1 0 10 10 z", "M0,0 l.5.5-1e2-3E-1" };
        foreach (var svg in svgs)
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(Text(svg), "\\sd=\"([^\"]*)\""))
                seeds.Add(m.Groups[1].Value);
        return Utf8(seeds.Distinct().ToArray());
    }

    /// <summary>The settings assets of the tree, and the maps the content build makes of it, which have fields.</summary>
    private static byte[][] SettingsSeeds(string assets)
    {
        // The map types live in the app's library; touching them loads it into the type registry.
        _ = typeof(PimoCore.Resources.ResourceMap);
        // Planned files that carry no text are skipped, because the target parses its input as
        // text.
        var plan = ContentBuilder.Plan(assets);
        return Files(assets, "*.asset").Concat(plan.Files.Where(f => f.Text != null).Select(f => Encoding.UTF8.GetBytes(f.Text!))).ToArray();
    }

    /// <summary>
    /// Made with the program's own writer, so the samples have the form the reader expects. They
    /// cover an integer, a float, a string, NaN and the largest int, then a single entry and an
    /// empty set.
    /// </summary>
    private static byte[][] PrefsSeeds()
    {
        var values = new Dictionary<string, object> { ["music"] = 1, ["volume"] = 0.5f, ["name"] = "Sam", ["odd"] = float.NaN, ["big"] = int.MaxValue };
        var one = new Dictionary<string, object> { ["lang"] = "fr" };
        return [ParserEntries.WritePreferences(values), ParserEntries.WritePreferences(one), ParserEntries.WritePreferences(new Dictionary<string, object>())];
    }

    private static byte[][] PngSeeds(string repo)
    {
        var seeds = Files(Path.Combine(repo, "assets"), "*.png").ToList();
        // These 64 bytes serve both pictures below, as 4 by 4 and 16 by 1 pixels each need 64 at
        // four bytes a pixel. They also guarantee samples when the assets hold no PNG files.
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        seeds.Add(PngCodec.Encode(pixels, 4, 4));
        seeds.Add(PngCodec.Encode(pixels, 16, 1));
        return seeds.ToArray();
    }

    /// <summary>Rewrites every whole chunk's checksum, so the decoder reads on past it.</summary>
    private static byte[] FixPngChecksums(byte[] png, Random random)
    {
        // Skips the 8-byte signature, which is neither checked nor mended. A chunk is a 4-byte
        // length, a 4-byte type, the data and a 4-byte checksum, hence 12 bytes besides the data.
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            // Held as a long because a mutated length can be as large as 4294967295, which would
            // overflow the sum below as an int. Once the chunk is known to fit in the array, the
            // casts to int lose nothing.
            long length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            if (pos + 12L + length > png.Length) break;
            // The checksum covers type and data but not the length. For a header chunk at 8 with
            // 13 data bytes it spans bytes 12 to 28, is stored at 29, and the next chunk starts at
            // 33.
            uint crc = PngCrc(png.AsSpan(pos + 4, 4 + (int)length));
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(pos + 8 + (int)length), crc);
            pos += 12 + (int)length;
        }
        return png;
    }

    private static uint PngCrc(ReadOnlySpan<byte> data)
    {
        // CRC-32 with the lowest bit first: it starts with all bits set and is inverted at the
        // end. The Ogg checksum uses the same polynomial in the opposite bit order and without
        // either inversion, so the two loops cannot be merged as they stand.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static byte[][] WavSeeds()
    {
        // The parameter types set the width of the header fields: BinaryWriter emits a ushort as
        // two bytes and a uint as four, both little-endian. Widening one would shift all the
        // fields after it.
        static byte[] Wav(ushort format, ushort channels, uint rate, ushort bits, int frames)
        {
            int block = channels * bits / 8;
            var data = new byte[frames * block];
            for (int i = 0; i < data.Length; i++) data[i] = (byte)(i * 13);
            using var s = new MemoryStream();
            var w = new BinaryWriter(s);
            w.Write("RIFF"u8);
            // The RIFF size leaves out its own first 8 bytes: "WAVE", the format chunk's header
            // and 16 bytes, and the data chunk's header. With 64 data bytes it is 100, in a file
            // of 108.
            w.Write(4 + 8 + 16 + 8 + data.Length);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write(format);
            w.Write(channels);
            w.Write(rate);
            w.Write(rate * (uint)block);
            w.Write((ushort)block);
            w.Write(bits);
            w.Write("data"u8);
            w.Write(data.Length);
            w.Write(data);
            return s.ToArray();
        }
        // Format 1 is integer PCM and 3 is floating point. The samples cover 8, 16, 24 and 32
        // bits, and their data lengths (64, 32, 24 and 64) are even, so no padding byte is needed.
        return [Wav(1, 1, 44100, 16, 32), Wav(1, 2, 22050, 8, 16), Wav(1, 1, 8000, 24, 8), Wav(3, 2, 48000, 32, 8)];
    }

    private static byte[][] OggSeeds()
    {
        // Builds one page with its checksum, bytes 22 to 25, left at zero for FixOggChecksums to
        // fill. The segment count is stored in a single byte, so a body must stay below 65,025
        // bytes.
        static byte[] Page(byte type, long granule, uint sequence, byte[] body)
        {
            var segments = new List<byte>();
            int left = body.Length;
            // Splits the body into lengths of 255 plus a final shorter one, which marks the end of
            // the packet: 300 becomes 255 and 45. The last entry is added even when it is 0, so
            // 255 becomes 255 and 0.
            while (left >= 255) { segments.Add(255); left -= 255; }
            segments.Add((byte)left);
            var page = new byte[27 + segments.Count + body.Length];
            "OggS"u8.CopyTo(page);
            page[5] = type;
            BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(14), 7);
            BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(18), sequence);
            page[26] = (byte)segments.Count;
            segments.ToArray().CopyTo(page, 27);
            body.CopyTo(page, 27 + segments.Count);
            return page;
        }
        // A Vorbis identification header: packet type 1, the name, two channels at offset 11, the
        // sample rate at 12 and the framing bit at 29.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = 2;
        BinaryPrimitives.WriteUInt32LittleEndian(id.AsSpan(12), 44100);
        id[29] = 1;
        // Type 2 marks the first page of the stream and 4 the last. The 300-byte body gives the
        // last page two segments, so the samples include a packet longer than 255 bytes.
        var file = Page(2, 0, 0, id).Concat(Page(0, 0, 1, Encoding.ASCII.GetBytes("\x03vorbis-comments")))
            .Concat(Page(0, 4410, 2, new byte[40])).Concat(Page(4, 9000, 3, new byte[300])).ToArray();
        return [FixOggChecksums(file, new Random(0))];
    }

    private static byte[] FixOggChecksums(byte[] ogg, Random random)
    {
        int pos = 0;
        // Stops at the first place that does not start with "OggS" or is cut short, and leaves the
        // rest as it is.
        while (pos + 27 <= ogg.Length && ogg.AsSpan(pos, 4).SequenceEqual("OggS"u8))
        {
            int segments = ogg[pos + 26];
            if (pos + 27 + segments > ogg.Length) break;
            int body = 0;
            // The body length is the sum of the segment table. The first sample page has one entry
            // of 30, so it ends at 27 + 1 + 30 = 58.
            for (int i = 0; i < segments; i++) body += ogg[pos + 27 + i];
            int end = pos + 27 + segments + body;
            if (end > ogg.Length) break;
            // The checksum covers the whole page including its own field, which has to count as
            // zero. Without this step the old value would be mixed into the new one.
            ogg.AsSpan(pos + 22, 4).Clear();
            uint crc = 0;
            for (int i = pos; i < end; i++)
            {
                crc ^= (uint)ogg[i] << 24;
                for (int k = 0; k < 8; k++) crc = (crc & 0x80000000) != 0 ? (crc << 1) ^ 0x04C11DB7 : crc << 1;
            }
            BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(pos + 22), crc);
            pos = end;
        }
        return ogg;
    }
}
