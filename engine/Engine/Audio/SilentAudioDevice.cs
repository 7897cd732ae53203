namespace Engine.Audio;

/// <summary>
/// The device that makes no sound. Sources still keep time, loop and end exactly as they would with a
/// sound card, and the device remembers what each voice is doing, so tests can ask what would be heard.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();

    public bool isSilent => true;

    /// <summary>The listener volume last set.</summary>
    public float masterVolume { get; private set; } = 1f;

    /// <summary>The clips that voices are playing now (not paused, not stopped).</summary>
    public IEnumerable<AudioClip> sounding
    {
        get
        {
            foreach (var v in _voices)
                if (v.clip is { } c && v.playing && !v.paused)
                    yield return c;
        }
    }

    /// <summary>How many times each clip has been started, by name.</summary>
    public IReadOnlyDictionary<string, int> starts => _starts;

    private readonly Dictionary<string, int> _starts = new();

    public IAudioVoice CreateVoice()
    {
        var v = new Voice(this);
        _voices.Add(v);
        return v;
    }

    public void SetMasterVolume(float volume) => masterVolume = volume;

    public void Update() { }

    public void Dispose() => _voices.Clear();

    private sealed class Voice(SilentAudioDevice owner) : IAudioVoice
    {
        public AudioClip? clip;
        public bool playing, paused;

        public void Play(AudioClip c, int startFrame)
        {
            clip = c;
            playing = true;
            paused = false;
            owner._starts[c.name] = owner._starts.GetValueOrDefault(c.name) + 1;
        }

        public void Pause() => paused = true;
        public void Resume() => paused = false;
        public void Stop() => playing = paused = false;
        public void SetParameters(float volume, float pitch, float pan) { }
        public void Dispose() => owner._voices.Remove(this);
    }
}
