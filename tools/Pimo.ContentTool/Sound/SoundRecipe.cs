namespace Pimo.ContentTool.Sound;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

public enum NoiseColour { White, Pink, Brown }

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>
/// A value that may change over a voice's life: a constant, a sweep from one value to another over a time (the
/// voice's held length unless given), straight or exponential, or a list of (time, value) breakpoints joined by
/// straight lines. Before the first point and after the last the end values hold.
/// </summary>
public sealed record Curve(double[]? Times, double[] Values, bool Exponential = false, double? SweepTime = null)
{
    public static Curve Constant(double value) => new(null, [value]);

    public static Curve Sweep(double from, double to, bool exponential, double? time) => new(null, [from, to], exponential, time);

    public bool IsConstant => Values.Length == 1;

    /// <summary>The value at <paramref name="t"/> seconds into a voice held for <paramref name="held"/> seconds.</summary>
    public double At(double t, double held)
    {
        if (Values.Length == 1) return Values[0];
        if (Times == null)
        {
            double span = SweepTime ?? held;
            double u = span <= 0 ? 1 : Math.Clamp(t / span, 0, 1);
            return Exponential ? Values[0] * Math.Pow(Values[1] / Values[0], u) : Values[0] + (Values[1] - Values[0]) * u;
        }
        if (t <= Times[0]) return Values[0];
        for (int i = 1; i < Times.Length; i++)
        {
            if (t <= Times[i])
            {
                double u = (t - Times[i - 1]) / (Times[i] - Times[i - 1]);
                return Values[i - 1] + (Values[i] - Values[i - 1]) * u;
            }
        }
        return Values[^1];
    }

    public double Max => Values.Max();
}

/// <summary>
/// A volume shape. Either attack/decay/sustain/release, where the attack rises to full in <see cref="Attack"/>
/// seconds, the decay falls to the sustain level, the level holds while the voice is held and the release falls to
/// silence after; or free breakpoints (time, level) from silence at 0 back to silence at the end, which ignore the
/// held length.
/// </summary>
public sealed record Envelope(double Attack, double Decay, double Sustain, double Release, double[]? PointTimes = null, double[]? PointLevels = null)
{
    public static readonly Envelope Default = new(0.005, 0.05, 0.8, 0.05);

    public bool IsBreakpoints => PointTimes != null;

    /// <summary>How long a voice held for <paramref name="held"/> seconds sounds.</summary>
    public double Duration(double held) => IsBreakpoints ? PointTimes![^1] : held + Release;

    public double At(double t, double held)
    {
        if (PointTimes is { } times)
        {
            if (t <= 0 || t >= times[^1]) return 0;
            for (int i = 1; i < times.Length; i++)
            {
                if (t <= times[i])
                {
                    double u = (t - times[i - 1]) / (times[i] - times[i - 1]);
                    return PointLevels![i - 1] + (PointLevels[i] - PointLevels[i - 1]) * u;
                }
            }
            return 0;
        }
        if (t < 0) return 0;
        if (t < held) return Held(t);
        double r = (t - held) / Release;
        if (r >= 1) return 0;
        // The release starts from wherever the held part had got to, so a short note does not jump.
        return Held(held) * Smooth(1 - r);
    }

    private double Held(double t)
    {
        if (t < Attack) return Smooth(t / Attack);
        // Even "no decay" falls to the sustain level over a few milliseconds: a step would click.
        double d = Math.Min((t - Attack) / Math.Max(Decay, RecipeReader.MinimumEdge), 1);
        return Sustain + (1 - Sustain) * Smooth(1 - d);
    }

    /// <summary>An S-shaped rise from 0 to 1 with no corner at either end: soft starts and stops.</summary>
    private static double Smooth(double u) => u * u * (3 - 2 * u);
}

public sealed record Fm(double Ratio, Curve Index);

public sealed record Filter(FilterKind Kind, Curve Cutoff, double Resonance);

