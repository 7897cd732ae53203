/*
 * Checks the way of a sound from recipe text to WAV clip: parsing, synthesis, the build's clip
 * cache and the shipped clips. The first class measures rendered samples with small tools of its
 * own, such as counted zero crossings, an energy spectrum and a test of loop seams, so it needs no
 * stored reference audio. SoundContentTests sends recipes through ContentBuilder in a temporary
 * AssetTree. ShippedSoundTests compares each recipe in the repository with the clip packaged
 * beside the tests, so the content build must have run first.
 */
using System.Buffers.Binary;
using System.Numerics;
using Pimo.ContentTool;
using Pimo.ContentTool.Sound;

namespace Pimo.Tests.Tools;

public class SoundSynthesiserTests
{
    private const int Rate = SoundRecipe.SampleRate;

    /// <summary>The samples of a 16-bit mono WAV as written by the compiler, checking its header on the way.</summary>
    private static short[] ReadWav(byte[] wav)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The fixed offsets assume the plain 44-byte header: channels at 22, sample rate at 24,
        // bits per sample at 34, the data size in bytes at 40 and the samples from 44 on.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        var samples = new short[bytes / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i));
        return samples;
    }

    /// <summary>
    /// The pitch and envelope are pasted in as raw JSON, so a note name must come with its own
    /// quotes while a frequency is a bare number.
    /// </summary>
    private static string SineLayer(string pitch, double length, string envelope) =>
        $$"""{ "wave": "sine", "pitch": {{pitch}}, "length": {{length}}, "envelope": {{envelope}} }""";

    [Fact]
    public void A_440_hertz_sine_measures_440_hertz_at_its_length_and_peak()
    {
        byte[] wav = SoundCompiler.Compile($$"""
            { "peak": 0.5, "layers": [ {{SineLayer("\"A4\"", 1.0, """{ "attack": 0.01, "decay": 0, "sustain": 1, "release": 0.02 }""")}} ] }
            """);
        short[] samples = ReadWav(wav);
        // The length is the time the note is held and the release follows it: 1 s plus 0.02 s
        // gives 1.02 s of samples.
        Assert.Equal((int)Math.Round(1.02 * Rate), samples.Length);
        // Widening to int matters because Math.Abs throws on the lowest short, -32768.
        Assert.Equal(0.5, samples.Max(s => Math.Abs((int)s)) / 32767.0, 3);

        // Rising zero crossings over the steady half second in the middle.
        int crossings = 0;
        // From a quarter to three quarters of a second the level is steady. Half a second at 440
        // Hz holds 220 cycles, and the phase at the two edges can add or lose one.
        for (int i = Rate / 4; i < Rate * 3 / 4; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0) crossings++;
        }
        Assert.InRange(crossings, 219, 221);
    }

    [Fact]
    public void An_attack_reaches_its_peak_at_the_stated_time_and_starts_from_silence()
    {
        float[] samples = Synthesiser.Render(RecipeReader.Parse($$"""
            { "layers": [ {{SineLayer("200", 0.6, """{ "attack": 0.1, "decay": 0.3, "sustain": 0.3, "release": 0.1 }""")}} ] }
            """));
        // The loudest 5 ms stretch (one cycle of 200 Hz) is where the attack ends.
        int window = Rate / 200;
        // Finds the index of the cycle-long window with the highest peak. With an attack of 0.1 s
        // that is window 19 or 20, whose centres lie near 97.5 and 102.5 ms, both inside the range
        // below.
        int loudest = Enumerable.Range(0, samples.Length / window).MaxBy(w => samples.Skip(w * window).Take(window).Max(Math.Abs));
        Assert.InRange((loudest + 0.5) * window / Rate, 0.095, 0.106);
        Assert.True(Math.Abs(samples[0]) < 1e-6 && Math.Abs(samples[^1]) < 1e-3, "the voice must start and end at silence");
        // Half way up the attack the level is about half.
        double halfWay = samples.Skip(Rate / 20 - window / 2).Take(window).Max(Math.Abs) / samples.Max(Math.Abs);
        Assert.InRange(halfWay, 0.4, 0.6);
    }

    // No envelope may step from one sample to the next by more than its quickest allowed edge would: a step clicks.
    [Theory]
    [InlineData("""{ "attack": 0.01, "decay": 0, "sustain": 0.3, "release": 0.05 }""", 0.2)]
    [InlineData("""{ "attack": 0.2, "decay": 0.1, "sustain": 0.5, "release": 0.002 }""", 0.05)]
    [InlineData("""{ "attack": 0.002, "decay": 0.002, "sustain": 0, "release": 0.002 }""", 0.5)]
    [InlineData("""{ "points": [[0, 0], [0.002, 1], [0.1, 0.2], [0.102, 0]] }""", 0.1)]
    public void An_envelope_never_steps_so_fast_that_it_clicks(string envelope, double held)
    {
        // The envelope comes through the parser, as it would from a recipe. The second case is
        // held for 0.05 s, well inside its 0.2 s attack, so its release has to start from the
        // level reached so far and not from the peak.
        Envelope shape = RecipeReader.Parse($$"""{ "layers": [ {{SineLayer("440", held, envelope)}} ] }""").Layers[0].Voice.Envelope;
        // A straight edge over MinimumEdge seconds moves the level by 1 / (MinimumEdge * Rate) per
        // sample; the limit allows half as much again.
        double edge = 1.5 / (RecipeReader.MinimumEdge * Rate);
        double duration = shape.Duration(held);
        // Runs two samples past the end, so a drop from the last level to silence would be caught
        // too.
        for (int i = 0; i <= duration * Rate + 2; i++)
        {
            double step = Math.Abs(shape.At((i + 1.0) / Rate, held) - shape.At((double)i / Rate, held));
            Assert.True(step <= edge, $"the level steps by {step:F3} at {(double)i / Rate:F4} s");
        }
    }

    /// <summary>The share of a signal's energy between two frequencies, from its spectrum.</summary>
    private static double EnergyShare(float[] samples, double from, double to)
    {
        // 32768 samples, a power of two as Fft requires. The input must hold at least 2000 more,
        // because the first 2000 are skipped to leave out the attack.
        int n = 1 << 15;
        var spectrum = new Complex[n];
        for (int i = 0; i < n; i++) spectrum[i] = samples[i + 2000];
        Fft(spectrum);
        double band = 0, total = 0;
        // Bin 0 is the constant offset and is left out. The upper half of a real signal's spectrum
        // mirrors the lower, so half the bins are enough.
        for (int k = 1; k < n / 2; k++)
        {
            double energy = spectrum[k].Magnitude * spectrum[k].Magnitude;
            // Bin k stands for k * Rate / n Hz. The band includes its lower limit but not its
            // upper one.
            double frequency = (double)k * Rate / n;
            total += energy;
            if (frequency >= from && frequency < to) band += energy;
        }
        return band / total;
    }

    /// <summary>
    /// Transforms the array in place with the iterative radix-2 method, so the length must be a
    /// power of two and the input is lost. The result is not scaled, which does not matter to
    /// EnergyShare because it takes a ratio.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the elements in bit-reversed order. j counts in reverse, carrying from the top bit
        // down: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6. Swapping only when i < j keeps a pair
        // from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins transforms of half the length into transforms of the full length, doubling until
        // one covers the whole array.
        for (int length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                Complex w = 1;
                for (int k = 0; k < length / 2; k++)
                {
                    // Both values are read before either slot is overwritten, since the results go
                    // back into the same two places.
                    Complex u = a[i + k], v = a[i + k + length / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + length / 2] = u - v;
                    w *= step;
                }
            }
        }
    }

    /// <summary>
    /// The filter is a raw piece of JSON put before the envelope, so it must be empty or end in a
    /// comma.
    /// </summary>
    private static float[] Noise(string filter) => Synthesiser.Render(RecipeReader.Parse($$"""
        { "layers": [ { "wave": "noise", "length": 1, {{filter}} "envelope": { "attack": 0.01, "sustain": 1, "release": 0.01 } } ] }
        """));

    // White noise spreads its energy evenly: a band holds its share of the 0–22 kHz spectrum. Each filter must
    // take most of the energy out of the band it stops.
    [Theory]
    [InlineData("lowPass", 1000, "0.707", 4000, 22050)]
    [InlineData("lowPass", 1000, "6", 4000, 22050)]
    [InlineData("highPass", 5000, "0.707", 0, 1200)]
    [InlineData("bandPass", 2000, "4", 8000, 22050)]
    [InlineData("bandPass", 2000, "4", 0, 400)]
    public void A_filter_lowers_the_energy_of_the_band_it_stops(string type, int cutoff, string resonance, int from, int to)
    {
        double open = EnergyShare(Noise(""), from, to);
        double filtered = EnergyShare(Noise($$""" "filter": { "type": "{{type}}", "cutoff": {{cutoff}}, "resonance": {{resonance}} }, """), from, to);
        // From 4000 to 22050 Hz even noise holds 18050 / 22050, about 82 per cent, so at least 65
        // per cent is asked for. This shows that the unfiltered baseline is sound before the
        // filtered share is held against it.
        Assert.True(open > (to - from) / 22050.0 * 0.8, $"white noise holds only {open:P1} between {from} and {to} Hz");
        // The limit is a tenth of the measured unfiltered share, not of the whole energy, so
        // narrow and wide bands are judged alike.
        Assert.True(filtered < open * 0.1, $"{type} at {cutoff} Hz leaves {filtered:P2} of the energy between {from} and {to} Hz (unfiltered {open:P2})");
    }

    [Fact]
    public void A_loop_runs_on_from_its_end_into_its_start_when_cut_mid_wave()
    {
        // A tone held past a stated length that is not a whole number of its periods, with an echo ringing on: cut
        // there and played again from the start, it would click; what sounds past the end must run on at the start.
        float[] samples = Synthesiser.Render(RecipeReader.Parse("""
            { "loop": true, "length": 0.5013,
              "layers": [ { "wave": "sine", "pitch": 97, "length": 0.6, "envelope": { "attack": 0.002, "sustain": 1 } } ],
              "echo": { "delay": 0.13, "feedback": 0.5 } }
            """));
        // 0.5013 s at 97 Hz is about 48.6 periods, so the cut falls inside a wave, and the layer
        // sounds on for nearly 0.1 s past it.
        AssertContinuousSeam(samples.Select(s => (double)s).ToArray(), "cut tone");
    }

    /// <summary>The seam of a loop (last sample, then the first) is no rougher than the roughest step inside the clip.</summary>
    private static void AssertContinuousSeam(double[] s, string what)
    {
        int n = s.Length;
        double roughestStep = 0, roughestBend = 0;
        for (int i = 1; i < n - 1; i++)
        {
            roughestStep = Math.Max(roughestStep, Math.Abs(s[i] - s[i - 1]));
            // The second difference measures how sharply the curve turns at a sample; it catches a
            // kink that a small step alone would not show.
            roughestBend = Math.Max(roughestBend, Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]));
        }
        double step = Math.Abs(s[0] - s[n - 1]);
        // The same measure centred on the last sample, with the first sample as its right-hand
        // neighbour, as it is when the clip repeats.
        double bend = Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]);
        Assert.True(step <= roughestStep + 1e-4, $"{what}: the seam jumps by {step:F4}, the clip's steepest step is {roughestStep:F4}");
        Assert.True(bend <= roughestBend + 2e-4, $"{what}: the seam bends by {bend:F4}, the clip's sharpest bend is {roughestBend:F4}");
    }

    [Fact]
    public void Notes_play_at_their_beats_with_their_pitches()
    {
        Assert.Equal(440, RecipeReader.NoteFrequency("A4")!.Value, 6);
        // C4 lies nine semitones below A4: 440 * 2^(-9/12) is about 261.626. A# and Bb are the
        // same pitch, and an unknown name gives null, not an exception.
        Assert.Equal(261.626, RecipeReader.NoteFrequency("C4")!.Value, 3);
        Assert.Equal(RecipeReader.NoteFrequency("A#3")!.Value, RecipeReader.NoteFrequency("Bb3")!.Value, 9);
        Assert.Null(RecipeReader.NoteFrequency("H4"));

        // At 120 beats a minute a beat is half a second: the second note starts after a note and a rest.
        SoundRecipe recipe = RecipeReader.Parse("""
            { "tempo": 120, "tracks": [ { "instrument": { "envelope": { "attack": 0.002, "sustain": 1, "release": 0.01 } },
                                          "gate": 0.5, "notes": ["A4:1 r:1", "C5+E5:1/2"] } ] }
            """);
        Track track = Assert.Single(recipe.Tracks);
        // A rest is kept as an entry with its own beat, so the chord is at index 2.
        Assert.Equal([0, 1, 2], track.Notes.Select(n => n.Beat));
        Assert.Equal(2, track.Notes[2].Pitches.Length);
        float[] samples = Synthesiser.Render(recipe);
        // The chord starts at beat 2, which is 1 s. Half a beat is 0.25 s, the gate of 0.5 holds
        // it for 0.125 s and the release adds 0.01 s, so the clip lasts 1.135 s and ends with the
        // sound, not with the beat.
        Assert.Equal((int)Math.Round((2 * 0.5 + 0.5 * 0.5 * 0.5 + 0.01) * Rate), samples.Length);
        // The first note is held for 0.25 s and released by 0.26 s, so from 0.3 s up to the chord
        // at 1 s nothing may sound.
        Assert.True(samples.Skip(Rate * 3 / 10).Take(Rate * 7 / 10).All(s => Math.Abs(s) < 1e-6), "the rest must be silent");
        Assert.True(samples.Skip(Rate).Take(Rate / 10).Max(Math.Abs) > 0.3, "the chord must sound at beat 2");
    }

    [Theory]
    [InlineData("{ \"layers\": [\n  { \"wave\": \"sine\", \"pitch\": 440, \"length\": 1,\n    \"volum\": 0.5 } ] }", 3, "no member \"volum\"")]
    [InlineData("{ \"layers\": [\n  { \"wave\": \"sine\" \"pitch\": 440 } ] }", 2, "malformed JSON at line 2, column 20")]
    [InlineData("{ \"layers\": [\n  { \"wave\": \"sine\", \"wave\": \"square\" } ] }", 2, "\"wave\" occurs twice")]
    [InlineData("{\n \"tracks\": [ { \"instrument\": \"piano\",\n \"notes\": \"C4:1\" } ] }", 2, "no instrument is called \"piano\"")]
    [InlineData("{\n \"tracks\": [ { \"instrument\": {},\n \"notes\": \"C4:1 H4:1\" } ] }", 3, "\"H4\" is not a note name")]
    [InlineData("{ \"layers\": [ { \"pitch\": 440, \"length\": 1,\n \"envelope\": {\n \"attack\": 0 } } ] }", 3, "outside 0.002")]
    [InlineData("{ \"layers\": [ { \"pitch\": 440, \"length\": 1,\n \"envelope\": { \"points\": [[0, 1], [0.5, 0]] } } ] }", 2, "must start at [0, 0]")]
    [InlineData("{ \"peak\": 1.5,\n \"layers\": [] }", 1, "outside 0.05 to 0.98")]
    [InlineData("{ \"layers\": [] }", 1, "makes no sound")]
    // Found by the fuzz runner: a note held for 999 beats, or a layer held for minutes, took the build's memory.
    [InlineData("{\n \"tracks\": [ { \"instrument\": {},\n \"notes\": \"C4:1 D4:999\" } ] }", 0, "a clip lasts at most 120 s")]
    [InlineData("{ \"layers\": [ { \"wave\": \"sine\", \"pitch\": 440, \"length\": 300 } ] }", 0, "a clip lasts at most 120 s")]
    public void A_malformed_recipe_is_reported_at_its_line(string recipe, int line, string message)
    {
        var problem = Assert.Throws<RecipeException>(() => SoundCompiler.Compile(recipe));
        Assert.Contains(message, problem.Message);
        Assert.Equal(line, problem.Line);
    }
}

