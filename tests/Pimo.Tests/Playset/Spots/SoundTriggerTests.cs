/*
 * Checks what makes the playset sound: sockets, enabling, forces, motion, rotation, grabs and
 * music tracks near the listener. Whether a sound may start depends on static switches on
 * SocketAudio, AudioOnEnable and MusicManager, and several tests rely on those being off when they
 * begin. Sound builds a named clip, a trigger is fired, and Playing or the trigger's own player
 * shows the result. Loops and music are stepped by hand through UpdateAudio and UpdateTracks, so
 * easing is counted in calls, while fades and cool-downs need frames from the test world.
 */
using Engine;
using Engine.Audio;
using Engine.Testing;
using Pimo.Tests.Audio;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoPlayset.Effects.Force;
using PimoPlayset.Sockets;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Spots;

[Collection(EngineCollection.Name)]
public sealed class SoundTriggerTests : IDisposable
{
    private readonly AudioTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A sound object with a source of its own: a second of silence.</summary>
    private static SceneObject Sound(string name = "Plop")
    {
        var so = new SceneObject(name);
        // The clip takes the object's name, so a test can tell from the clip which sound is
        // playing.
        so.AddComponent<AudioSource>().clip = AudioTestWorld.Clip(1f, name);
        return so;
    }

    /// <summary>
    /// AllPlayers may also hold players that are inactive or stopped, so both are filtered out
    /// before counting.
    /// </summary>
    private static PimoAudio.AudioPlayer[] Playing() =>
        AudioTestWorld.AllPlayers().Where(p => p.sceneObject.activeInHierarchy && p.IsPlaying).ToArray();

    [Theory]
    [InlineData(3f, 1f)]
    [InlineData(7f, 0.2f)]
    [InlineData(-8f, 0.1f)]
    public void Socket_sounds_play_only_while_the_switch_is_on_and_fall_off_by_one_plus_the_square_of_the_excess_distance(float x, float volume)
    {
        // The rows fit full volume up to 5 units from the origin and 1 / (1 + excess²) beyond: at
        // 7 the excess is 2, giving 1/5, and at -8 it is 3, giving 1/10.
        var socket = MakeSocket("Basket", position: new Vector2(x, 0f));
        var trigger = socket.sceneObject.AddComponent<SocketAudio>();
        trigger.AttachAudio = Sound();
        trigger.DetachAudio = Sound("Pop");
        var piece = MakePiece("Apple");
        // Attached while the switch is still off. The sound is dropped rather than held back, as
        // only "Pop" plays after the switch goes on.
        socket.Attach(piece);
        Assert.Empty(Playing());
        SocketAudio.IsEnabled = true;
        socket.Detach(piece);
        var player = Assert.Single(Playing());
        Assert.Equal("Pop", player.Source.clip!.name);
        Assert.Equal(volume, player.Volume, 4);
    }

    [Fact]
    public void A_sound_on_enable_plays_once_per_enabling_and_not_while_the_switch_is_off()
    {
        var so = new SceneObject("Bell");
        so.SetActive(false);
        var trigger = so.AddComponent<AudioOnEnable>();
        trigger.Audio = Sound();
        so.SetActive(true);
        Assert.Empty(Playing());
        // A sound withheld by the switch does not use up the trigger, so it is still armed for the
        // next enabling.
        Assert.True(trigger.IsArmed);
        AudioOnEnable.IsEnabled = true;
        so.SetActive(false);
        so.SetActive(true);
        Assert.Single(Playing());
        // The enabling above has already played the sound, so a second request before the object
        // is disabled adds nothing. Disabling arms the trigger again.
        trigger.PlayAudio(trigger.Audio);
        Assert.Single(Playing());
        so.SetActive(false);
        Assert.True(trigger.IsArmed);
    }

