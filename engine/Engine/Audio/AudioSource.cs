namespace Engine.Audio;

/// <summary>
/// Plays a clip, and one-shot sounds, through a voice of the current audio device. Play position, looping
/// and the end of a sound follow the engine clock (unscaled frame time × pitch), so they are the same with
/// and without a sound card: a sound that does not loop stops, and <see cref="isPlaying"/> turns false, in
/// the first frame in which its length has passed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? m_Clip;
    [SerializeField] private bool m_Loop;
    [SerializeField] private bool m_Mute;
    [SerializeField] private bool m_PlayOnAwake = true;
    [SerializeField] private float m_Volume = 1f;
    [SerializeField] private float m_Pitch = 1f;
    [SerializeField] private float m_PanStereo;
    [SerializeField] private float m_SpatialBlend;
    [SerializeField] private int m_Priority = 128;

    private readonly Playback _main = new();
    private Channel? _mainVoice;
    private readonly List<OneShot> _oneShots = new();

    /// <summary>A voice of a particular device; replaced when the device is.</summary>
    private sealed class Channel(IAudioDevice device, IAudioVoice voice)
    {
        public readonly IAudioDevice device = device;
        public readonly IAudioVoice voice = voice;
    }

    private sealed class OneShot
    {
        public AudioClip clip = null!;
        public float volumeScale;
        public readonly Playback playback = new();
        public Channel channel = null!;
    }

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => m_Clip;
        set
        {
            if (ReferenceEquals(m_Clip, value))
                return;
            StopMain();
            m_Clip = value;
        }
    }

    public bool loop
    {
        get => m_Loop;
        set => m_Loop = value;
    }

    /// <summary>A muted source keeps playing (and keeping time) without being heard.</summary>
    public bool mute
    {
        get => m_Mute;
        set { m_Mute = value; PushParameters(); }
    }

    /// <summary>Plays the clip whenever the source becomes enabled on an active object.</summary>
    public bool playOnAwake
    {
        get => m_PlayOnAwake;
        set => m_PlayOnAwake = value;
    }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => m_Volume;
        set { m_Volume = Math.Clamp(value, 0f, 1f); PushParameters(); }
    }

    /// <summary>Playback speed, 1 for the clip's own. Negative speeds are not played: the position holds.</summary>
    public float pitch
    {
        get => m_Pitch;
        set { m_Pitch = value; PushParameters(); }
    }

    /// <summary>-1 (left) .. 1 (right).</summary>
    public float panStereo
    {
        get => m_PanStereo;
        set { m_PanStereo = Math.Clamp(value, -1f, 1f); PushParameters(); }
    }

    /// <summary>0 (flat) .. 1 (placed in the world). Stored; the output is always flat.</summary>
    public float spatialBlend
    {
        get => m_SpatialBlend;
        set => m_SpatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 (most important) .. 256. Stored; every source gets a voice.</summary>
    public int priority
    {
        get => m_Priority;
        set => m_Priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>Whether the clip is playing or waiting out a start delay, or a one-shot is playing. False while paused.</summary>
    public bool isPlaying
    {
        get
        {
            if (_main.isPlaying)
                return true;
            foreach (var o in _oneShots)
                if (o.playback.isPlaying)
                    return true;
            return false;
        }
    }

    /// <summary>The clip's play position in seconds. Setting it seeks, within the clip.</summary>
    public float time
    {
        get => m_Clip is { frequency: > 0 } c ? (float)(_main.position / c.frequency) : 0f;
        set
        {
            if (m_Clip is { frequency: > 0 } c)
                Seek(value * (double)c.frequency);
        }
    }

    /// <summary>The clip's play position in sample frames. Setting it seeks, within the clip.</summary>
    public int timeSamples
    {
        get => (int)_main.position;
        set => Seek(value);
    }

    /// <summary>
    /// Plays the clip: a paused source goes on from where it was, a stopped one starts at <see cref="time"/>
    /// (0 unless it was set), a playing one starts again from the beginning.
    /// </summary>
    public void Play()
    {
        if (_main.state == PlaybackState.Paused)
        {
            UnPause();
            return;
        }
        StartMain(_main.isPlaying ? 0 : _main.position, 0);
    }

    /// <summary>
    /// Makes the source's voice on the current device now, silent, so that its first <see cref="Play"/> makes
    /// nothing: for sources made ahead of the moment they sound.
    /// </summary>
    public void PrepareVoice() => Ensure(ref _mainVoice);

    /// <summary>Plays the clip after <paramref name="delay"/> seconds; <see cref="isPlaying"/> is true meanwhile.</summary>
    public void PlayDelayed(float delay) => StartMain(_main.isPlaying ? 0 : _main.position, delay);

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at this source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Debug.LogWarning($"AudioSource on \"{name}\": PlayOneShot was given no clip.", this);
            return;
        }
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on \"{name}\": cannot play a one-shot on a disabled source.", this);
            return;
        }
        var shot = _oneShots.Find(o => !o.playback.isPlaying && o.playback.state != PlaybackState.Paused);
        if (shot is null)
        {
            shot = new OneShot { channel = NewChannel() };
            _oneShots.Add(shot);
        }
        shot.clip = clip;
        shot.volumeScale = Math.Max(0f, volumeScale);
        shot.playback.Play(0);
        Channel? ensured = shot.channel;
        var channel = shot.channel = Ensure(ref ensured);
        channel.voice.SetParameters(EffectiveVolume(shot.volumeScale), m_Pitch, m_PanStereo);
        channel.voice.Play(clip, 0);
        if (AudioSystem.holding)
            channel.voice.Pause();
        AudioSystem.Track(this);
    }

    /// <summary>Holds the clip and the one-shots where they are; <see cref="Play"/> or <see cref="UnPause"/> goes on.</summary>
    public void Pause()
    {
        if (_main.isPlaying)
        {
            _main.Pause();
            _mainVoice?.voice.Pause();
        }
        foreach (var o in _oneShots)
        {
            if (!o.playback.isPlaying)
                continue;
            o.playback.Pause();
            o.channel.voice.Pause();
        }
    }

    public void UnPause()
    {
        if (_main.state == PlaybackState.Paused)
        {
            _main.Resume();
            if (_main.state == PlaybackState.Playing && !AudioSystem.holding)
                _mainVoice?.voice.Resume();
        }
        foreach (var o in _oneShots)
        {
            if (o.playback.state != PlaybackState.Paused)
                continue;
            o.playback.Resume();
            if (!AudioSystem.holding)
                o.channel.voice.Resume();
        }
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var o in _oneShots)
        {
            if (o.playback.state == PlaybackState.Stopped)
                continue;
            o.playback.Stop();
            o.channel.voice.Stop();
        }
    }

    internal override void EngineEnable()
    {
        AudioSystem.Track(this);
        if (m_PlayOnAwake && m_Clip is not null)
            Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        AudioSystem.Untrack(this);
    }

    internal override void EngineDestroy()
    {
        Stop();
        AudioSystem.Untrack(this);
        _mainVoice?.voice.Dispose();
        _mainVoice = null;
        foreach (var o in _oneShots)
            o.channel.voice.Dispose();
        _oneShots.Clear();
    }

    /// <summary>Moves every sound on by <paramref name="seconds"/> of clock time; the audio system calls it once per frame.</summary>
    internal void Advance(double seconds)
    {
        if (m_Clip is { } c && _main.state is PlaybackState.Playing or PlaybackState.Scheduled)
        {
            switch (_main.Advance(seconds, c.frequency * (double)m_Pitch, c.samples, m_Loop))
            {
                case PlaybackEvent.Started:
                case PlaybackEvent.Wrapped:
                    var ch = Ensure(ref _mainVoice);
                    ch.voice.Play(c, (int)_main.position);
                    break;
                case PlaybackEvent.Ended:
                    _mainVoice?.voice.Stop();
                    break;
            }
        }
        foreach (var o in _oneShots)
        {
            if (o.playback.state == PlaybackState.Playing &&
                o.playback.Advance(seconds, o.clip.frequency * (double)m_Pitch, o.clip.samples, false) == PlaybackEvent.Ended)
                o.channel.voice.Stop();
        }
    }

    /// <summary>Follows the listener's and the application's pause: every sounding voice of this source holds or goes on.</summary>
    internal void SetListenerPaused(bool paused)
    {
        if (_main.state == PlaybackState.Playing && _mainVoice is { } ch)
        {
            if (paused) ch.voice.Pause();
            else ch.voice.Resume();
        }
        foreach (var o in _oneShots)
        {
            if (o.playback.state != PlaybackState.Playing)
                continue;
            if (paused) o.channel.voice.Pause();
            else o.channel.voice.Resume();
        }
    }

    /// <summary>Whether the audio system still has to move this source on.</summary>
    internal bool needsClock
    {
        get
        {
            if (_main.isPlaying)
                return true;
            foreach (var o in _oneShots)
                if (o.playback.isPlaying)
                    return true;
            return false;
        }
    }

    private void StartMain(double from, float delay)
    {
        if (m_Clip is not { } c)
        {
            Debug.LogWarning($"AudioSource on \"{name}\" has no clip to play.", this);
            return;
        }
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on \"{name}\": cannot play a disabled source.", this);
            return;
        }
        if (from >= c.samples)
            from = 0;
        _main.Play(from, delay);
        var ch = Ensure(ref _mainVoice);
        ch.voice.SetParameters(EffectiveVolume(1f), m_Pitch, m_PanStereo);
        if (_main.state == PlaybackState.Playing)
        {
            ch.voice.Play(c, (int)from);
            if (AudioSystem.holding)
                ch.voice.Pause();
        }
        else
        {
            ch.voice.Stop();
        }
        AudioSystem.Track(this);
    }

    private void StopMain()
    {
        if (_main.state == PlaybackState.Stopped && _main.position == 0)
            return;
        _main.Stop();
        _mainVoice?.voice.Stop();
    }

    private void Seek(double frames)
    {
        if (m_Clip is not { } c)
            return;
        frames = Math.Clamp(frames, 0, Math.Max(0, c.samples - 1));
        _main.Seek(frames);
        if (_main.state is PlaybackState.Playing or PlaybackState.Paused && _mainVoice is { } ch)
        {
            ch.voice.Play(c, (int)frames);
            if (_main.state == PlaybackState.Paused || AudioSystem.holding)
                ch.voice.Pause();
        }
    }

    private float EffectiveVolume(float scale) => m_Mute ? 0f : m_Volume * scale;

    private void PushParameters()
    {
        _mainVoice?.voice.SetParameters(EffectiveVolume(1f), m_Pitch, m_PanStereo);
        foreach (var o in _oneShots)
            o.channel.voice.SetParameters(EffectiveVolume(o.volumeScale), m_Pitch, m_PanStereo);
    }

    private static Channel NewChannel()
    {
        var device = AudioSystem.device;
        return new Channel(device, device.CreateVoice());
    }

    /// <summary>The channel on the current device, made anew when the device was replaced.</summary>
    private static Channel Ensure(ref Channel? channel)
    {
        if (channel is null || !ReferenceEquals(channel.device, AudioSystem.device))
        {
            channel?.voice.Dispose();
            channel = NewChannel();
        }
        return channel;
    }

    /// <summary>Moves every voice of this source to the current device, sounding ones going on where they were.</summary>
    internal void Rebind()
    {
        if (_mainVoice is not null && m_Clip is { } c)
        {
            var ch = Ensure(ref _mainVoice);
            ch.voice.SetParameters(EffectiveVolume(1f), m_Pitch, m_PanStereo);
            Resound(ch.voice, c, _main);
        }
        foreach (var o in _oneShots)
        {
            Channel? ch = o.channel;
            o.channel = Ensure(ref ch);
            o.channel.voice.SetParameters(EffectiveVolume(o.volumeScale), m_Pitch, m_PanStereo);
            Resound(o.channel.voice, o.clip, o.playback);
        }
    }

    private static void Resound(IAudioVoice voice, AudioClip clip, Playback playback)
    {
        if (playback.state is not (PlaybackState.Playing or PlaybackState.Paused))
            return;
        voice.Play(clip, (int)playback.position);
        if (playback.state == PlaybackState.Paused || AudioSystem.holding)
            voice.Pause();
    }
}
