namespace Pimo.ContentTool.Sound;

/// <summary>
/// Renders a <see cref="SoundRecipe"/> into mono samples at 44.1 kHz, normalised so the loudest sample is the
/// recipe's peak. Everything is computed in doubles and is deterministic: the same recipe gives the same samples
/// on every machine (noise comes from the recipe's seed).
/// </summary>
public static class Synthesiser
{
    private const int Rate = SoundRecipe.SampleRate;

    /// <summary>Samples over which a one-shot sound that is cut short fades out (5 ms).</summary>
    private const int EndFadeFrames = 220;

    /// <summary>
    /// The longest a clip may sound, tail included. Each track is mixed in a buffer of the whole length, so a
    /// note held for hundreds of beats would otherwise take the build's memory and minutes of work.
    /// </summary>
    public const double MaxSeconds = 120;

    /// <exception cref="RecipeException">The recipe renders to silence, or would last longer than <see cref="MaxSeconds"/>.</exception>
    public static float[] Render(SoundRecipe recipe)
    {
        double end = Math.Max(recipe.Duration, recipe.SoundingEnd);
        if (!(end + recipe.Effects.Tail <= MaxSeconds))
            throw new RecipeException($"the sound would last {end + recipe.Effects.Tail:0.#} s; a clip lasts at most {MaxSeconds} s", 0);
        int frames = recipe.Frames;
        if (frames < 2) throw new RecipeException("the sound is shorter than two samples", 0);
        var mix = new double[(int)Math.Ceiling((end + recipe.Effects.Tail) * Rate) + 2];
        var random = new Noise((ulong)recipe.Seed);

        foreach (Layer layer in recipe.Layers)
        {
            var part = new double[(int)Math.Ceiling((layer.Voice.Envelope.Duration(layer.Length) + layer.Effects.Tail) * Rate) + 1];
            RenderVoice(layer.Voice, null, layer.Length, part, 0, 1, random);
            ApplyEffects(part, layer.Effects);
            AddInto(mix, part, (int)Math.Round(layer.Start * Rate));
        }

        foreach (Track track in recipe.Tracks)
        {
            var part = new double[mix.Length];
            foreach (Note note in track.Notes)
            {
                double held = note.Beats * recipe.SecondsPerBeat * track.Gate;
                int start = (int)Math.Round(note.Beat * recipe.SecondsPerBeat * Rate);
                foreach (double pitch in note.Pitches)
                {
                    RenderVoice(track.Instrument, double.IsNaN(pitch) ? null : pitch, held, part, start, track.Volume, random);
                }
            }
            ApplyEffects(part, track.Effects);
            AddInto(mix, part, 0);
        }

        ApplyEffects(mix, recipe.Effects);

        var output = new double[frames];
        if (recipe.Loop)
        {
            // What sounds past the end (release tails, echoes, a voice held over the end) is laid over the start, as it
            // is heard when the clip repeats; so the last sample runs on into the first in value and slope.
            for (int i = 0; i < mix.Length; i++) output[i % frames] += mix[i];
        }
        else
        {
            Array.Copy(mix, output, Math.Min(frames, mix.Length));
            int fade = Math.Min(EndFadeFrames, frames / 2);
            for (int i = 0; i < fade; i++) output[frames - 1 - i] *= (double)i / fade;
        }

        double loudest = output.Max(Math.Abs);
        if (loudest < 1e-9) throw new RecipeException("the recipe makes no sound (every sample is silent)", 0);
        double scale = recipe.Peak / loudest;
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = (float)(output[i] * scale);
        return samples;
    }

    private static void AddInto(double[] target, double[] part, int offset)
    {
        int count = Math.Min(part.Length, target.Length - offset);
        for (int i = 0; i < count; i++) target[offset + i] += part[i];
    }

