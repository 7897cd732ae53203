/*
 * Checks volume fades on the audio manager, which move AudioListener.volume, and on single
 * players, which move their own Volume. A test starts a fade, runs frames on the world's host and
 * compares the volume and the completion callback with what that many frames should give. The
 * cases cover timing, replacing or stopping a fade, durations of zero or less, and players that
 * are inactive or end early. AudioManager.Instance is static, so each test works in its own world.
 */
using Engine;
using Engine.Audio;
using Engine.Testing;
using PimoAudio;
using static Pimo.Tests.Audio.AudioTestWorld;

namespace Pimo.Tests.Audio;

[Collection(EngineCollection.Name)]
public sealed class VolumeFadeTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static AudioManager Manager => AudioManager.Instance!;

    /// <summary>
    /// The default fade lasts half as many frames as the target rate: 40 gives 20 and 120 gives 60.
    /// Rates of -1 and 0 count as 60 and give 30.
    /// </summary>
    [Theory]
    [InlineData(-1, 30)]
    [InlineData(0, 30)]
    [InlineData(60, 30)]
    [InlineData(40, 20)]
    [InlineData(120, 60)]
    public void Fade_out_of_the_listener_counts_frames_at_the_target_frame_rate(int targetFrameRate, int frames)
    {
        Application.targetFrameRate = targetFrameRate;
        Manager.Volume = 1;
        Manager.FadeOut();
        var volumes = new List<float>();
        // Entry i holds the volume after frame i + 1, so volumes[frames - 1] is the last frame of
        // the fade. Three more frames show that it stays silent.
        for (int i = 0; i < frames + 3; i++)
        {
            _world.host.RunFrame();
            volumes.Add(AudioListener.volume);
        }
        Assert.True(volumes[frames - 2] > 0, $"silent before frame {frames}");
        Assert.Equal(0f, volumes[frames - 1]);
        Assert.Equal(0.5f, volumes[frames / 2 - 1], 4);
        // Eased in and out: slow at both ends, fastest in the middle.
        Assert.True(1 - volumes[0] < volumes[frames / 2 - 1] - volumes[frames / 2], "the fade starts as fast as it runs in the middle");
        Assert.All(volumes.Skip(frames), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_replaced_fade_skips_its_completion_and_play_stops_a_fade()
    {
        var calls = new List<string>();
        var player = Manager.Play(Clip(2f))!;
        player.FadeVolume(1, 0, 0.5f, _ => calls.Add("first"));
        _world.host.RunFrames(5);
        // Replaces the running fade, whose callback must then not run.
        player.FadeVolume(-1, 1, 0.1f, p => calls.Add(p == player ? "second" : "someone else"));
        Assert.True(player.Volume < 1, "a fade from -1 starts at the current volume");
        _world.host.RunFrames(40);
        Assert.Equal(["second"], calls);
        Assert.Equal(1f, player.Volume);

        player.FadeVolume(1, 0, 0.5f, _ => calls.Add("stopped by Play"));
        _world.host.RunFrames(5);
        player.Play();
        // Play stops the fade but leaves the volume where the fade had brought it.
        float held = player.Volume;
        _world.host.RunFrames(40);
        Assert.Equal(["second"], calls);
        Assert.Equal(held, player.Volume);

        bool managerDone = false;
        Manager.FadeVolume(1, 0, 0.5f, _ => calls.Add("manager, replaced"));
        Manager.FadeIn(0.1f);
        // A fade of the manager has no player, so its callback receives null.
        Manager.FadeVolume(-1, 0.25f, 0.1f, p => managerDone = p == null);
        _world.host.RunFrames(10);
        Assert.True(managerDone);
        Assert.Equal(0.25f, AudioListener.volume);
        Assert.Equal(["second"], calls);
    }

    public static TheoryData<string, float, float[], int> Durations() => new()
    {
        // Volume after the call, then after each frame, and the frame (0: within the call) whose end completes.
        { "0 s: From at once, To on the next frame", 0f, [0.8f, 0.2f, 0.2f], 1 },
        { "negative: To and done at once", -1f, [0.2f, 0.2f], 0 },
        { "undefined: To and done at once", float.NaN, [0.2f, 0.2f], 0 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void Fades_of_no_time(string because, float duration, float[] volumes, int completedAt)
    {
        var player = Manager.Play(Clip(2f))!;
        // Stays -1 if the callback never runs; 0 means that it ran inside the FadeVolume call,
        // before any frame.
        int done = -1;
        int frame = 0;
        player.FadeVolume(0.8f, 0.2f, duration, _ => done = frame);
        var seen = new List<float> { player.Volume };
        while (seen.Count < volumes.Length)
        {
            frame++;
            _world.host.RunFrame();
            seen.Add(player.Volume);
        }
        Assert.True(volumes.SequenceEqual(seen), $"{because}: volumes {string.Join(", ", seen)}");
        Assert.True(completedAt == done, $"{because}: completed at frame {done}");
    }

    [Fact]
    public void A_fade_on_an_inactive_player_does_nothing()
    {
        var parent = new SceneObject("Hidden");
        var player = Manager.Play(Clip(2f), parent.transform)!;
        parent.SetActive(false);
        bool done = false;
        // With a duration of 0 a fade would set the volume to 0 at once, so the volume of 1 below
        // shows that the call was ignored, not postponed.
        player.FadeVolume(0, 1, 0, _ => done = true);
        parent.SetActive(true);
        _world.host.RunFrames(3);
        Assert.False(done);
        Assert.Equal(1f, player.Volume);
    }

    [Fact]
    public void A_fade_that_completes_when_its_player_ends_is_cut_off_without_completion()
    {
        bool done = false;
        var player = Manager.Play(Clip())!;
        player.FadeVolume(1, 0, 1, _ => done = true);
        // Seventy frames outlast the one-second fade, but the clip ends in its sixth frame. The
        // player returns to the pool with its volume back at 1.
        _world.host.RunFrames(70);
        Assert.False(done);
        Assert.Same(Manager.AudioPlayerPool, player.Transform.parent);
        Assert.Equal(1f, player.Volume);
    }
}
