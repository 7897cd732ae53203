using Engine;
using Engine.Audio;
using Engine.Testing;
using Pimo.Tests.Audio;
using PimoAudio;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Playset.Rigs;

/// <summary>
/// A character's sound behaviours: a face state (its face behaviour, then its face audio) on a body at x 3, and the
/// scene's music manager with the playset's sound on. Clips are a tenth of a second of silence unless they loop.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RigAudioTests : IDisposable
{
    private readonly AudioTestWorld _world = new();
    private readonly SceneObject _character;
    private readonly MusicManager _music;

    public RigAudioTests()
    {
        MusicManager.IsEnabled = true;
        _music = new SceneObject("Music").AddComponent<MusicManager>();
        _music.MasterVolume = 1f;
        _character = new SceneObject("Critter");
        _character.transform.position = new Vector3(3f, 0f, 0f);
        _character.AddComponent<Moveable>();
    }

    public void Dispose() => _world.Dispose();

    private static FaceExpression Expression(string name, bool loop, params AudioClip[] clips)
    {
        var expression = ScriptableAsset.CreateInstance<FaceExpression>();
        expression.name = name;
        expression.IsLoop = loop;
        expression.Voiceovers = [.. clips.Select(c => new AudioClipWithVolume(c, 0.4f))];
        return expression;
    }

    /// <summary>A face state under the character: face behaviour first, then the face audio.</summary>
    private (CompoundBehaviour State, FaceBehaviour Face, FaceAudioBehaviour Audio) FaceState(FaceExpression? expression)
    {
        var so = new SceneObject("Happy");
        so.transform.SetParent(_character.transform, false);
        var faceObject = new SceneObject("Face");
        faceObject.transform.SetParent(_character.transform, false);
        var face = so.AddComponent<FaceBehaviour>();
        face.Face = faceObject.AddComponent<Face>();
        face.Expressions = expression != null ? [expression] : [];
        var audio = so.AddComponent<FaceAudioBehaviour>();
        var state = so.AddComponent<CompoundBehaviour>();
        state.AddBehaviour(face);
        state.AddBehaviour(audio);
        return (state, face, audio);
    }

    private static AudioPlayer[] Playing() => [.. AudioTestWorld.AllPlayers().Where(p => p.sceneObject.activeInHierarchy && p.IsPlaying)];

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_face_audio_voices_the_expression_its_face_behaviour_chose_as_proximity_sound(bool loop, bool musicOn)
    {
        MusicManager.IsEnabled = musicOn;
        var clip = AudioTestWorld.Clip(0.1f, "giggle");
        var (state, _, audio) = FaceState(Expression("Happy", loop, clip));
        state.Activate();
        var player = Assert.Single(Playing());
        Assert.Same(player, audio.AudioPlayer);
        Assert.Same(clip, player.Source.clip);
        Assert.Equal(loop, player.Source.loop);
        // The music manager drives the volume from silence; without music the sound keeps the manager's volume (not the voiceover's 0.4).
        Assert.Equal(musicOn, _music.AudioProximityPoints.ContainsKey(audio));
        Assert.Equal(musicOn ? 0f : 1f, player.Volume);
        // The point is the character's body at full volume, fading out over 12 units.
        Assert.Same(_character.GetComponent<Moveable>(), audio.Moveable);
        Assert.Equal((12f, 1f), (audio.AudioRolloffDistance, audio.Volume));
        Assert.Equal(0.5f, audio.EvaluateVolume(6f), 4);
    }

    [Fact]
    public void A_second_activation_leaves_a_playing_sound_alone_and_restarts_the_same_clip_once_it_ended()
    {
        var clip = AudioTestWorld.Clip(0.1f, "giggle");
        var (_, _, audio) = FaceState(Expression("Happy", false, clip, AudioTestWorld.Clip(0.1f, "chuckle")));
        audio.FaceBehaviour!.Activate();
        audio.Activate();
        var player = audio.AudioPlayer!;
        var first = player.Source.clip;
        audio.Activate();
        Assert.Same(player, Assert.Single(Playing()));

        _world.host.RunFrames(12);
        Assert.False(player.IsPlaying);
        // Its sound over, the held player stayed out of the pool, clip and all: it starts again, and no other player plays.
        audio.Activate();
        Assert.Same(player, Assert.Single(Playing()));
        Assert.Same(first, player.Source.clip);
        Assert.True(_music.AudioProximityPoints.ContainsKey(audio));
    }

    [Fact]
    public void Deactivating_or_disabling_stops_the_sound_unregisters_it_and_pools_the_player()
    {
        var (state, _, audio) = FaceState(Expression("Happy", true, AudioTestWorld.Clip(0.1f, "hum")));
        state.Activate();
        var player = audio.AudioPlayer!;
        state.Deactivate();
        Assert.Null(audio.AudioPlayer);
        Assert.Empty(Playing());
        Assert.Empty(_music.AudioProximityPoints);
        Assert.Same(AudioManager.Instance!.AudioPlayerPool, player.transform.parent);
        Assert.Null(player.Source.clip);
        Assert.False(player.DontPool);

        state.Activate();
        Assert.Single(Playing());
        audio.enabled = false;
        Assert.Empty(Playing());
        Assert.Null(audio.AudioPlayer);
    }

    [Fact]
    public void Without_a_face_behaviour_an_expression_or_a_voiceover_nothing_plays()
    {
        var (state, face, audio) = FaceState(null);
        state.Activate();
        Assert.Null(face.Expression);
        var silent = Expression("Quiet", false);
        face.Expression = silent;
        audio.Activate();
        var bare = new SceneObject("Bare").AddComponent<FaceAudioBehaviour>();
        bare.Activate();
        Assert.Empty(Playing());
        Assert.Null(audio.AudioPlayer);
        Assert.Null(bare.AudioPlayer);
    }

    [Fact]
    public void A_proximity_sound_plays_its_clip_looping_as_set_and_a_sound_object_only_through_the_music()
    {
        var clipped = _character.AddComponent<ProximityAudioBehaviour>();
        clipped.AudioClip = AudioTestWorld.Clip(0.1f, "hum");
        clipped.IsLoop = true;
        Assert.False(ProximityAudioBehaviour.DisableAudioClip(clipped));
        clipped.Activate();
        Assert.True(clipped.AudioPlayer!.Source.loop);
        Assert.True(_music.AudioProximityPoints.ContainsKey(clipped));
        clipped.Deactivate();

        // A sound object with its own source: the music manager plays it through the scene's source and holds it.
        var sound = new SceneObject("Song");
        sound.AddComponent<AudioSource>().clip = AudioTestWorld.Clip(1f, "song");
        var song = _character.AddComponent<ProximityAudioBehaviour>();
        song.AudioSceneObject = sound;
        song.AudioClip = AudioTestWorld.Clip(0.1f, "unused");
        Assert.True(ProximityAudioBehaviour.DisableAudioClip(song));
        song.Activate();
        var player = Assert.Single(Playing());
        Assert.Same(player, song.AudioPlayer);
        Assert.Equal("song", player.Source.clip!.name);
        // Stopped, the scene's own source stays on its object (it is never pooled).
        song.Deactivate();
        Assert.Empty(Playing());
        Assert.Same(sound, player.sceneObject);
        Assert.True(player.DontPool);

        // Music switched off, or no music manager: the sound object is not played.
        MusicManager.IsEnabled = false;
        song.Activate();
        Assert.Null(song.AudioPlayer);
        MusicManager.IsEnabled = true;
        Engine.EngineObject.DestroyImmediate(_music.sceneObject);
        song.Activate();
        Assert.Null(song.AudioPlayer);
        Assert.Empty(Playing());
    }
}
