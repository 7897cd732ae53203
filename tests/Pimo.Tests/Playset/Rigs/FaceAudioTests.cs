/*
 * Checks which sounds play while a face or proximity behaviour is active, and when they stop. Rig
 * builds a body with a face behaviour and its audio below it, and Playing lists the audible
 * players. The tests activate and deactivate the behaviours and compare that list after each step.
 * The static music switch decides whether a MusicManager takes part, so it must be set before the
 * behaviour is activated and is turned off again at the end.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Audio;
using PimoAudio;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Playset.Rigs;

/// <summary>
/// The music switch and the set of players are shared by the process, so the class joins the
/// collection whose tests do not run side by side.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FaceAudioTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose()
    {
        // The switch is static and would outlive the test, leaving music on for the next one.
        MusicManager.IsEnabled = false;
        _world.Dispose();
    }

    /// <summary>
    /// Players that are inactive or have finished are left out. The array is a snapshot, so later
    /// calls do not change a result already taken.
    /// </summary>
    private static AudioPlayer[] Playing() => AudioTestWorld.AllPlayers().Where(p => p.sceneObject.activeInHierarchy && p.IsPlaying).ToArray();

    /// <summary>A character's body with a face behaviour and its face audio; the expression speaks a tenth of a second.</summary>
    private static (FaceBehaviour face, FaceAudioBehaviour audio, FaceExpression expression, Moveable body) Rig(bool loop = false)
    {
        // The Moveable sits on the parent, so the audio behaviour has to look upwards to find the
        // body it follows.
        var body = new SceneObject("body").AddComponent<Moveable>();
        var state = new SceneObject("reaction");
        state.transform.SetParent(body.transform, false);
        var face = state.AddComponent<FaceBehaviour>();
        var audio = state.AddComponent<FaceAudioBehaviour>();
        audio.FaceBehaviour = face;
        var expression = ScriptableAsset.CreateInstance<FaceExpression>();
        expression.IsLoop = loop;
        expression.Voiceovers = [new AudioClipWithVolume(AudioTestWorld.Clip(0.1f, "giggle"), 0.4f)];
        return (face, audio, expression, body);
    }

    [Fact]
    public void The_face_audio_speaks_its_face_behaviours_expression_goes_on_while_it_plays_and_restarts_after_it_ended()
    {
        var (face, audio, expression, body) = Rig(loop: false);
        audio.Activate();
        Assert.Empty(Playing()); // no expression chosen yet
        face.Expression = expression;
        audio.Activate();
        var player = Assert.Single(Playing());
        Assert.Same(player, audio.AudioPlayer);
        Assert.Equal("giggle", player.Source.clip!.name);
        Assert.False(player.Source.loop);
        // The point follows the body above the behaviour.
        Assert.Same(body, audio.Moveable);

        // Activating again during playback must neither start a second player nor swap the first.
        audio.Activate();
        Assert.Same(player, Assert.Single(Playing()));
        // Ten frames outlast the clip of 0.1 s. The behaviour keeps its player after the end, so
        // the next activation restarts that same one.
        _world.host.RunFrames(10);
        Assert.Empty(Playing());
        audio.Activate();
        Assert.Same(player, Assert.Single(Playing()));

        audio.Deactivate();
        Assert.Empty(Playing());
        // Deactivating, unlike the clip running out, makes the behaviour let go of its player.
        Assert.Null(audio.AudioPlayer);
        Assert.False(player.sceneObject.activeInHierarchy && player.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_music_manager_drives_the_voice_only_while_music_is_on_and_lets_it_go_when_the_behaviour_stops(bool musicOn)
    {
        // Set before the manager and the behaviour exist, so both cases run the same steps and
        // differ only in the switch.
        MusicManager.IsEnabled = musicOn;
        var music = new SceneObject("music").AddComponent<MusicManager>();
        var (face, audio, expression, _) = Rig(loop: true);
        face.Expression = expression;
        audio.Activate();
        var player = Assert.Single(Playing());
        Assert.True(player.Source.loop);
        Assert.Equal(musicOn, music.AudioProximityPoints.ContainsKey(audio));
        // Registered, the manager sets the volume (0 at first); unregistered, the audio manager's volume stays.
        if (musicOn) Assert.Equal(0f, player.Volume);
        // The whole object is switched off here instead of calling Deactivate, so disabling alone
        // must stop the voice and remove the registration.
        audio.sceneObject.SetActive(false);
        Assert.Empty(Playing());
        Assert.False(music.AudioProximityPoints.ContainsKey(audio));
    }

    [Fact]
    public void A_proximity_sound_plays_its_clip_or_its_sound_object_through_the_music_manager_only()
    {
        var so = new SceneObject("hum");
        var hum = so.AddComponent<ProximityAudioBehaviour>();
        hum.Activate();
        Assert.Empty(Playing());
        // With no sound object the clip is not disabled, even though no clip has been set yet.
        Assert.False(ProximityAudioBehaviour.DisableAudioClip(hum));

        hum.AudioClip = AudioTestWorld.Clip(1f, "hum");
        hum.IsLoop = true;
        hum.Activate();
        var player = Assert.Single(Playing());
        Assert.True(player.Source.loop);
        hum.Deactivate();
        Assert.Empty(Playing());

        // A sound object is played by the music manager alone: without one (or with music off) nothing plays.
        var sound = new SceneObject("bell");
        sound.AddComponent<Engine.Audio.AudioSource>().clip = AudioTestWorld.Clip(1f, "bell");
        hum.AudioSceneObject = sound;
        // The clip from before is still set, but the sound object takes precedence. That is why
        // the silence below also shows that the clip is not used as a fallback.
        Assert.True(ProximityAudioBehaviour.DisableAudioClip(hum));
        hum.Activate();
        Assert.Empty(Playing());
        MusicManager.IsEnabled = true;
        var music = new SceneObject("music").AddComponent<MusicManager>();
        hum.Activate();
        // The name tells the two sources apart: the bell plays and not the hum.
        Assert.Equal("bell", Assert.Single(Playing()).Source.clip!.name);
        Assert.True(music.AudioProximityPoints.ContainsKey(hum));
        hum.Deactivate();
        Assert.Empty(Playing());
    }
}