    [Fact]
    public void The_enable_sounds_the_socket_sounds_and_the_music_each_have_a_switch_that_the_scene_sets_together()
    {
        var socket = MakeSocket("Basket");
        var trigger = socket.sceneObject.AddComponent<SocketAudio>();
        trigger.AttachAudio = Sound();
        trigger.DetachAudio = Sound("Pop");
        var apple = MakePiece("Apple");
        var bell = new SceneObject("Bell");
        bell.SetActive(false);
        var ring = bell.AddComponent<AudioOnEnable>();
        ring.Audio = Sound("Ring");

        // Opposite settings show that the switches are independent: the socket sounds while the
        // bell, enabled at the same time, stays silent and armed.
        SocketAudio.IsEnabled = true;
        AudioOnEnable.IsEnabled = false;
        socket.Attach(apple);
        bell.SetActive(true);
        Assert.Equal(["Plop"], Playing().Select(p => p.Source.clip!.name));
        Assert.True(ring.IsArmed);
        Assert.False(MusicManager.IsEnabled);

        SocketAudio.IsEnabled = false;
        AudioOnEnable.IsEnabled = true;
        bell.SetActive(false);
        bell.SetActive(true);
        socket.Detach(apple);
        // "Plop" is still playing since no frame has run, and "Pop" is missing because the socket
        // switch was off at the detach. The names are sorted so that the order of the players does
        // not matter.
        Assert.Equal(["Plop", "Ring"], Playing().Select(p => p.Source.clip!.name).Order());

        PimoPlayset.Scene.PlaysetSceneController.SetAudioEnabled(true);
        Assert.True(SocketAudio.IsEnabled && AudioOnEnable.IsEnabled && MusicManager.IsEnabled);
        PimoPlayset.Scene.PlaysetSceneController.SetAudioEnabled(false);
        Assert.False(SocketAudio.IsEnabled || AudioOnEnable.IsEnabled || MusicManager.IsEnabled);
    }

