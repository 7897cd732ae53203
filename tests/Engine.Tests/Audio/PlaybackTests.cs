using Engine.Audio;

namespace Engine.Tests.Audio;

public class PlaybackTests
{
    private const double Frame = 1f / 60f; // the headless host's step, as the float the clock gives

    /// <summary>Steps a 0.1 s sound (4410 frames at 44.1 kHz) and returns the step at which it ended, or -1.</summary>
    private static int EndStep(double rate, double delay = 0, double step = Frame, int maxSteps = 100)
    {
        var p = new Playback();
        p.Play(0, delay);
        for (int n = 1; n <= maxSteps; n++)
            if (p.Advance(step, rate, 4410, loop: false) == PlaybackEvent.Ended)
                return n;
        return -1;
    }

    [Theory]
    [InlineData(44100.0, 0.0, 6)]      // 0.1 s at 60 frames a second: the sixth step, not the seventh by rounding
    [InlineData(88200.0, 0.0, 3)]      // double speed
    [InlineData(22050.0, 0.0, 12)]     // half speed
    [InlineData(44100.0, 0.05, 9)]     // the delay comes first
    [InlineData(0.0, 0.0, -1)]         // no speed: never ends
    [InlineData(-44100.0, 0.0, -1)]    // backwards is not played: the position holds
    public void A_sound_ends_in_the_first_step_at_which_its_length_has_passed(double rate, double delay, int expected)
    {
        Assert.Equal(expected, EndStep(rate, delay));
    }

    [Fact]
    public void A_step_that_rounds_down_as_a_float_still_ends_the_sound_on_time()
    {
        // 1/50 s as a float is a little under 0.02, so five steps fall just short of 0.1 s in exact arithmetic.
        Assert.Equal(5, EndStep(44100, step: 1f / 50f));
    }

    [Fact]
    public void A_loop_wraps_keeping_the_overshoot()
    {
        var p = new Playback();
        p.Play(0);
        var events = Enumerable.Range(0, 7).Select(_ => p.Advance(Frame, 44100, 4410, loop: true)).ToArray();
        Assert.Equal(PlaybackEvent.Wrapped, events[5]);
        Assert.DoesNotContain(PlaybackEvent.Ended, events);
        Assert.Equal(735, p.position, 0.01); // one step past the start after 7 steps of a 6-step loop
    }

    [Fact]
    public void A_delay_that_runs_out_starts_the_sound_with_the_rest_of_the_step()
    {
        var p = new Playback();
        p.Play(0, delaySeconds: 0.01);
        Assert.True(p.isPlaying);
        Assert.Equal(PlaybackEvent.Started, p.Advance(Frame, 1000, 100000, false));
        Assert.Equal((Frame - 0.01) * 1000, p.position, 1e-6);
    }

    [Fact]
    public void Pause_holds_the_position_and_a_delay_and_resume_goes_on()
    {
        var p = new Playback();
        p.Play(0, delaySeconds: 0.05);
        p.Advance(0.02, 1000, 1000, false);
        p.Pause();
        Assert.False(p.isPlaying);
        p.Advance(10, 1000, 1000, false);
        p.Resume();
        Assert.Equal(PlaybackState.Scheduled, p.state);
        p.Advance(0.04, 1000, 1000, false);
        Assert.Equal(10, p.position, 1e-6);
    }
}
