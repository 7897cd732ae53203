using Engine.Audio;
using Engine.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays sources through the sound card. Each clip is loaded into one Raylib sound on first use and each
/// voice plays it through its own alias of that sound, so many sources play one clip at once. The engine
/// keeps the play positions (Raylib sounds cannot report or seek theirs): a voice that starts part-way
/// through a clip plays a copy of the clip's remainder. Long Ogg Vorbis clips (music) stream instead, one
/// stream per voice, refilled in <see cref="Update"/>.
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

    /// <summary>Ogg Vorbis clips longer than this stream from their file's bytes instead of being decoded whole.</summary>
    private const float StreamLongerThanSeconds = 10f;

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioClip, (nint data, int length)> _files = new();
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
        QuietSoundSystem.While(RL.InitAudioDevice);
        if (!RL.IsAudioDeviceReady())
        {
            Debug.LogWarning("Audio: no sound device is ready; sounds will play silently.");
            return new SilentAudioDevice();
        }
        return new RaylibAudioDevice();
    }

    /// <summary>Lets Ogg Vorbis clips decode their samples through Raylib (no sound card needed).</summary>
    public static void InstallOggDecoder() => AudioClipData.InstallOggDecoder(DecodeOgg);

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
        foreach (var v in _voices)
            v.Update();
        if (_sounds.Count == 0 && _files.Count == 0)
            return;
        List<AudioClip>? gone = null;
        foreach (var clip in _sounds.Keys.Concat(_files.Keys))
            if (!clip.IsAlive() && !_voices.Exists(v => v.Uses(clip)))
                (gone ??= new()).Add(clip);
        if (gone is null)
            return;
        foreach (var clip in gone)
            Release(clip);
    }

    private void Release(AudioClip clip)
    {
        if (_sounds.Remove(clip, out var sound))
            RL.UnloadSound(sound);
        if (_files.Remove(clip, out var file))
            System.Runtime.InteropServices.NativeMemory.Free((void*)file.data);
    }

    /// <summary>Whether the clip plays as a stream: a long Ogg Vorbis file (decoding it whole would cost its full length in memory).</summary>
    private bool Streams(AudioClip clip) =>
        clip.IsOggVorbis() && !clip.EncodedSpan().IsEmpty && clip.length > StreamLongerThanSeconds;

    private Output? AliasFor(AudioClip clip) =>
        SoundFor(clip) is { } sound ? new SoundOutput(RL.LoadSoundAlias(sound), isAlias: true) : null;

    /// <summary>
    /// A stream of the clip's file. The decoder reads the file's bytes for as long as the stream lives, so they
    /// are copied once per clip to memory that does not move.
    /// </summary>
    private Output? StreamFor(AudioClip clip)
    {
        if (!_files.TryGetValue(clip, out var file))
        {
            var bytes = clip.EncodedSpan();
            var data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            _files[clip] = file = ((nint)data, bytes.Length);
        }
        Music music;
        var kind = clip.IsOggVorbis() ? ".ogg\0"u8 : ".wav\0"u8;
        fixed (byte* type = kind)
            music = RL.LoadMusicStreamFromMemory((sbyte*)type, (byte*)file.data, file.length);
        if (!RL.IsMusicValid(music))
        {
            if (_unplayable.Add(clip))
                Debug.LogWarning($"Audio: \"{clip.name}\" could not be opened as a stream; it plays silently.", clip);
            return null;
        }
        music.Looping = false; // the engine's clock loops it
        return new MusicOutput(music);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var v in _voices.ToArray())
            v.Dispose();
        foreach (var clip in _sounds.Keys.Concat(_files.Keys).ToArray())
            Release(clip);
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
        bool known = clip.TryGetSamples(out var data);
        int frames = known ? Math.Min(clip.samples, data.Length / clip.channels) - startFrame : 0;
        if (!known || frames <= 0)
        {
            if (!known)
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

    /// <summary>What a voice sounds through: an alias of the clip's sound, a sound of its remainder, or a stream.</summary>
    private abstract class Output : IDisposable
    {
        public abstract void Play(double startSeconds);
        public abstract void Pause();
        public abstract void Resume();
        public abstract void Stop();
        public abstract void Apply(float volume, float pitch, float pan);
        public virtual void Update() { }
        public abstract void Dispose();
    }

    private sealed class SoundOutput(Sound sound, bool isAlias) : Output
    {
        public override void Play(double startSeconds) => RL.PlaySound(sound);
        public override void Pause() => RL.PauseSound(sound);
        public override void Resume() => RL.ResumeSound(sound);
        public override void Stop() => RL.StopSound(sound);

        public override void Apply(float volume, float pitch, float pan)
        {
            RL.SetSoundVolume(sound, volume);
            RL.SetSoundPitch(sound, pitch);
            RL.SetSoundPan(sound, pan);
        }

        public override void Dispose()
        {
            RL.StopSound(sound);
            if (isAlias) RL.UnloadSoundAlias(sound);
            else RL.UnloadSound(sound);
        }
    }

    private sealed class MusicOutput(Music music) : Output
    {
        private bool _active;

        public override void Play(double startSeconds)
        {
            RL.PlayMusicStream(music);
            if (startSeconds > 0)
                RL.SeekMusicStream(music, (float)startSeconds);
            _active = true;
        }

        public override void Pause() => RL.PauseMusicStream(music);
        public override void Resume() => RL.ResumeMusicStream(music);

        public override void Stop()
        {
            RL.StopMusicStream(music);
            _active = false;
        }

        public override void Apply(float volume, float pitch, float pan)
        {
            RL.SetMusicVolume(music, volume);
            RL.SetMusicPitch(music, pitch);
            RL.SetMusicPan(music, pan);
        }

        public override void Update()
        {
            if (_active)
                RL.UpdateMusicStream(music);
        }

        public override void Dispose()
        {
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
        }
    }

    private sealed class Voice(RaylibAudioDevice device) : IAudioVoice
    {
        private Output? _output;
        private AudioClip? _outputClip;
        private bool _reusable;
        private bool _paused;
        private float _volume = 1f, _pitch = 1f, _pan;

        // Raylib ignores a pitch of 0 or less; the engine's clock holds the position then, so the sound holds too.
        private bool stalled => _pitch <= 0f;

        /// <summary>Whether this voice holds an output made from the clip (an alias must not outlive its sound).</summary>
        public bool Uses(AudioClip clip) => ReferenceEquals(_outputClip, clip);

        public void Update() => _output?.Update();

        public void Play(AudioClip clip, int startFrame)
        {
            _output?.Stop();
            _paused = false;
            bool stream = device.Streams(clip);
            bool fromStart = startFrame < clip.frequency * StartSnapSeconds;
            if (!(_reusable && ReferenceEquals(_outputClip, clip) && (stream || fromStart)))
            {
                Drop();
                _output = stream ? device.StreamFor(clip)
                    : fromStart ? device.AliasFor(clip)
                    : device.LoadFrames(clip, startFrame) is { } rest ? new SoundOutput(rest, isAlias: false) : null;
                if (_output is null)
                    return;
                _outputClip = clip;
                _reusable = stream || fromStart;
            }
            _output!.Apply(_volume, stalled ? 1f : _pitch, Pan());
            _output.Play(stream && !fromStart ? startFrame / (double)clip.frequency : 0);
            if (stalled)
                _output.Pause();
        }

        public void Pause()
        {
            _paused = true;
            _output?.Pause();
        }

        public void Resume()
        {
            _paused = false;
            if (!stalled)
                _output?.Resume();
        }

        public void Stop() => _output?.Stop();

        public void SetParameters(float volume, float pitch, float pan)
        {
            bool wasStalled = stalled;
            (_volume, _pitch, _pan) = (volume, pitch, pan);
            if (_output is null)
                return;
            if (!stalled)
                _output.Apply(_volume, _pitch, Pan());
            if (stalled && !wasStalled)
                _output.Pause();
            else if (!stalled && wasStalled && !_paused)
                _output.Resume();
        }

        // Raylib pans 0 (left) .. 1 (right), 0.5 centred.
        private float Pan() => (_pan + 1f) * 0.5f;

        public void Dispose()
        {
            Drop();
            device._voices.Remove(this);
        }

        private void Drop()
        {
            _output?.Dispose();
            _output = null;
            _outputClip = null;
            _reusable = false;
        }
    }
}