    [Theory]
    [InlineData(0f, -1f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(-3f, 0.1f, true)]
    public void A_force_sound_with_a_direction_plays_only_for_forces_with_a_part_along_it(float fx, float fy, bool plays)
    {
        // Force sounds obey the same switch as the enable sounds, so it must be on for any row to
        // play.
        AudioOnEnable.IsEnabled = true;
        var trigger = new SceneObject("Drum").AddComponent<AudioOnForce>();
        trigger.Audio = Sound();
        // The trigger's own default direction is used. A force whose part along it is zero or
        // negative stays silent, however strong it is sideways.
        trigger.IgnoreDirection = false;
        trigger.ApplyForce(new Vector2(fx, fy));
        Assert.Equal(plays ? 1 : 0, Playing().Length);
    }

    [Fact]
    public void A_motion_loop_eases_toward_full_volume_by_three_tenths_a_frame()
    {
        var so = new SceneObject("Cart");
        var body = so.AddComponent<Moveable>();
        var loop = so.AddComponent<MotionControlledAudio>();
        loop.Audio = Sound("Rumble");
        loop.Moveable = body;
        body.Velocity = new Vector2(2f, 0f);
        // Each call closes 0.3 of the gap to 1: 0 + 0.3 = 0.3, then 0.3 + 0.3 × 0.7 = 0.51, then
        // 0.51 + 0.3 × 0.49 = 0.657.
        float[] expected = [0.3f, 0.51f, 0.657f];
        foreach (float v in expected)
        {
            loop.UpdateAudio();
            Assert.Equal(v, loop.AudioPlayer!.Volume, 4);
        }
        Assert.True(loop.AudioPlayer!.Source.loop);
    }

    private static (MusicManager Manager, MusicOnEnable Track, Moveable Body) Music(float x, bool asymmetric = false)
    {
        // The switch and the manager come before the track, because the track joins the manager
        // when its object is activated at the end.
        MusicManager.IsEnabled = true;
        var manager = new SceneObject("Music").AddComponent<MusicManager>();
        manager.MasterVolume = 1f;
        var so = new SceneObject("Band");
        so.SetActive(false);
        so.transform.position = new Vector3(x, 0f, 0f);
        var body = so.AddComponent<Moveable>();
        var track = so.AddComponent<MusicOnEnable>();
        track.Audio = Sound("Tune");
        track.Moveable = body;
        track.IsAsymmetricCurve = asymmetric;
        // The curve is read during UpdateTracks, so a test may replace it after this method
        // returns and before its first update.
        track.RolloffCurve = AnimationCurve.Linear(-1f, 0f, 1f, 1f);
        so.SetActive(true);
        return (manager, track, body);
    }

    [Fact]
    public void A_track_rises_from_silence_by_half_the_gap_each_frame_and_never_above_the_master_volume()
    {
        var (manager, track, _) = Music(-10f, asymmetric: true);
        // A curve that is 1 everywhere the track can be makes the master volume the target, so
        // distance plays no role here.
        track.RolloffCurve = AnimationCurve.Constant(-100f, 100f, 1f);
        var player = manager.AudioProximityPoints[track];
        Assert.Equal(0f, player.Volume);
        foreach (float v in new[] { 0.5f, 0.75f, 0.875f })
        {
            manager.UpdateTracks();
            Assert.Equal(v, player.Volume, 4);
        }
        // Closing half the gap from 0.875 would give about 0.59. The expected 0.3 shows that the
        // master volume caps the result at once.
        manager.MasterVolume = 0.3f;
        manager.UpdateTracks();
        Assert.Equal(0.3f, player.Volume, 4);
    }

    [Theory]
    [InlineData(-6f, false, 0.25f)]
    [InlineData(6f, false, 0.25f)]
    [InlineData(-6f, true, 0.25f)]
    [InlineData(6f, true, 0.75f)]
    public void An_asymmetric_track_reads_its_curve_at_the_signed_place_left_and_right_alike_otherwise(float x, bool asymmetric, float target)
    {
        var (manager, track, _) = Music(x, asymmetric);
        // The default falloff distance is 12, so 6 units is place 0.5, where this curve gives
        // 0.25. The signed place runs opposite to x: a track at x 6 is read at -0.5 and gives
        // 0.75, one at -6 at 0.5.
        track.RolloffCurve = AnimationCurve.Linear(-1f, 1f, 1f, 0f);
        // A response of 1 closes the whole gap, so a single update reaches the target.
        manager.VolumeResponse = 1f;
        manager.UpdateTracks();
        Assert.Equal(target, manager.AudioProximityPoints[track].Volume, 4);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1.75f)]
    [InlineData(2f, 2.5f)]
    public void Pitch_rises_with_the_speed_of_the_track_s_body(float speed, float pitch)
    {
        var (manager, track, body) = Music(0f);
        manager.PitchResponse = 1f;
        // The rows fit a pitch of 1 + 0.75 × speed: 1 at rest, 1.75 at speed 1 and 2.5 at speed 2.
        body.Velocity = new Vector2(speed, 0f);
        manager.UpdateTracks();
        Assert.Equal(pitch, manager.AudioProximityPoints[track].Source.pitch, 4);
    }

    [Fact]
    public void The_default_rolloff_halves_at_half_its_distance_and_a_disabled_track_leaves_the_music()
    {
        var point = new AudioProximityPoint();
        Assert.Equal(0.5f, point.EvaluateVolume(6f), 4);
        Assert.Equal(0f, point.EvaluateVolume(12f), 4);
        Assert.Equal(0f, point.EvaluateVolume(30f), 4);
        // A point without a sound does not count as valid, although its rolloff can be evaluated.
        Assert.False(AudioProximityPoint.IsValid(point));

        var (manager, track, _) = Music(0f);
        track.enabled = false;
        Assert.Empty(manager.AudioProximityPoints);
        Assert.Null(track.AudioPlayer);
    }