/// <summary>The sound recipes in the content build: packaged as clips, reported at their line, built again only when changed.</summary>
public sealed class SoundContentTests : IDisposable
{
    private const string G1 = "d0000000000000000000000000000001";
    private const string G2 = "d0000000000000000000000000000002";
    private readonly AssetTree _tree = new();

    public void Dispose() => _tree.Dispose();

    /// <summary>
    /// A4 occurs once, so replacing it yields a different valid recipe, and with it a different
    /// cached clip.
    /// </summary>
    private const string Beep = """{ "layers": [ { "pitch": "A4", "length": 0.05 } ] }""";

    [Fact]
    public void A_recipe_is_packaged_as_a_clip_under_its_own_name_and_built_again_only_when_it_changes()
    {
        _tree.File("Lib/_Resources_/Sounds/Beep.sound.json", Beep, G1)
            .File("Lib/_Resources_/Sounds/Boop.sound.json", Beep.Replace("A4", "C5"), G2);
        // The cache lies inside the output folder, and the second plan below finds both clips
        // there after Write has run, so Write must leave this folder alone when it removes stale
        // files.
        string cache = Path.Combine(_tree.Output, SoundCompiler.CacheFolder);

        // Compiling happens while planning: the counts are already known before anything is
        // written.
        ContentPlan first = ContentBuilder.Plan(_tree.Assets, soundCacheFolder: cache);
        Assert.Empty(first.Problems);
        Assert.Equal((2, 0), (first.SoundsCompiled, first.SoundsCached));
        // The packaged path drops the whole .sound.json ending, while the asset path still names
        // the recipe.
        Assert.Contains(first.Resources, r => r.ResourcePath == "Lib/_Resources_/Sounds/Beep" && r.AssetPath == "Assets/Lib/_Resources_/Sounds/Beep.sound.json");
        ContentBuilder.Write(first, _tree.Output);
        string clip = Path.Combine(_tree.Output, "Resources", "Lib", "_Resources_", "Sounds", "Beep.wav");
        Assert.True(File.Exists(clip) && File.Exists(clip + ".meta"));
        Assert.NotNull(Engine.Audio.AudioClip.LoadFromFile(clip));

        ContentPlan again = ContentBuilder.Plan(_tree.Assets, soundCacheFolder: cache);
        Assert.Equal((0, 2), (again.SoundsCompiled, again.SoundsCached));

        _tree.Text("Lib/_Resources_/Sounds/Boop.sound.json", Beep.Replace("A4", "D5"));
        ContentPlan changed = ContentBuilder.Plan(_tree.Assets, soundCacheFolder: cache);
        // Only Boop's text changed, so Beep comes from the cache and one clip is compiled.
        Assert.Equal((1, 1), (changed.SoundsCompiled, changed.SoundsCached));
        // The clip of the old Boop is no longer needed by any recipe.
        Assert.Equal(1, ContentBuilder.PruneSoundCache(changed, cache));
        // The cache had held three clips, for A4, C5 and D5; without the unused C5 two remain.
        Assert.Equal(2, Directory.GetFiles(cache).Length);
    }