public sealed record Echo(double Delay, double Feedback, double Mix)
{
    /// <summary>How long the repeats go on after the sound stops, until they are below one part in a hundred.</summary>
    public double Tail => Feedback <= 0 ? Delay : Delay * (Math.Ceiling(Math.Log(0.01) / Math.Log(Feedback)) + 1);
}

public sealed record Reverb(double Size, double Damping, double Mix)
{
    /// <summary>The comb feedback the room size gives; the synthesiser's reverb uses the same.</summary>
    public double Feedback => 0.7 + 0.28 * Size;

    /// <summary>How long the room rings after the sound stops, until it has fallen by 60 dB (its longest comb's decay).</summary>
    public double Tail => (double)Synthesiser.LongestCombFrames / SoundRecipe.SampleRate * Math.Log(0.001) / Math.Log(Feedback);
}

/// <summary>The effects on a track, a layer or the whole sound, applied echo first.</summary>
public sealed record Effects(Echo? Echo, Reverb? Reverb)
{
    public static readonly Effects None = new(null, null);

    public double Tail => (Echo?.Tail ?? 0) + (Reverb?.Tail ?? 0);
}

/// <summary>One synthesised voice: its source, pitch, volume, shape and colouring. Instruments are voices without a pitch of their own.</summary>
public sealed record Voice(Wave Wave, NoiseColour Noise, Curve PulseWidth, Curve Pitch, Curve Bend, Curve Volume, Envelope Envelope,
    Fm? Fm, Filter? Filter, double Drive);

/// <summary>A voice placed at a time in the sound, held for a length.</summary>
public sealed record Layer(Voice Voice, double Start, double Length, Effects Effects);

/// <summary>A note (or chord, or rest when it has no pitches) of a track, in beats from the start.</summary>
public sealed record Note(double Beat, double Beats, double[] Pitches);

public sealed record Track(Voice Instrument, double Volume, double Gate, IReadOnlyList<Note> Notes, Effects Effects)
{
    public double Beats => Notes.Count == 0 ? 0 : Notes[^1].Beat + Notes[^1].Beats;
}

/// <summary>
/// A sound as authored: layers of voices and sequenced tracks, the effects on the mix, the peak it is normalised
/// to and whether it loops. <see cref="Duration"/> is the length of the built clip.
/// </summary>
public sealed record SoundRecipe(double Peak, bool Loop, double? Length, double Tempo, int Seed,
    IReadOnlyList<Layer> Layers, IReadOnlyList<Track> Tracks, Effects Effects)
{
    public const int SampleRate = 44100;

    public double SecondsPerBeat => 60.0 / Tempo;

    /// <summary>Where the last voice has finished sounding, effects not counted.</summary>
    public double SoundingEnd
    {
        get
        {
            double end = 0;
            foreach (Layer layer in Layers) end = Math.Max(end, layer.Start + layer.Voice.Envelope.Duration(layer.Length) + layer.Effects.Tail);
            foreach (Track track in Tracks)
            {
                foreach (Note note in track.Notes.Where(n => n.Pitches.Length > 0))
                {
                    double held = note.Beats * SecondsPerBeat * track.Gate;
                    end = Math.Max(end, note.Beat * SecondsPerBeat + track.Instrument.Envelope.Duration(held) + track.Effects.Tail);
                }
            }
            return end;
        }
    }

    /// <summary>
    /// The clip's length in seconds: the stated length; else for a loop the longest track (what sounds past it is
    /// folded onto the start); else until the last voice and its echoes have died away.
    /// </summary>
    public double Duration => Length ?? (Loop && Tracks.Count > 0 ? Tracks.Max(t => t.Beats) * SecondsPerBeat : SoundingEnd + Effects.Tail);

    /// <summary>The clip's length in sample frames.</summary>
    public int Frames => (int)Math.Round(Duration * SampleRate);
}
