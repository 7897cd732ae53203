/*
 * Checks when two kinds of background sound start, fade and stop: the title's one shared sound,
 * and a sound that belongs to a scene. Both classes put an audio system with a silent device on a
 * new engine scope and then step frames by hand, so a timing is a frame count at 60 a second. The
 * title tests use AmbientAudio's static start and stop, while the scene tests build a small
 * hierarchy and stop it through its controller. The counts are sums of waits and fades with a
 * margin, so they must change together with those durations.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Testing;
using PimoApp.ContentSettings;
using Quorvik;

namespace Pimo.Tests.Quorvik.Story;

/// <summary>The title's packaged ambient sound (half a second's wait, a two-second fade in to 0.6, a one-second fade out) at 60 frames a second.</summary>
[Collection(EngineCollection.Name)]
public sealed class AmbientAudioTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly TitleResources _title;

    public AmbientAudioTests()
    {
        // The audio system gets its device before the title resources are set up, so whatever
        // those create finds audio in place.
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
        _title = new TitleResources(_scope);
    }

    public void Dispose()
    {
        // Undone in the reverse order of construction, because the title resources were built on
        // the scope.
        _title.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void Starting_while_it_plays_neither_restarts_nor_fades_again_and_after_a_stop_it_fades_in_from_silence()
    {
        AmbientAudio.StartPlayback();
        var ambient = AmbientAudio.Instance!;
        Assert.Equal(AmbientAudio.ObjectName, ambient.sceneObject.name);
        Assert.Null(ambient.AudioPlayer);                      // still waiting its half second
        // The wait takes 30 frames and the fade 120, so full volume is due after 150; 161 leaves a
        // margin.
        _scope.host.RunFrames(31 + 130);
        var player = ambient.AudioPlayer!;
        Assert.True(player.IsPlaying);
        Assert.True(player.Source.loop);
        Assert.Equal(0.6f, player.Volume, 3);

        // A start that began again from silence would be 30 frames of wait and 10 of fade along by
        // the check, far below 0.6.
        AmbientAudio.StartPlayback();
        _scope.host.RunFrames(40);
        Assert.Equal(0.6f, player.Volume, 3);

        AmbientAudio.StopPlayback();
        _scope.host.RunFrames(70);
        Assert.False(player.IsPlaying);
        Assert.Same(player, ambient.AudioPlayer);               // the player stays with the sound

        AmbientAudio.StartPlayback();
        // With 30 of the 32 frames spent waiting, only about two of the fade's 120 have run, hence
        // a volume near zero.
        _scope.host.RunFrames(32);
        Assert.True(player.IsPlaying);
        Assert.True(player.Volume < 0.1f, $"volume {player.Volume}: it should fade in from silence");
    }

    [Theory]
    [InlineData(0, "AmbientSummer")]
    [InlineData(1, "AmbientWinter")]
    public void The_ambient_sound_is_the_loop_of_the_titles_look(int theme, string clip)
    {
        // The theme must be installed before the clip is read, since the clip's name is what shows
        // which look was picked.
        var setting = ScriptableAsset.CreateInstance<ThemeContentSettings>();
        typeof(ThemeContentSettings).GetProperty(nameof(ThemeContentSettings.Theme))!.SetValue(setting, theme);
        ContentSettingsUtil.SetContentSettings([setting]);
        Assert.Contains(clip, AmbientAudio.Instance!.AudioClip!.name, StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_the_title_destroys_the_ambient_sound_and_the_story_so_the_next_visit_starts_afresh()
    {
        var ambient = AmbientAudio.Instance!;
        var story = StoryManager.Instance!;
        // Crane marks the old story, so reading Unknown at the end proves that a new story was
        // made.
        story.Machine = MachineType.Crane;
        ScriptableAsset.CreateInstance<global::Quorvik.ContentInfo>().OnProjectNavigatorDidDeactivateContent();
        // Both are checked before another frame runs, so they must be gone when the call returns.
        Assert.False(ambient.IsAlive());
        Assert.False(story.IsAlive());
        _scope.host.RunFrames(1);
        Assert.Equal(MachineType.Unknown, StoryManager.Instance!.Machine);
        Assert.NotSame(ambient, AmbientAudio.Instance);
    }
}

/// <summary>A scene's own sound: faded in as its object starts, faded out (after its delay) when its scene controller stops the scene's sounds, never started again.</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneAudioTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public SceneAudioTests()
    {
        EngineRuntime.AddSystem(new AudioSystem());
        AudioSystem.device = new SilentAudioDevice();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>A looping sound at 0.8, faded in over a second, faded out over a second after half a second's wait.</summary>
    private sealed class Sound : SceneAudio
    {
        public AudioClip? Clip;
        public override AudioClip? AudioClip => Clip;
        public override float Volume => 0.8f;
        public override float DelayOut => 0.5f;
    }

    /// <summary>
    /// Builds the scene under an inactive root, so that the sound does not start until its clip is
    /// set; activating the root then wakes controller and sound together.
    /// </summary>
    private Sound SceneWithSound(out global::Quorvik.SceneController controller)
    {
        var root = new SceneObject("Scene");
        root.SetActive(false);
        controller = root.AddComponent<global::Quorvik.SceneController>();
        var o = new SceneObject("Sound");
        o.transform.SetParent(root.transform, false);
        var sound = o.AddComponent<Sound>();
        sound.Clip = Resources.Load<AudioClip>("Quorvik/Sounds/Site/Sparkle");
        Assert.NotNull(sound.Clip);
        root.SetActive(true);
        return sound;
    }

    [Fact]
    public void It_fades_in_as_it_starts_out_when_its_scene_stops_its_sounds_and_never_plays_again()
    {
        var sound = SceneWithSound(out var controller);
        _scope.host.RunFrames(1);
        var player = sound.AudioPlayer!;
        Assert.True(player.IsPlaying);
        Assert.True(player.Source.loop);
        Assert.True(player.Volume < 0.05f, $"volume {player.Volume}: it should fade in from silence");
        _scope.host.RunFrames(62);
        Assert.Equal(0.8f, player.Volume, 3);

        controller.StopSceneAudio();
        // The stop waits 30 frames and then fades for 60. The checks fall at frame 27 (still
        // full), 67 (37 frames into the fade) and 97 (past the end at 90).
        _scope.host.RunFrames(27);
        Assert.Equal(0.8f, player.Volume, 3);     // still waiting its half second
        _scope.host.RunFrames(40);
        Assert.InRange(player.Volume, 0.1f, 0.7f); // fading
        _scope.host.RunFrames(30);
        Assert.False(player.IsPlaying);
        Assert.Same(player, sound.AudioPlayer);

        // Ninety frames would be ample for a one-second fade in, so silence here means the start
        // was refused.
        sound.StartPlayback();
        _scope.host.RunFrames(90);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_start_within_the_stops_wait_cancels_the_stop()
    {
        var sound = SceneWithSound(out var controller);
        _scope.host.RunFrames(70);
        var player = sound.AudioPlayer!;
        controller.StopSceneAudio();
        // Ten frames is inside the 30-frame wait. The 120 frames that follow outlast the 90 a stop
        // needs, so a stop still pending would have silenced the sound.
        _scope.host.RunFrames(10);
        sound.StartPlayback();
        _scope.host.RunFrames(120);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.8f, player.Volume, 3);
    }
}