    [Fact]
    public void A_broken_recipe_fails_the_build_at_its_file_line_and_column()
    {
        _tree.File("Lib/_Resources_/Sounds/Bad.sound.json", "{ \"layers\": [\n { \"pitch\": \"A4\", \"length\": 0.05,\n \"wave\": \"bell\" } ] }", G1);
        ContentProblem problem = Assert.Single(_tree.Plan().Problems);
        // The position is that of the wrong value, not of its member: in the third line the quote
        // opening "bell" is the tenth character.
        Assert.Equal(_tree.FullPath("Lib/_Resources_/Sounds/Bad.sound.json") + "(3,10)", problem.File);
        Assert.StartsWith($"{problem.File}: error CONTENT021: the sound recipe does not build: \"wave\" is one of", problem.ToString());
    }
}

/// <summary>Every sound the app ships, as the build packaged it beside the tests.</summary>
public class ShippedSoundTests
{
    public static TheoryData<string> Recipes()
    {
        var data = new TheoryData<string>();
        // Ordinal order and forward slashes give the same cases in the same order on each
        // platform, and a new recipe is covered as soon as its file exists.
        foreach (string file in Directory.GetFiles(AssetsFolder(), "*" + SoundCompiler.RecipeExtension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(AssetsFolder(), file).Replace('\\', '/'));
        return data;
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds Pimo.slnx, so the recipes are read
    /// from the sources and not from the build output.
    /// </summary>
    private static string AssetsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pimo.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets");
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_shipped_sound_decodes_at_its_recipes_length_without_clipping(string recipePath)
    {
        SoundRecipe recipe = RecipeReader.Parse(File.ReadAllText(Path.Combine(AssetsFolder(), recipePath)));
        // Follows the build's own naming: PimoApp/_Resources_/Sounds/TitleMusic.sound.json leads
        // to PimoApp/_Resources_/Sounds/TitleMusic.wav under the resources folder.
        string resourcePath = SoundCompiler.ClipResourcePath(ContentBuilder.ResourcePathOf(ContentBuilder.AssetRoot + "/" + recipePath));
        string clipFile = Path.Combine(AppContext.BaseDirectory, ContentBuilder.ResourcesFolder, resourcePath + SoundCompiler.ClipExtension);
        Assert.True(File.Exists(clipFile), $"the build did not package {clipFile}");

        byte[] bytes = File.ReadAllBytes(clipFile);
        var clip = Engine.Audio.AudioClip.LoadFromFile(clipFile);
        Assert.NotNull(clip);
        // The length must match the recipe to the frame, so a stale clip whose recipe has since
        // changed length fails here.
        Assert.Equal((1, SoundRecipe.SampleRate, recipe.Frames), (clip.channels, clip.frequency, clip.samples));

        var samples = new short[clip.samples];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        int loudest = samples.Max(s => Math.Abs((int)s));
        // A peak of -32768 counts as 32768 here and fails as well.
        Assert.True(loudest < 32767, "the sound reaches full scale: it clips");
        Assert.Equal(recipe.Peak, loudest / 32767.0, 3);
        if (recipe.Loop)
        {
            int n = samples.Length;
            // The clip's own steepest step and sharpest bend set the limit for its seam, so a
            // bright sound may have a rougher seam than a soft one.
            int roughestStep = Enumerable.Range(1, n - 1).Max(i => Math.Abs(samples[i] - samples[i - 1]));
            int roughestBend = Enumerable.Range(1, n - 2).Max(i => Math.Abs(samples[i + 1] - 2 * samples[i] + samples[i - 1]));
            Assert.True(Math.Abs(samples[0] - samples[n - 1]) <= roughestStep, "the loop's seam jumps");
            // Rounding to whole 16-bit values can shift each sample by 0.5, and a bend weighs its
            // three samples 1, 2 and 1, which makes the allowance of 2.
            Assert.True(Math.Abs(samples[0] - 2 * samples[n - 1] + samples[n - 2]) <= roughestBend + 2, "the loop's seam bends sharply");
        }
        else
        {
            // 200 of 32767 is about 0.6 per cent of full scale.
            Assert.True(Math.Abs((int)samples[0]) < 200 && Math.Abs((int)samples[^1]) < 200, "a one-shot sound must start and end near silence");
        }
    }

    [Fact]
    public void The_title_music_plays_at_least_30_seconds_before_it_repeats()
    {
        SoundRecipe music = RecipeReader.Parse(File.ReadAllText(Path.Combine(AssetsFolder(), "PimoApp/_Resources_/Sounds/TitleMusic.sound.json")));
        Assert.True(music.Loop);
        Assert.True(music.Duration >= 30, $"the loop is {music.Duration:0.0} s");
        // Melody, bass and chords: at least three tracks, each playing through the whole loop.
        Assert.True(music.Tracks.Count >= 3);
        // Beats times seconds per beat must equal the loop's length, so no track ends early and
        // leaves a gap before the repeat.
        Assert.All(music.Tracks, t => Assert.Equal(music.Duration, t.Beats * music.SecondsPerBeat, 6));
    }
}