    [Fact]
    public void A_gate_drops_forces_during_its_cool_down_and_clamps_the_ones_it_passes()
    {
        _world.host.RunFrames(1);
        Engine.Time.fixedDeltaTime = 0.1f;
        var so = new SceneObject("Gate");
        var gate = so.AddComponent<ForceInputTimeGate>();
        gate.ForceClamp = 1f;
        gate.InputCoolDown = 0.5f;
        var body = so.AddComponent<Moveable>();
        var pushed = new List<Vector2>();
        var target = so.AddComponent<ForceRecorder>();
        target.Forces = pushed;
        gate.Targets.AddRange([body, target]);
        // The cool-down also holds at the start: fixed time has not reached 0.5 yet, so this force
        // is dropped.
        gate.ApplyForce(new Vector2(0f, 3f));
        Assert.Empty(pushed);
        while (Engine.Time.fixedTime < 0.55f) _world.host.RunFrames(1);
        // This force passes and its length is clamped from 3 to 1. The next comes at the same
        // fixed time, inside the new cool-down, and is dropped.
        gate.ApplyForce(new Vector2(0f, 3f));
        gate.ApplyForce(new Vector2(0f, 0.5f));
        Assert.Equal([new Vector2(0f, 1f)], pushed);
        float passed = gate.TimePlayed;
        while (Engine.Time.fixedTime < passed + 0.55f) _world.host.RunFrames(1);
        // The length is 0.5, below the clamp of 1, so the force arrives unchanged.
        gate.ApplyForce(new Vector2(0.3f, 0.4f));
        Assert.Equal(new Vector2(0.3f, 0.4f), pushed[^1]);
    }

    [Theory]
    [InlineData(2f, 2f, 2f)]
    [InlineData(0f, 0f, 0f)]
    public void A_push_of_a_fixed_range_has_that_magnitude_and_skips_targets_that_cannot_be_pushed(float min, float max, float magnitude)
    {
        var socket = MakeSocket("Spring");
        var pusher = socket.sceneObject.AddComponent<ForceOnAttach>();
        pusher.Socket = socket;
        // The component was already enabled when Socket was assigned, so it is switched off and on
        // to enable it again with the socket known.
        pusher.enabled = false;
        pusher.enabled = true;
        // Equal ends of the range leave one possible magnitude, which makes the result exact.
        pusher.ForceMagnitude = new Vector2(min, max);
        pusher.Direction = ForceUtil.ForceDirection.Left;
        var pushed = new List<Vector2>();
        var target = socket.sceneObject.AddComponent<ForceRecorder>();
        target.Forces = pushed;
        // The socket is in the list as a target that takes no force; it must be passed over
        // without stopping the push to the recorder behind it.
        pusher.Targets.AddRange([socket, target]);
        var piece = MakePiece("Plum");
        socket.Attach(piece);
        piece.Socket!.Attach(MakePiece("Pip"));
        // One push per attachment, two in all. A magnitude of zero still delivers a force, so that
        // row records two zero vectors.
        Assert.Equal([new Vector2(-magnitude, 0f), new Vector2(-magnitude, 0f)], pushed);
    }

    [Fact]
    public void A_sound_played_from_its_own_source_goes_under_the_audio_manager_with_its_own_clip_and_outlives_its_scene()
    {
        var scene = new SceneObject("Scene");
        var sound = Sound("Whoosh");
        sound.transform.SetParent(scene.transform, false);
        var player = AudioUtil.PlayAudio(sound)!;
        Assert.Same(sound, player.sceneObject);
        // Moving under the manager takes the sound out of the scene object's hierarchy, which is
        // why destroying the scene below leaves it playing.
        Assert.Same(PimoAudio.AudioManager.Instance!.transform, sound.transform.parent);
        Assert.Equal("Whoosh", player.Source.clip!.name);
        Assert.True(player.IsPlaying && player.DontPool);
        EngineObject.DestroyImmediate(scene);
        Assert.True(sound.IsAlive() && player.IsPlaying);
        Assert.Null(AudioUtil.PlayAudio(new SceneObject("Silent"))); // neither a set nor a source
        Assert.Null(AudioUtil.PlayAudio(null));
    }

