/*
 * Checks the components that play sounds in time with a mesh animation. Animated puts an animator
 * and the audio component under test on one object; starting the animator picks a track, and
 * reaching a frame plays the cues that the track holds for it. Sounds appear as AudioPlayer
 * children, and Players and Heard report those still playing. Several titles have a component of
 * their own, so the tests pick different types for the same setup.
 */
using Engine;
using Engine.Audio;
using Pimo.Tests.Audio;
using Pimo.Tests.MeshAnimations;
using PimoApp.TitleScreen;
using PimoAudio;
using PimoMesh;

namespace Pimo.Tests.TitleScreen;

[Collection(Engine.Testing.EngineCollection.Name)]
public sealed class MeshAudioAnimatorTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static AudioAnimationElement Cue(int frame, string clip, bool loop = false, float pitch = 1, float volume = 1) =>
        new() { FrameIndex = frame, AudioClip = AudioTestWorld.Clip(2f, clip), IsLoop = loop, Pitch = pitch, Volume = volume };

    /// <summary>
    /// The track's four frames match the four-frame animation Animated makes, so a cue's frame
    /// index means the same frame in both.
    /// </summary>
    private static AudioAnimation Track(params AudioAnimationElement[] cues)
    {
        var track = ScriptableAsset.CreateInstance<AudioAnimation>();
        track.FrameCount = 4;
        track.Elements = cues;
        return track;
    }

    /// <summary>A four-frame animation at 60 frames a second (one frame of it per frame of the clock), with the component beside it.</summary>
    private static (MeshAnimator animator, T audio) Animated<T>() where T : ScriptComponent
    {
        var obj = new SceneObject("Animated");
        obj.AddComponent<MeshAnimationSource>().Animation = MeshAnimatorTests.MakeAnimation(4, 1, 60);
        var animator = obj.AddComponent<MeshAnimator>();
        return (animator, obj.AddComponent<T>());
    }

    /// <summary>
    /// Counts players whose source is sounding now, so a player that was stopped drops out even if
    /// its object remains.
    /// </summary>
    private static List<AudioPlayer> Players(Component owner) =>
        owner.GetComponentsInChildren<AudioPlayer>().Where(p => p.Source.isPlaying).ToList();

    /// <summary>
    /// Clip names in hierarchy order, such as "hum,tap", so one string checks both which sounds
    /// play and in what order they were started.
    /// </summary>
    private static string Heard(Component owner) => string.Join(",", Players(owner).Select(p => p.Source.clip!.name));

    [Fact]
    public void Each_start_draws_a_track_from_a_shuffled_order_that_never_repeats_across_a_reshuffle()
    {
        var (animator, audio) = Animated<Standalone.Branding.MeshAudioAnimator>();
        var tracks = new[] { Track(Cue(0, "a")), Track(Cue(0, "b")), Track(Cue(0, "c")) };
        audio.AudioAnimations = [.. tracks];
        var drawn = new List<AudioAnimation?>();
        // Stopping after each play makes the next Play a new start, and so a new draw. Thirty
        // starts over three tracks make ten full rounds.
        for (int start = 0; start < 30; start++)
        {
            animator.Play(0);
            drawn.Add(audio.Animation);
            animator.Stop();
        }
        // Each group of three must hold three different tracks, as a shuffled order is used up
        // before the next is made. The loop after it compares neighbours, which also covers the
        // seams between rounds, such as draws 2 and 3.
        for (int round = 0; round < 10; round++)
            Assert.Equal(3, drawn.Skip(round * 3).Take(3).Distinct().Count());
        for (int i = 1; i < drawn.Count; i++) Assert.NotSame(drawn[i - 1], drawn[i]);

        // With a single track the rule against repeats has to give way: the same track is drawn at
        // each start.
        var (single, one) = Animated<Branding.Glissa.MeshAudioAnimator>();
        one.AudioAnimations.Add(tracks[1]);
        for (int start = 0; start < 3; start++)
        {
            single.Play(0);
            Assert.Same(tracks[1], one.Animation);
            single.Stop();
        }
    }

    [Fact]
    public void A_track_plays_its_frames_cues_in_order_with_their_loop_pitch_and_volume_under_the_animator()
    {
        var (animator, audio) = Animated<Standalone.Branding.MeshAudioAnimator>();
        audio.AudioAnimations = [Track(Cue(0, "hum", loop: true, pitch: 1.5f, volume: 0.25f), Cue(0, "tap"), Cue(2, "chime"))];
        animator.Play();
        // The first frame's cues start with the play itself, in element order.
        var players = Players(audio);
        Assert.Equal("hum,tap", Heard(audio));
        Assert.Same(audio.transform, players[0].transform.parent);
        Assert.True(players[0].Source.loop);
        Assert.Equal(1.5f, players[0].Source.pitch);
        Assert.Equal(0.25f, players[0].Source.volume);
        Assert.False(players[1].Source.loop);
        // Frame 1 has no cue, so the list stays as it was; the next frame reaches frame 2 and its
        // "chime".
        _world.host.RunFrames(1);
        Assert.Equal("hum,tap", Heard(audio));
        _world.host.RunFrames(1);
        Assert.Equal("hum,tap,chime", Heard(audio));
        // Jumps while the animator is idle are silent.
        animator.Stop();
        // Frame 0 has two cues, so a jump that played them would add to the three sounds. The
        // count of three also shows that, with the option left unset, Stop lets the sounds go on.
        animator.Jump(0);
        Assert.Equal(3, Players(audio).Count);
    }

    /// <summary>
    /// The second value is what Heard gives after Stop: an empty string once the sounds are
    /// stopped, both names when they are left to play.
    /// </summary>
    [Theory]
    [InlineData(true, "")]
    [InlineData(false, "hum,tap")]
    public void Stopping_the_animation_stops_its_sounds_only_when_asked_to(bool stopWithAnimation, string after)
    {
        var (animator, audio) = Animated<Branding.Menagro.MeshAudioAnimator>();
        audio.StopAudioWithAnimation = stopWithAnimation;
        audio.AudioAnimations = [Track(Cue(0, "hum", loop: true), Cue(0, "tap"))];
        animator.Play();
        animator.Stop();
        Assert.Equal(after, Heard(audio));
    }

    [Fact]
    public void An_empty_list_plays_nothing_and_the_order_is_sized_only_at_the_first_real_draw()
    {
        var (animator, audio) = Animated<Ulmara.MeshAudioAnimator>();
        animator.Play();
        Assert.Null(audio.Animation);
        Assert.Empty(Players(audio));
        animator.Stop();
        // Had the empty list made an order of no entries, these would never be drawn.
        audio.AudioAnimations.Add(Track(Cue(0, "a")));
        audio.AudioAnimations.Add(Track(Cue(0, "b")));
        animator.Play(0);
        Assert.NotNull(audio.Animation);
        // The order holds one index for each track present at the first real draw, and keeps that
        // size afterwards.
        Assert.Equal(2, audio.RandomIndex.Count);
        // Entries added after the first draw are never chosen.
        var late = Track(Cue(0, "late"));
        audio.AudioAnimations.Add(late);
        // Twelve starts are enough to tell: an order grown to three entries would bring the late
        // track up once in each round of three.
        for (int start = 0; start < 12; start++)
        {
            animator.Stop();
            animator.Play(0);
            Assert.NotSame(late, audio.Animation);
        }
    }

    [Fact]
    public void The_single_track_player_needs_a_track_and_leaves_its_sounds_playing_on_stop()
    {
        // Without a track the animation plays on in silence. Once a track is set, the next Play
        // uses it.
        var (animator, player) = Animated<Branding.Yapsel.MeshAnimatorAudioPlayer>();
        animator.Play();
        Assert.Empty(Players(player));
        animator.Stop();
        player.AudioAnimation = Track(Cue(0, "hum", loop: true), Cue(1, "tap"));
        animator.Play(0);
        // The "tap" cue is on frame 1, so one frame has to pass before the stop.
        _world.host.RunFrames(1);
        animator.Stop();
        Assert.Equal("hum,tap", Heard(player));
        // An element without a clip gives no player, and the caller gets null.
        Assert.Null(player.PlayElement(new AudioAnimationElement()));
    }
}
