/*
 * Converts recipe text into a checked SoundRecipe, stopping at the first problem with a
 * RecipeException that says where it stands. Parse gets a DataNode tree from Read, then reads the
 * general settings, the instruments and phrases, and after them the tracks, which refer to both by
 * name, and the layers. ReadVoice serves instruments and layers alike and builds on ReadCurve and
 * ReadEnvelope, while ReadNotes turns note text into notes at running beat positions. The small
 * helpers at the end fetch single members: Value holds the range check for numbers, and
 * CheckMembers refuses names that are not listed. No state is kept between calls.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Scenes;

namespace Pimo.ContentTool.Sound;

/// <summary>
/// A problem in a sound recipe, at the line and column of the recipe where it stands (1-based; 0 when not known, as
/// for a clip too long to build).
/// </summary>
public sealed class RecipeException(string message, int line, int column = 0) : Exception(message)
{
    /// <summary>A problem with the value <paramref name="at"/>, placed where that value starts.</summary>
    public RecipeException(string message, DataNode at) : this(message, at.Line, at.Column) { }

    public int Line { get; } = line;

    public int Column { get; } = column;
}

/// <summary>
/// Turns recipe text into a <see cref="SoundRecipe"/>, checking every member as it goes: an unknown member, a value
/// of the wrong kind or out of range, or a note that cannot be read is a <see cref="RecipeException"/> at its line
/// and column.
/// </summary>
public static partial class RecipeReader
{
    /// <summary>
    /// These lists decide which names are accepted, and the reading methods decide what is done
    /// with them. A new member has to be added in both places, or it is either refused as unknown
    /// or accepted and ignored.
    /// </summary>
    private static readonly string[] TopMembers =
        ["peak", "loop", "length", "tempo", "seed", "instruments", "phrases", "tracks", "layers", "echo", "reverb"];

    private static readonly string[] VoiceMembers =
        ["wave", "noise", "pulseWidth", "pitch", "bend", "volume", "envelope", "fm", "filter", "drive"];

    /// <summary>
    /// Must stay below VoiceMembers: static fields are initialised in the order they are written,
    /// and the spread would otherwise meet a list that is still null.
    /// </summary>
    private static readonly string[] LayerMembers = [.. VoiceMembers, "start", "length", "echo", "reverb"];

    private static readonly string[] TrackMembers = ["instrument", "volume", "gate", "notes", "echo", "reverb"];

    /// <exception cref="RecipeException">The recipe is malformed JSON, or a member is unknown, of the wrong kind or out of range.</exception>
    public static SoundRecipe Parse(string text)
    {
        var top = Expect<DataObject>(Read(text), "the recipe");
        CheckMembers(top, TopMembers, "the recipe");
        // The arguments after the name are the default, the lowest and the highest value. Here a
        // missing "peak" gives 0.8 and a written one must lie from 0.05 to 0.98, both ends
        // included.
        double peak = Number(top, "peak", 0.8, 0.05, 0.98);
        bool loop = Bool(top, "loop", false);
        // Absence is kept as null rather than as a number, so the recipe can tell "no length
        // given" from any real length. The 0 passed as default is therefore never returned.
        double? length = top.Get("length") is null ? null : Number(top, "length", 0, 0.01, 600);
        double tempo = Number(top, "tempo", 120, 20, 400);
        // The range and the whole-number test come before the cast, and a double holds
        // int.MaxValue exactly, so the conversion neither overflows nor drops a fraction.
        int seed = (int)Number(top, "seed", 1, 0, int.MaxValue, whole: true);

        var instruments = new Dictionary<string, Voice>(StringComparer.Ordinal);
        if (top.Get("instruments") is { } instrumentNode)
        {
            foreach (var (name, node) in Expect<DataObject>(instrumentNode, "\"instruments\"").Members)
            {
                var voice = Expect<DataObject>(node, $"the instrument \"{name}\"");
                CheckMembers(voice, VoiceMembers, $"the instrument \"{name}\"");
                // With pitched false a missing "pitch" is allowed and gets a default, as the notes
                // of a track normally bring their own.
                instruments[name] = ReadVoice(voice, pitched: false);
            }
        }

        var phrases = new Dictionary<string, DataString>(StringComparer.Ordinal);
        if (top.Get("phrases") is { } phraseNode)
        {
            foreach (var (name, node) in Expect<DataObject>(phraseNode, "\"phrases\"").Members)
            {
                // Phrases are stored as unread text nodes. Their notes are parsed each time a
                // track plays them, at the beat reached by then, and keeping the node lets an
                // error point into the phrase and not at the track that plays it.
                phrases[name] = Expect<DataString>(node, $"the phrase \"{name}\"");
            }
        }

        var tracks = new List<Track>();
        if (top.Get("tracks") is { } trackList)
        {
            foreach (DataNode node in Expect<DataArray>(trackList, "\"tracks\"").Items)
            {
                tracks.Add(ReadTrack(Expect<DataObject>(node, "a track"), instruments, phrases));
            }
        }

        var layers = new List<Layer>();
        if (top.Get("layers") is { } layerList)
        {
            foreach (DataNode node in Expect<DataArray>(layerList, "\"layers\"").Items)
            {
                var layer = Expect<DataObject>(node, "a layer");
                CheckMembers(layer, LayerMembers, "a layer");
                double start = Number(layer, "start", 0, 0, 600);
                // NaN serves as the mark for "absent": Number returns its default without a range
                // check, so the next line can ask for the member in words of its own.
                double held = Number(layer, "length", double.NaN, 0.001, 600);
                if (double.IsNaN(held)) throw new RecipeException("a layer needs a \"length\": how long it is held, in seconds", layer);
                layers.Add(new Layer(ReadVoice(layer, pitched: true), start, held, ReadEffects(layer)));
            }
        }

        // An empty "tracks" or "layers" list counts the same as a missing one; a single entry in
        // either is enough.
        if (tracks.Count == 0 && layers.Count == 0)
            throw new RecipeException("the recipe has no \"layers\" and no \"tracks\": it makes no sound", top);
        return new SoundRecipe(peak, loop, length, tempo, seed, layers, tracks, ReadEffects(top));
    }

    /// <summary>
    /// Needs the complete instruments and phrases, since a name not found in them is an error at
    /// once. The instrument may also be written inside the track as an object, which is checked
    /// just like a named one.
    /// </summary>
    private static Track ReadTrack(DataObject track, Dictionary<string, Voice> instruments, Dictionary<string, DataString> phrases)
    {
        CheckMembers(track, TrackMembers, "a track");
        Voice instrument = track.Get("instrument") switch
        {
            DataString { Value: var name } text => instruments.TryGetValue(name, out Voice? voice)
                ? voice
                : throw new RecipeException($"no instrument is called \"{name}\"", text),
            DataObject inline => ReadVoice(CheckedVoice(inline), pitched: false),
            null => throw new RecipeException("a track needs an \"instrument\": a name from \"instruments\" or an instrument of its own", track),
            var other => throw new RecipeException($"\"instrument\" must be a name or an object, not {Kind(other)}", other),
        };
        double volume = Number(track, "volume", 1, 0, 4);
        double gate = Number(track, "gate", 0.9, 0.05, 1);
        var notes = new List<Note>();
        // One running position for the whole track, passed by reference through each line and
        // phrase. The lines of a list thus play one after another: with "C4:1 D4:1" and then
        // "E4:2", the E4 starts at beat 2.
        double beat = 0;
        DataNode notesNode = track.Get("notes") ?? throw new RecipeException("a track needs \"notes\"", track);
        // A single text is treated as a list of one line, so both ways of writing "notes" share
        // the loop below.
        IEnumerable<DataNode> lines = notesNode is DataArray array ? array.Items : [notesNode];
        foreach (DataNode line in lines)
        {
            ReadNotes(Expect<DataString>(line, "\"notes\""), phrases, notes, ref beat, 0);
        }
        // Rests are stored as notes too, so a track of only "r:4" passes. This catches an empty
        // list, or texts and phrases that hold no tokens.
        if (notes.Count == 0) throw new RecipeException("the track has no notes", notesNode);
        return new Track(instrument, volume, gate, notes, ReadEffects(track));
    }

    private static DataObject CheckedVoice(DataObject voice)
    {
        CheckMembers(voice, VoiceMembers, "the instrument");
        return voice;
    }

    /// <summary>
    /// Reads a line of notes: tokens "pitch:beats" apart by spaces, where the pitch is a note name ("C4", "F#5",
    /// "Bb3"), several joined by '+' for a chord, "x" for the instrument's own pitch or "r" for a rest, and beats a
    /// number or a fraction ("1/3"); "@name" plays a phrase.
    /// </summary>
    private static void ReadNotes(DataString text, Dictionary<string, DataString> phrases, List<Note> notes, ref double beat, int depth)
    {
        // Splitting on null means any white space, tabs and line breaks included, and empty
        // entries are dropped, so notes can be lined up freely in columns.
        foreach (string token in text.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token.StartsWith('@'))
            {
                string name = token[1..];
                if (!phrases.TryGetValue(name, out DataString? phrase)) throw new RecipeException($"no phrase is called \"{name}\"", text);
                // Stops a phrase that leads back to itself, directly or through others, before the
                // recursion runs away. A track's own line has depth 0, so phrases may nest nine
                // deep; a phrase token found at depth 9 is refused.
                if (depth > 8) throw new RecipeException($"the phrase \"{name}\" plays itself", text);
                ReadNotes(phrase, phrases, notes, ref beat, depth + 1);
                continue;
            }
            int colon = token.LastIndexOf(':');
            // Covers both a missing colon (-1) and a missing pitch, as in ":1" (0).
            if (colon <= 0) throw new RecipeException($"the note \"{token}\" needs a length in beats, as in \"C4:1\"", text);
            double beats = Beats(token[(colon + 1)..]) ?? throw new RecipeException($"the note \"{token}\" has no length in beats that can be read", text);
            string pitch = token[..colon];
            // The pitches carry the meaning of the token: an empty array is a rest, a single NaN
            // stands for the instrument's own pitch, and otherwise there is one frequency in Hz
            // for each name in the chord.
            double[] pitches = pitch switch
            {
                "r" => [],
                "x" => [double.NaN],
                _ => [.. pitch.Split('+').Select(name => NoteFrequency(name)
                    ?? throw new RecipeException($"\"{name}\" is not a note name (a letter A to G, '#' or 'b', an octave 0 to 8)", text))],
            };
            // Rests are added and move the beat on like any note. For "C4+E4:1/2 r:1 x:1" the
            // chord starts at beat 0, the rest at 0.5 and the last note at 1.5, leaving the track
            // at 2.5.
            notes.Add(new Note(beat, beats, pitches));
            beat += beats;
        }
    }

    /// <summary>
    /// Gives null for anything unreadable or out of range, and leaves the message to ReadNotes,
    /// which knows the whole token. "3/2" becomes 1.5; "/3" has its slash at index 0, is tried as a
    /// plain number and fails.
    /// </summary>
    private static double? Beats(string text)
    {
        int slash = text.IndexOf('/');
        double value;
        if (slash > 0)
        {
            if (!double.TryParse(text[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out double top)
                || !double.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double bottom) || bottom <= 0) return null;
            value = top / bottom;
        }
        else if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return null;
        // Written as a test for what is allowed, so that NaN, which TryParse accepts as text,
        // fails both comparisons and gives null.
        return value > 0 && value <= 1024 ? value : null;
    }

    /// <summary>
    /// Letters must be upper case and the octave a single digit. The second group is empty when
    /// there is no accidental, which NoteFrequency counts as a shift of 0.
    /// </summary>
    [GeneratedRegex("^([A-G])(#|b)?([0-8])$")]
    private static partial Regex NotePattern();

    /// <summary>
    /// Semitones above C within an octave, indexed by letter from A to G. A and B come first with 9
    /// and 11 because octave numbers change at C, not at A.
    /// </summary>
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7];

    /// <summary>The frequency of an equal-tempered note name, A4 = 440 Hz; null when the name is not one.</summary>
    public static double? NoteFrequency(string name)
    {
        Match match = NotePattern().Match(name);
        if (!match.Success) return null;
        int semitone = Semitones[match.Groups[1].Value[0] - 'A'] + match.Groups[2].Value switch { "#" => 1, "b" => -1, _ => 0 };
        int octave = match.Groups[3].Value[0] - '0';
        // Counts semitones from A4, which is semitone 9 of octave 4. C4 gives 0 - 9 + 0 = -9 and
        // so about 261.63 Hz; A5 gives 9 - 9 + 12 = 12 and so 880 Hz. An accidental may cross the
        // octave: "Cb4" gives -10, the same as "B3".
        int fromA4 = semitone - 9 + (octave - 4) * 12;
        return 440.0 * Math.Pow(2, fromA4 / 12.0);
    }

    /// <summary>
    /// Does not check for unknown members itself, because a layer has more of them than an
    /// instrument; the caller must run CheckMembers with the right list first. Pass pitched as true
    /// where a missing "pitch" is to be an error unless the wave is noise.
    /// </summary>
    private static Voice ReadVoice(DataObject voice, bool pitched)
    {
        Wave wave = Choice(voice, "wave", Wave.Sine);
        NoiseColour noise = Choice(voice, "noise", NoiseColour.White);
        // Refused rather than ignored, so an author who sets a noise colour but forgets the
        // matching wave hears about it.
        if (voice.Get("noise") is { } noiseNode && wave != Wave.Noise)
            throw new RecipeException("\"noise\" only goes with \"wave\": \"noise\"", noiseNode);
        Curve pulseWidth = ReadCurve(voice, "pulseWidth", 0.5, 0.05, 0.95);
        // The fallback only counts when "pitch" is missing: NaN for a layer, to be caught below,
        // and for an instrument 261.63 Hz, which is C4 rounded. A written pitch can be a note name
        // or a number of Hz.
        Curve pitch = ReadCurve(voice, "pitch", pitched || voice.Get("pitch") != null ? double.NaN : 261.63, 10, 20000, notes: true);
        if (double.IsNaN(pitch.Values[0]))
        {
            if (wave != Wave.Noise) throw new RecipeException("the layer needs a \"pitch\" (in Hz or a note name such as \"A4\")", voice);
            // Replaces the NaN mark for a noise layer without a pitch, so that it does not travel
            // on into the Voice as a frequency.
            pitch = Curve.Constant(440);
        }
        Curve bend = ReadCurve(voice, "bend", 0, -48, 48);
        Curve volume = ReadCurve(voice, "volume", 1, 0, 4);
        Envelope envelope = voice.Get("envelope") is { } envelopeNode ? ReadEnvelope(Expect<DataObject>(envelopeNode, "\"envelope\"")) : Envelope.Default;
        Fm? fm = null;
        if (voice.Get("fm") is { } fmNode)
        {
            var fmObject = Expect<DataObject>(fmNode, "\"fm\"");
            CheckMembers(fmObject, ["ratio", "index"], "\"fm\"");
            // An empty object is enough to turn this on, with ratio 1 and index 1; leaving the
            // member out keeps fm null.
            fm = new Fm(Number(fmObject, "ratio", 1, 0.01, 32), ReadCurve(fmObject, "index", 1, 0, 50));
        }
        Filter? filter = null;
        if (voice.Get("filter") is { } filterNode)
        {
            var filterObject = Expect<DataObject>(filterNode, "\"filter\"");
            CheckMembers(filterObject, ["type", "cutoff", "resonance"], "\"filter\"");
            FilterKind kind = Choice(filterObject, "type", FilterKind.LowPass);
            Curve cutoff = ReadCurve(filterObject, "cutoff", double.NaN, 20, 20000, notes: true);
            // Again NaN marks a missing member. A curve that was really read has passed the range
            // check from 20 to 20000, so its first value is a real number.
            if (double.IsNaN(cutoff.Values[0])) throw new RecipeException("a filter needs a \"cutoff\" in Hz", filterObject);
            filter = new Filter(kind, cutoff, Number(filterObject, "resonance", 0.707, 0.5, 20));
        }
        double drive = Number(voice, "drive", 0, 0, 20);
        return new Voice(wave, noise, pulseWidth, pitch, bend, volume, envelope, fm, filter, drive);
    }

    /// <summary>
    /// Reads one of two forms, free "points" or the four stages. Having "points" chooses the first
    /// form, and the member check then refuses an "attack" or "release" beside it instead of
    /// ignoring it.
    /// </summary>
    private static Envelope ReadEnvelope(DataObject envelope)
    {
        if (envelope.Get("points") is { } pointsNode)
        {
            CheckMembers(envelope, ["points"], "an envelope of \"points\"");
            var (times, levels) = ReadPoints(Expect<DataArray>(pointsNode, "\"points\""), 0, 4, notes: false);
            // ReadPoints has already ensured two points or more, so these indexes exist. Three are
            // needed here because both ends must be at level 0: with only two points the envelope
            // would be silent throughout.
            if (times[0] != 0 || levels[0] != 0 || levels[^1] != 0 || times.Length < 3)
                throw new RecipeException("an envelope's points must start at [0, 0] and end at level 0, so the sound neither clicks in nor out", pointsNode);
            // The small tolerance is for rounding: the difference of two decimal times exactly 2
            // ms apart can come out a hair below 0.002 and must still pass.
            if (times[1] < MinimumEdge - 1e-9 || times[^1] - times[^2] < MinimumEdge - 1e-9)
                throw new RecipeException($"an envelope's first rise and last fall must take at least {MinimumEdge * 1000:0} ms, or the sound clicks", pointsNode);
            return new Envelope(0, 0, 0, 0, times, levels);
        }
        CheckMembers(envelope, ["attack", "decay", "sustain", "release"], "\"envelope\"");
        double attack = Number(envelope, "attack", Envelope.Default.Attack, MinimumEdge, 60);
        double decay = Number(envelope, "decay", Envelope.Default.Decay, 0, 60);
        double sustain = Number(envelope, "sustain", Envelope.Default.Sustain, 0, 1);
        double release = Number(envelope, "release", Envelope.Default.Release, MinimumEdge, 60);
        return new Envelope(attack, decay, sustain, release);
    }

    /// <summary>The shortest rise or fall allowed: anything quicker is heard as a click.</summary>
    public const double MinimumEdge = 0.002;

    /// <summary>
    /// Used alike for a layer, a track and the recipe as a whole. Either effect may be null by
    /// itself, and an empty object switches one on with its defaults, so "echo": {} gives a delay
    /// of 0.25, a feedback of 0.35 and a mix of 0.3.
    /// </summary>
    private static Effects ReadEffects(DataObject owner)
    {
        Echo? echo = null;
        if (owner.Get("echo") is { } echoNode)
        {
            var o = Expect<DataObject>(echoNode, "\"echo\"");
            CheckMembers(o, ["delay", "feedback", "mix"], "\"echo\"");
            echo = new Echo(Number(o, "delay", 0.25, 0.01, 2), Number(o, "feedback", 0.35, 0, 0.9), Number(o, "mix", 0.3, 0, 1));
        }
        Reverb? reverb = null;
        if (owner.Get("reverb") is { } reverbNode)
        {
            var o = Expect<DataObject>(reverbNode, "\"reverb\"");
            CheckMembers(o, ["size", "damping", "mix"], "\"reverb\"");
            reverb = new Reverb(Number(o, "size", 0.5, 0, 1), Number(o, "damping", 0.5, 0, 1), Number(o, "mix", 0.25, 0, 1));
        }
        return echo == null && reverb == null ? Effects.None : new Effects(echo, reverb);
    }

    /// <summary>
    /// A curve member: a number (or, where <paramref name="notes"/>, a note name), a sweep
    /// <c>{ "from", "to", "time"?, "curve": "linear" | "exp" }</c>, or <c>{ "points": [[time, value], …] }</c>.
    /// </summary>
    private static Curve ReadCurve(DataObject owner, string name, double fallback, double min, double max, bool notes = false)
    {
        DataNode? node = owner.Get(name);
        switch (node)
        {
            case null:
                // The fallback skips the range check, which is what lets callers pass NaN to find
                // out that the member is missing. A member written as null is not missing; it
                // falls to the default case and is refused.
                return Curve.Constant(fallback);
            case DataNumber or DataString:
                return Curve.Constant(Value(node, name, min, max, notes));
            // Must come before the plain object case, which would otherwise take this one too and
            // complain that "points" is unknown.
            case DataObject sweep when sweep.Get("points") is { } points:
                CheckMembers(sweep, ["points"], $"\"{name}\"");
                var (times, values) = ReadPoints(Expect<DataArray>(points, $"\"{name}\" points"), min, max, notes);
                return new Curve(times, values);
            case DataObject sweep:
                CheckMembers(sweep, ["from", "to", "time", "curve"], $"\"{name}\"");
                double from = Value(sweep.Get("from") ?? throw new RecipeException($"\"{name}\" needs \"from\" and \"to\"", sweep), name, min, max, notes);
                double to = Value(sweep.Get("to") ?? throw new RecipeException($"\"{name}\" needs \"from\" and \"to\"", sweep), name, min, max, notes);
                // Without "time" the sweep is handed on with null, leaving its duration open here.
                double? time = sweep.Get("time") is null ? null : Number(sweep, "time", 0, 0.001, 600);
                string shape = sweep.Get("curve") is { } curveNode ? Expect<DataString>(curveNode, "\"curve\"").Value : "linear";
                bool exponential = shape switch
                {
                    "linear" => false,
                    "exp" => true,
                    _ => throw new RecipeException($"\"curve\" is \"linear\" or \"exp\", not \"{shape}\"", sweep.Get("curve")!),
                };
                // An exponential curve moves by a constant ratio and cannot start from, reach or
                // cross zero. The range check alone would let some through: a "volume" from 1 to 0
                // lies within 0 to 4 but is refused here, while 1 to 0.001 is accepted.
                if (exponential && (from <= 0 || to <= 0))
                    throw new RecipeException($"an \"exp\" sweep of \"{name}\" needs values above 0", sweep);
                return Curve.Sweep(from, to, exponential, time);
            default:
                throw new RecipeException($"\"{name}\" must be a number, a sweep {{ \"from\", \"to\" }} or {{ \"points\" }}, not {Kind(node)}", node);
        }
    }

    /// <summary>
    /// Returns two arrays of equal length, at least two long, with strictly rising times. Two
    /// points at the same time are refused, so a jump has to be written as a very short ramp. The
    /// first time need not be 0; ReadEnvelope adds that rule for itself.
    /// </summary>
    private static (double[] Times, double[] Values) ReadPoints(DataArray points, double min, double max, bool notes)
    {
        if (points.Items.Count < 2) throw new RecipeException("\"points\" needs at least two [time, value] pairs", points);
        var times = new double[points.Items.Count];
        var values = new double[points.Items.Count];
        for (int i = 0; i < times.Length; i++)
        {
            var pair = Expect<DataArray>(points.Items[i], "a point");
            if (pair.Items.Count != 2) throw new RecipeException("a point is a pair [time in seconds, value]", pair);
            times[i] = Value(pair.Items[0], "a point's time", 0, 600, false);
            values[i] = Value(pair.Items[1], "a point's value", min, max, notes);
            if (i > 0 && times[i] <= times[i - 1]) throw new RecipeException("the points' times must rise", pair);
        }
        return (times, values);
    }

    /// <summary>
    /// The name goes into the messages as given, so callers add any quotes themselves. Limits are
    /// inclusive and apply to note names as well: "C0" is about 16.35 Hz, which passes as a "pitch"
    /// (from 10) but not as a "cutoff" (from 20).
    /// </summary>
    private static double Value(DataNode node, string name, double min, double max, bool notes)
    {
        double value = node switch
        {
            DataNumber number => number.Double,
            DataString text when notes => NoteFrequency(text.Value) ?? throw new RecipeException($"\"{text.Value}\" is not a note name", text),
            _ => throw new RecipeException($"{name} must be a number{(notes ? " or a note name" : "")}, not {Kind(node)}", node),
        };
        // Numbers are formatted with the invariant culture so that the message shows a decimal
        // point, as in the recipe, whatever the machine's language.
        if (value < min || value > max)
            throw new RecipeException($"{name} is {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", node);
        return value;
    }

    private static double Number(DataObject owner, string name, double fallback, double min, double max, bool whole = false)
    {
        DataNode? node = owner.Get(name);
        // A default is returned as it is, neither range-checked nor tested for being whole.
        if (node == null) return fallback;
        double value = Value(node, $"\"{name}\"", min, max, false);
        if (whole && value != Math.Floor(value)) throw new RecipeException($"\"{name}\" must be a whole number", node);
        return value;
    }

    private static bool Bool(DataObject owner, string name, bool fallback) => owner.Get(name) switch
    {
        null => fallback,
        DataBool b => b.Value,
        var other => throw new RecipeException($"\"{name}\" must be true or false, not {Kind(other)}", other),
    };

    /// <summary>An enum member written in lower camel case: "sine", "lowPass" ("lowpass" is read too).</summary>
    private static T Choice<T>(DataObject owner, string name, T fallback) where T : struct, Enum
    {
        DataNode? node = owner.Get(name);
        if (node == null) return fallback;
        string text = Expect<DataString>(node, $"\"{name}\"").Value;
        foreach (T value in Enum.GetValues<T>())
        {
            // Compares names rather than using Enum.Parse, which would also take digits such as
            // "0" for a member.
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase)) return value;
        }
        // Builds the list from the enum itself, lowering the first letter ("LowPass" is shown as
        // "lowPass"), so a new enum member appears in the message without a change here.
        string choices = string.Join(", ", Enum.GetNames<T>().Select(n => $"\"{char.ToLowerInvariant(n[0])}{n[1..]}\""));
        throw new RecipeException($"\"{name}\" is one of {choices}, not \"{text}\"", node);
    }

    /// <summary>
    /// Matches names exactly, case included, and lists the known ones so a misspelling is easy to
    /// correct. The error is placed at the unknown member's value, as the node is what carries a
    /// position.
    /// </summary>
    private static void CheckMembers(DataObject node, string[] known, string what)
    {
        foreach (var (name, value) in node.Members)
        {
            if (!known.Contains(name))
                throw new RecipeException($"{what} has no member \"{name}\" (known: {string.Join(", ", known)})", value);
        }
    }

    /// <summary>
    /// The cast gives null for a node of another kind, and that is what triggers the exception;
    /// callers can use the result without a check.
    /// </summary>
    private static T Expect<T>(DataNode node, string what) where T : DataNode => node as T
        ?? throw new RecipeException($"{what} must be {Describe<T>()}, not {Kind(node)}", node);

    /// <summary>
    /// The recipe's JSON, read by the reader of every data file (comments and trailing commas allowed; a repeated
    /// member is an error, since one of the two would be silently lost); its complaint becomes the recipe's, at
    /// the line and column it names.
    /// </summary>
    private static DataNode Read(string text)
    {
        try
        {
            return DataJson.Parse(text, "the recipe");
        }
        catch (SceneDataException e)
        {
            // Takes the bare detail and passes line and column separately, so that callers of
            // Parse have one exception type to handle for malformed text and wrong values alike.
            throw new RecipeException(e.Detail, e.Line, e.Column);
        }
    }

    /// <summary>A value's kind in the recipe's own words.</summary>
    private static string Kind(DataNode node) => node switch
    {
        DataNumber => "a number",
        DataString => "a text",
        DataBool => "true or false",
        DataNull => "null",
        DataArray => "a list",
        _ => "an object",
    };

    /// <summary>
    /// Works from the type, as there is no node of the wanted kind to ask. Expect is used with
    /// objects, lists and texts; using it with another type needs an arm here, or the message will
    /// speak of a number.
    /// </summary>
    private static string Describe<T>() => typeof(T).Name switch
    {
        nameof(DataObject) => "an object",
        nameof(DataArray) => "a list",
        nameof(DataString) => "a text",
        _ => "a number",
    };
}
