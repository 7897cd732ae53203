namespace Engine.Audio;

internal enum PlaybackState
{
    Stopped,
    /// <summary>Waiting out a start delay; counts as playing.</summary>
    Scheduled,
    Playing,
    Paused,
}

/// <summary>What an advance of the clock did, for the output to follow.</summary>
internal enum PlaybackEvent
{
    None,
    /// <summary>A start delay ran out: the sound begins (at <see cref="Playback.position"/>).</summary>
    Started,
    /// <summary>A looping sound passed its end and goes on from <see cref="Playback.position"/>.</summary>
    Wrapped,
    /// <summary>A sound that does not loop reached its end and stopped.</summary>
    Ended,
}

/// <summary>
/// The play position of one sound, advanced by the engine clock. The engine keeps time itself rather than
/// asking the output, so playback behaves the same with a sound card, without one, and in tests: a sound
/// of n sample frames at rate r, played at pitch p, ends in the first frame at which n / (r p) seconds have
/// passed since it started.
/// </summary>
internal sealed class Playback
{
    // Frame steps come as floats (1/50 s is a little under 0.02), so their sum can fall a hair short of the
    // exact length. Ending a sound up to a millionth of its length early is far below hearing and keeps it
    // from ending a whole frame late by rounding.
    private const double EndTolerance = 1e-6;

    private PlaybackState _beforePause;
    private double _delay;

    public PlaybackState state { get; private set; }

    /// <summary>The position in sample frames, with the fraction the clock has passed.</summary>
    public double position { get; private set; }

    public bool isPlaying => state is PlaybackState.Playing or PlaybackState.Scheduled;

    /// <summary>Starts at <paramref name="from"/> frames after <paramref name="delaySeconds"/> of clock time.</summary>
    public void Play(double from, double delaySeconds = 0)
    {
        position = from;
        _delay = Math.Max(0, delaySeconds);
        state = _delay > 0 ? PlaybackState.Scheduled : PlaybackState.Playing;
    }

    public void Pause()
    {
        if (!isPlaying)
            return;
        _beforePause = state;
        state = PlaybackState.Paused;
    }

    public void Resume()
    {
        if (state == PlaybackState.Paused)
            state = _beforePause;
    }

    public void Stop()
    {
        state = PlaybackState.Stopped;
        position = 0;
        _delay = 0;
    }

    /// <summary>Moves the position while keeping the state (a seek).</summary>
    public void Seek(double frames) => position = frames;

    /// <param name="seconds">Clock time that passed.</param>
    /// <param name="rate">Sample frames per second at the current pitch (frequency × pitch; 0 or less holds the position).</param>
    /// <param name="frames">The sound's length in frames.</param>
    /// <param name="loop">Whether the sound goes on from the start at its end.</param>
    public PlaybackEvent Advance(double seconds, double rate, int frames, bool loop)
    {
        var result = PlaybackEvent.None;
        if (state == PlaybackState.Scheduled)
        {
            if (seconds < _delay)
            {
                _delay -= seconds;
                return PlaybackEvent.None;
            }
            seconds -= _delay;
            _delay = 0;
            state = PlaybackState.Playing;
            result = PlaybackEvent.Started;
        }
        if (state != PlaybackState.Playing)
            return result;
        if (frames <= 0)
        {
            Stop();
            return PlaybackEvent.Ended;
        }
        position += seconds * Math.Max(0, rate);
        double end = frames * (1 - EndTolerance);
        if (position < end)
            return result;
        if (!loop)
        {
            Stop();
            return PlaybackEvent.Ended;
        }
        position = Math.Max(0, position - frames * Math.Floor(position / end));
        return result == PlaybackEvent.Started ? PlaybackEvent.Started : PlaybackEvent.Wrapped;
    }
}
