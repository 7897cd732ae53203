using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays sources through the sound card. Each clip is loaded into one Raylib sound on first use and each
/// voice plays it through its own alias of that sound, so many sources play one clip at once. The engine
/// keeps the play positions (Raylib sounds cannot report or seek theirs): a voice that starts part-way
/// through a clip plays a copy of the clip's remainder.
/// </summary>
/// <remarks>
/// Build it with <see cref="Open"/>, which falls back to the <see cref="SilentAudioDevice"/> (with one
/// warning) when no sound card is ready, and give the result to <see cref="AudioSystem.device"/>.
/// </remarks>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Starts closer to the beginning than this (in seconds) play from the beginning: a loop wrapping at a frame
    /// boundary overshoots by less than a frame, and a copy of the clip per wrap would cost more than the
    /// fraction of a frame is worth.
    /// </summary>
    private const double StartSnapSeconds = 0.02;

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly HashSet<AudioClip> _unplayable = new();
    private readonly List<Voice> _voices = new();
    private bool _disposed;

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the sound card. When none is ready (as on machines without audio), logs one warning and gives a
    /// <see cref="SilentAudioDevice"/>, so sounds still keep time. Either way Ogg Vorbis clips can then be decoded.
    /// </summary>
    public static IAudioDevice Open()
    {
        InstallOggDecoder();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Debug.LogWarning("Audio: no sound device is ready; sounds will play silently.");
            return new SilentAudioDevice();
        }
        return new RaylibAudioDevice();
    }

    /// <summary>Lets Ogg Vorbis clips decode their samples through Raylib (no sound card needed).</summary>
    public static void InstallOggDecoder() => AudioClip.oggDecoder ??= DecodeOgg;

    public bool isSilent => false;

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var v = new Voice(this);
        _voices.Add(v);
        return v;
    }

    public void SetMasterVolume(float volume) => RL.SetMasterVolume(volume);

    /// <summary>Frees the sounds of clips that were destroyed (unloaded) once no voice plays them.</summary>
    public void Update()
    {
        if (_sounds.Count == 0)
            return;
        List<AudioClip>? gone = null;
        foreach (var clip in _sounds.Keys)
            if (!clip.IsAlive() && !_voices.Exists(v => v.Uses(clip)))
                (gone ??= new()).Add(clip);
        if (gone is null)
            return;
        foreach (var clip in gone)
        {
            RL.UnloadSound(_sounds[clip]);
            _sounds.Remove(clip);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var v in _voices.ToArray())
            v.Dispose();
        foreach (var s in _sounds.Values)
            RL.UnloadSound(s);
        _sounds.Clear();
        RL.CloseAudioDevice();
    }

    private Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        if (_unplayable.Contains(clip))
            return null;
        var loaded = LoadFrames(clip, 0);
        if (loaded is null)
        {
            _unplayable.Add(clip);
            return null;
        }
        _sounds[clip] = loaded.Value;
        return loaded;
    }

    /// <summary>A sound of the clip from <paramref name="startFrame"/> to its end; none (logged once per clip) when its samples are not known.</summary>
    private Sound? LoadFrames(AudioClip clip, int startFrame)
    {
        var data = clip.data;
        int frames = data is null ? 0 : Math.Min(clip.samples, data.Length / clip.channels) - startFrame;
        if (data is null || frames <= 0)
        {
            if (data is null)
                Debug.LogWarning($"Audio: the samples of \"{clip.name}\" could not be decoded; it plays silently.", clip);
            return null;
        }
        fixed (float* p = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p + (long)startFrame * clip.channels,
            };
            var sound = RL.LoadSoundFromWave(wave);
            return RL.IsSoundValid(sound) ? sound : null;
        }
    }

    private static DecodedAudio? DecodeOgg(byte[] bytes)
    {
        var wave = RL.LoadWaveFromMemory(".ogg", bytes);
        if (!RL.IsWaveValid(wave))
            return null;
        try
        {
            int count = checked((int)(wave.SampleCount * wave.Channels));
            var samples = RL.LoadWaveSamples(wave);
            try
            {
                var data = new ReadOnlySpan<float>(samples, count).ToArray();
                return new DecodedAudio((int)wave.Channels, (int)wave.SampleRate, (int)wave.SampleCount, data);
            }
            finally
            {
                RL.UnloadWaveSamples(samples);
            }
        }
        finally
        {
            RL.UnloadWave(wave);
        }
    }

    private sealed class Voice(RaylibAudioDevice device) : IAudioVoice
    {
        private AudioClip? _aliasClip;
        private Sound? _alias;
        private Sound? _remainder;
        private bool _playingRemainder;
        private bool _paused;
        private float _volume = 1f, _pitch = 1f, _pan;

        // Raylib ignores a pitch of 0 or less; the engine's clock holds the position then, so the sound holds too.
        private bool stalled => _pitch <= 0f;

        public void Play(AudioClip clip, int startFrame)
        {
            Stop();
            DropRemainder();
            if (startFrame < clip.frequency * StartSnapSeconds)
            {
                if (!ReferenceEquals(_aliasClip, clip))
                {
                    DropAlias();
                    if (device.SoundFor(clip) is not { } sound)
                        return;
                    _alias = RL.LoadSoundAlias(sound);
                    _aliasClip = clip;
                }
                _playingRemainder = false;
            }
            else
            {
                _remainder = device.LoadFrames(clip, startFrame);
                _playingRemainder = true;
            }
            _paused = false;
            if (_current is { } s)
            {
                Apply(s);
                RL.PlaySound(s);
                if (stalled)
                    RL.PauseSound(s);
            }
        }

        private Sound? _current => _playingRemainder ? _remainder : _alias;

        /// <summary>Whether this voice holds an alias of the clip's sound (which must outlive it).</summary>
        public bool Uses(AudioClip clip) => ReferenceEquals(_aliasClip, clip);

        public void Pause()
        {
            _paused = true;
            if (_current is { } s) RL.PauseSound(s);
        }

        public void Resume()
        {
            _paused = false;
            if (_current is { } s && !stalled) RL.ResumeSound(s);
        }

        public void Stop()
        {
            if (_current is { } s) RL.StopSound(s);
        }

        public void SetParameters(float volume, float pitch, float pan)
        {
            bool wasStalled = stalled;
            (_volume, _pitch, _pan) = (volume, pitch, pan);
            if (_current is not { } s)
                return;
            Apply(s);
            if (stalled && !wasStalled)
                RL.PauseSound(s);
            else if (!stalled && wasStalled && !_paused)
                RL.ResumeSound(s);
        }

        private void Apply(Sound s)
        {
            RL.SetSoundVolume(s, _volume);
            if (!stalled)
                RL.SetSoundPitch(s, _pitch);
            RL.SetSoundPan(s, (_pan + 1f) * 0.5f); // Raylib pans 0 (left) .. 1 (right), 0.5 centred
        }

        public void Dispose()
        {
            Stop();
            DropAlias();
            DropRemainder();
            device._voices.Remove(this);
        }

        private void DropAlias()
        {
            if (_alias is { } a)
                RL.UnloadSoundAlias(a);
            _alias = null;
            _aliasClip = null;
        }

        private void DropRemainder()
        {
            if (_remainder is { } r)
                RL.UnloadSound(r);
            _remainder = null;
        }
    }
}