    /// <summary>Adds one voice, held for <paramref name="held"/> seconds, into <paramref name="into"/> from <paramref name="offset"/>.</summary>
    public static void RenderVoice(Voice voice, double? pitch, double held, double[] into, int offset, double gain, Noise random)
    {
        int count = Math.Min((int)Math.Ceiling(voice.Envelope.Duration(held) * Rate), into.Length - offset);
        double phase = 0, modulatorPhase = 0;
        var filter = voice.Filter == null ? null : new StateVariableFilter(voice.Filter.Kind, voice.Filter.Resonance);
        var colour = new NoiseFilter(voice.Noise);
        bool fixedPitch = pitch != null && voice.Bend.IsConstant;
        double frequency = (pitch ?? voice.Pitch.Values[0]) * Math.Pow(2, voice.Bend.Values[0] / 12);
        double driveNorm = voice.Drive > 0 ? Math.Tanh(1 + voice.Drive) : 1;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / Rate;
            if (!fixedPitch) frequency = (pitch ?? voice.Pitch.At(t, held)) * Math.Pow(2, voice.Bend.At(t, held) / 12);
            double step = Math.Min(frequency / Rate, 0.45);
            double s;
            if (voice.Wave == Wave.Noise)
            {
                s = colour.Next(random.Next());
            }
            else
            {
                double at = phase;
                if (voice.Fm is { } fm)
                {
                    at += fm.Index.At(t, held) * Math.Sin(2 * Math.PI * modulatorPhase) / (2 * Math.PI);
                    modulatorPhase += fm.Ratio * step;
                    modulatorPhase -= Math.Floor(modulatorPhase);
                    at -= Math.Floor(at);
                }
                s = Oscillator(voice.Wave, at, step, voice.PulseWidth.At(t, held));
                phase += step;
                phase -= Math.Floor(phase);
            }
            if (filter != null)
            {
                if (i % 16 == 0) filter.Tune(voice.Filter!.Cutoff.At(t, held));
                s = filter.Process(s);
            }
            if (voice.Drive > 0) s = Math.Tanh(s * (1 + voice.Drive)) / driveNorm;
            into[offset + i] += s * voice.Envelope.At(t, held) * voice.Volume.At(t, held) * gain;
        }
    }

    /// <summary>One sample of a wave at a phase in [0, 1); saw and pulse edges are smoothed against aliasing.</summary>
    public static double Oscillator(Wave wave, double phase, double step, double pulseWidth) => wave switch
    {
        Wave.Sine => Math.Sin(2 * Math.PI * phase),
        Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
        Wave.Saw => 2 * phase - 1 - PolyBlep(phase, step),
        // The pulse's average (2w − 1) is taken off, so narrow pulses do not push the mix off centre.
        Wave.Square => (phase < pulseWidth ? 1 : -1) + PolyBlep(phase, step) - PolyBlep((phase - pulseWidth + 1) % 1, step) - (2 * pulseWidth - 1),
        _ => 0,
    };

    /// <summary>The correction that rounds a unit step at phase 0 over one sample on either side.</summary>
    private static double PolyBlep(double phase, double step)
    {
        if (phase < step)
        {
            double x = phase / step;
            return x + x - x * x - 1;
        }
        if (phase > 1 - step)
        {
            double x = (phase - 1) / step;
            return x * x + x + x + 1;
        }
        return 0;
    }

    private static void ApplyEffects(double[] buffer, Effects effects)
    {
        if (effects.Echo is { } echo) ApplyEcho(buffer, echo);
        if (effects.Reverb is { } reverb) ApplyReverb(buffer, reverb);
    }

    private static void ApplyEcho(double[] buffer, Echo echo)
    {
        int delay = Math.Max(1, (int)Math.Round(echo.Delay * Rate));
        var line = new double[buffer.Length];
        for (int i = delay; i < buffer.Length; i++) line[i] = buffer[i - delay] + echo.Feedback * line[i - delay];
        for (int i = 0; i < buffer.Length; i++) buffer[i] += echo.Mix * line[i];
    }

    // Comb and all-pass lengths in samples at 44.1 kHz, chosen apart so their echoes do not line up.
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, LongestCombFrames];
    internal const int LongestCombFrames = 1617;
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    /// <summary>A small room: parallel damped combs into all-passes, mixed under the dry sound.</summary>
    private static void ApplyReverb(double[] buffer, Reverb reverb)
    {
        double feedback = reverb.Feedback;
        double damp = 0.2 + 0.6 * reverb.Damping;
        var wet = new double[buffer.Length];
        foreach (int length in CombLengths)
        {
            var line = new double[length];
            double store = 0;
            int at = 0;
            for (int i = 0; i < buffer.Length; i++)
            {
                double output = line[at];
                store = output * (1 - damp) + store * damp;
                line[at] = buffer[i] * 0.015 + store * feedback;
                wet[i] += output;
                if (++at == length) at = 0;
            }
        }
        foreach (int length in AllPassLengths)
        {
            var line = new double[length];
            int at = 0;
            for (int i = 0; i < wet.Length; i++)
            {
                double delayed = line[at];
                line[at] = wet[i] + delayed * 0.5;
                wet[i] = delayed - wet[i];
                if (++at == length) at = 0;
            }
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] += reverb.Mix * 3 * wet[i];
    }

    /// <summary>Deterministic white noise in [-1, 1] (xorshift).</summary>
    public sealed class Noise(ulong seed)
    {
        private ulong _state = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 7;
            _state ^= _state << 17;
            return (_state >> 11) * (2.0 / (1UL << 53)) - 1;
        }
    }

    /// <summary>Turns white noise pink (−3 dB an octave) or brown (−6 dB an octave), at about the same loudness.</summary>
    private sealed class NoiseFilter(NoiseColour colour)
    {
        private double _b0, _b1, _b2, _b3, _b4, _b5, _b6;

        public double Next(double white)
        {
            switch (colour)
            {
                case NoiseColour.Pink:
                    _b0 = 0.99886 * _b0 + white * 0.0555179;
                    _b1 = 0.99332 * _b1 + white * 0.0750759;
                    _b2 = 0.96900 * _b2 + white * 0.1538520;
                    _b3 = 0.86650 * _b3 + white * 0.3104856;
                    _b4 = 0.55000 * _b4 + white * 0.5329522;
                    _b5 = -0.7616 * _b5 - white * 0.0168980;
                    double pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + white * 0.5362;
                    _b6 = white * 0.115926;
                    return pink * 0.11;
                case NoiseColour.Brown:
                    _b0 = (_b0 + 0.02 * white) / 1.02;
                    return _b0 * 3.5;
                default:
                    return white;
            }
        }
    }

    /// <summary>A two-pole state-variable filter (trapezoidal), stable while its cut-off moves.</summary>
    private sealed class StateVariableFilter(FilterKind kind, double resonance)
    {
        private double _a1, _a2, _a3, _ic1, _ic2;
        private readonly double _k = 1 / resonance;

        public void Tune(double cutoff)
        {
            double g = Math.Tan(Math.PI * Math.Clamp(cutoff, 20, Rate * 0.45) / Rate);
            _a1 = 1 / (1 + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public double Process(double input)
        {
            double v3 = input - _ic2;
            double v1 = _a1 * _ic1 + _a2 * v3;
            double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            return kind switch
            {
                FilterKind.LowPass => v2,
                FilterKind.HighPass => input - _k * v1 - v2,
                // Scaled so the band's middle passes at full level whatever the resonance.
                _ => _k * v1,
            };
        }
    }
}