    // Turning at two units a frame at its rim, beyond the full speed of 1; 7 units out with a falloff distance of 5.
    [Fact]
    public void A_turning_loop_eases_toward_its_full_volume_and_pitch_over_one_plus_the_square_of_the_excess_distance()
    {
        var so = new SceneObject("Wheel");
        so.transform.position = new Vector3(7f, 0f, 0f);
        var wheel = so.AddComponent<Rotatable>();
        // The end point is 1 from the centre, so an angular velocity of 2 gives a rim speed of 2.
        wheel.LocalEndPoint = new Vector2(0f, 1f);
        wheel.AngularVelocity = 2f;
        var loop = so.AddComponent<RotationControlledAudio>();
        loop.Audio = Sound("Whirr");
        loop.Rotatable = wheel;
        loop.VolumeFalloffDistance = 5f;
        loop.MaxPitch = 2f;
        float volume = 0f, pitch = 1f;
        for (int i = 0; i < 3; i++)
        {
            loop.UpdateAudio();
            // The distance of 7 exceeds the falloff distance by 2, so the target is 1 / (1 + 4) =
            // 1/5 and the volume goes 0.06, 0.102, 0.1314. The pitch eases from 1 toward 2 in the
            // same way: 1.3, 1.51, 1.657.
            volume += 0.3f * (1f / 5f - volume);
            pitch += 0.3f * (2f - pitch);
            Assert.Equal(volume, loop.AudioPlayer!.Volume, 4);
            Assert.Equal(pitch, loop.AudioPlayer.Source.pitch, 4);
        }
        Assert.True(loop.AudioPlayer!.Source.loop);
    }

    [Fact]
    public void A_grab_loop_fades_in_while_a_watched_thing_is_held_and_out_at_any_release_or_when_its_piece_leaves()
    {
        var (_, track, _) = Music(0f);
        track.Volume = 0f;
        var so = new SceneObject("Listener");
        // Inactive until the grabbable, the loop and the socket list are set, so the listener is
        // enabled with all of them known.
        so.SetActive(false);
        var ball = new SceneObject("Ball").AddComponent<Grabbable>();
        var shelf = MakeSocket("Shelf");
        var onGrab = so.AddComponent<AudioOnGrab>();
        onGrab.Grabbable = ball;
        onGrab.GrabbedAudioLoop = track;
        onGrab.FadeInDuration = 0.5f;
        onGrab.FadeOutDuration = 0.25f;
        onGrab.GrabbableSockets.Add(shelf);
        so.SetActive(true);

        onGrab.OnGrab(ball, new PimoTouch.Touch());
        _world.host.RunFrames(12);
        Assert.InRange(track.Volume, 0.1f, 0.9f); // on its way up
        onGrab.OnGrab(ball, new PimoTouch.Touch()); // already running: the fade goes on
        _world.host.RunFrames(40);
        Assert.Equal(1f, track.Volume);
        // Running covers the time the thing is held as well as the fade, so it stays true at full
        // volume and ends with the fade out.
        Assert.True(onGrab.Running);
        onGrab.OnRelease(ball, null);
        _world.host.RunFrames(30);
        Assert.Equal(0f, track.Volume);
        Assert.False(onGrab.Running);

        // A piece put on a watched socket is watched too, and its leaving fades the loop out.
        var cup = MakePiece("Cup");
        shelf.Attach(cup);
        var cupGrab = cup.GetComponent<Grabbable>()!;
        var camera = new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>();
        // A real grab on the cup, not a direct call to OnGrab, so the fade starts only if
        // attaching the cup made the listener watch it.
        cupGrab.Grab(camera, new PimoTouch.Touch { Identifier = 3 });
        _world.host.RunFrames(40);
        Assert.True(onGrab.Running);
        Assert.Equal(1f, track.Volume);
        // The cup is still held here; leaving the socket is enough to fade the loop out.
        shelf.Detach(cup);
        _world.host.RunFrames(30);
        Assert.False(onGrab.Running);
        Assert.Equal(0f, track.Volume);
    }

}

/// <summary>
/// Records forces in the order they arrive, zero vectors included. It is a component so that it can
/// sit on a scene object and be listed as a target, and Forces can be replaced by a test's own list
/// to read the pushes directly.
/// </summary>
public sealed class ForceRecorder : ScriptComponent, IForceable
{
    public List<Vector2> Forces { get; set; } = new();

    public void ApplyForce(Vector2 force) => Forces.Add(force);
}
