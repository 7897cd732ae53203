using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Quorvik.Story;
using PimoAudio;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Machines.Drill;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The drill at its sandbox stop (its bit over a mound whose surface is about 0.3 below the bit's tip at rest, the bin on
/// the right), held by a scripted finger; and its sound controller and scissor lift on their own.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DrillTests : IDisposable
{
    private readonly StopWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (MachineSandbox.Stop Stop, DrillController Drill) Stop()
    {
        var stop = MachineSandbox.Build("drill", false, false);
        _world.Host.RunFrames(10);
        return (stop, (DrillController)stop.Machine);
    }

    private Vector2 Screen(MachineSandbox.Stop stop, float y)
    {
        var p = stop.Camera.WorldToScreenPoint(new Vector3(MachineSandbox.DrillX, y, 0f));
        return new Vector2(p.x, p.y);
    }

    /// <summary>Puts the finger down far below the mound (the target clamps at the bottom) and runs a frame.</summary>
    private void PushDown(MachineSandbox.Stop stop)
    {
        _world.Input.Next.TouchDown(1, Screen(stop, MachineSandbox.RoadLevel - 1f));
        _world.Host.RunFrames(1);
    }

    [Fact]
    public void A_descending_bit_stops_on_the_surface_and_grinds_faster_the_longer_it_has_ground()
    {
        var (stop, drill) = Stop();
        Assert.Equal(1f, drill.GroundResist);
        Assert.Equal(drill.RestingLevel, drill.BitLevel, 4);
        PushDown(stop);
        Assert.Equal(drill.BottomLevel, drill.TargetLevel);
        var frames = 0;
        while (drill.Tip > drill.GroundLevel + DrillController.ContactTolerance && frames++ < 300)
        {
            var before = drill.BitLevel;
            _world.Host.RunFrames(1);
            // In the air the bit closes 0.02 of its gap to the target a frame, or stops on the surface.
            if (drill.Tip > drill.GroundLevel + DrillController.ContactTolerance)
                Assert.Equal((drill.TargetLevel - before) * 0.02f, drill.BitLevel - before, 4);
        }
        Assert.Equal(drill.GroundLevel, drill.Tip, 3);
        Assert.Equal(1f, drill.GroundResist);

        // From the next frame it grinds: it sinks by 0.07 units a second times the resist, which climbs toward 10.
        var resist = drill.GroundResist;
        for (var i = 0; i < 120; i++)
        {
            var before = drill.BitLevel;
            _world.Host.RunFrames(1);
            Assert.Equal(-Time.deltaTime * 0.07f * resist, drill.BitLevel - before, 1e-6);
            Assert.True(drill.GroundResist > resist && drill.GroundResist < DrillController.FastGroundResist);
            Assert.Equal(resist + (10f - resist) * 0.0024f, drill.GroundResist, 5);
            resist = drill.GroundResist;
            Assert.NotEqual(Vector3.zero, drill.CameraPlacement!.localPosition);
        }
        Assert.True(drill.DirtParticleSystem!.emission.rateOverTime.constant == 50f);

        // Let go: the bit climbs back to rest, the view stops shaking, and the resist is kept for the next grind.
        _world.Input.Next.TouchUp(1);
        _world.Host.RunFrames(120);
        Assert.True(drill.GroundResist >= resist);
        resist = drill.GroundResist;
        _world.Host.RunFrames(120);
        Assert.Equal(drill.RestingLevel, drill.TargetLevel);
        Assert.Equal(drill.RestingLevel, drill.BitLevel, 2);
        Assert.Equal(Vector3.zero, drill.CameraPlacement!.localPosition);
        Assert.Equal(0f, drill.DirtParticleSystem.emission.rateOverTime.constant);
        Assert.Equal(resist, drill.GroundResist);
    }

    [Fact]
    public void A_tap_in_the_air_throws_the_target_down_to_the_bottom_and_it_climbs_back_a_tenth_a_frame()
    {
        var (stop, drill) = Stop();
        _world.Input.Next.TouchDown(1, Screen(stop, 1f));
        _world.Host.RunFrames(1);
        _world.Input.Next.TouchUp(1);
        _world.Host.RunFrames(1);
        // 4.5 below the bit lies under the bottom: the target is clamped there.
        Assert.Equal(drill.BottomLevel, drill.TargetLevel, 4);
        var target = drill.TargetLevel;
        for (var i = 0; i < 10; i++)
        {
            _world.Host.RunFrames(1);
            Assert.Equal(target + 0.1f, drill.TargetLevel, 4);
            target = drill.TargetLevel;
        }
    }

    [Fact]
    public void The_spout_flings_a_particle_every_twentieth_of_a_second_and_none_while_all_twenty_are_out()
    {
        var (stop, drill) = Stop();
        // Nothing takes the flung dirt back: the bin and its load are gone and nothing falls low enough to be put away.
        stop.Bed.transform.parent!.sceneObject.SetActive(false);
        Assert.Equal(DrillController.DirtPoolSize, drill.DirtPool.Count);
        Assert.All(drill.DirtPool, d => Assert.False(d.sceneObject.activeSelf));
        PushDown(stop);
        Dirt.SetDirtDestroyLevel(-1e6f);
        int Out() => drill.DirtPool.Count(d => d.sceneObject.activeSelf);
        var spawnFrames = new List<int>();
        for (var frame = 0; frame < 400; frame++)
        {
            var before = Out();
            _world.Host.RunFrames(1);
            var now = Out();
            Assert.InRange(now - before, 0, 1);
            if (now > before) spawnFrames.Add(frame);
        }
        Assert.Equal(DrillController.DirtPoolSize, spawnFrames.Count);
        // At 60 frames a second the 0.05 s timer fires every third or fourth frame.
        Assert.All(spawnFrames.Zip(spawnFrames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 3, 4));
        Assert.All(drill.DirtPool, d =>
        {
            Assert.True(d.CircleCollider.isTrigger);
            Assert.Equal(DrillController.DirtArea, d.DirtValue, 6);
            Assert.True(d.Body.velocity.x > 1f);
        });

        // One comes back (put away at the spout): it is flung again at once, the timer having run on.
        var back = drill.DirtPool[7];
        back.Destroy();
        Assert.False(back.sceneObject.activeSelf);
        Assert.Equal(drill.DirtSpawn!.position, back.Transform.position);
        _world.Host.RunFrames(1);
        Assert.True(back.sceneObject.activeSelf);
        Assert.Equal(DrillController.DirtPoolSize, Out());
    }

    [Fact]
    public void On_the_road_the_drill_stands_at_its_tile_and_shakes_the_view_about_the_tiles_camera_placement()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var tile = new SceneObject("Machine Drill");
        tile.SetActive(false);
        var placement = new SceneObject("Camera Placement").transform;
        placement.SetParent(tile.transform, false);
        placement.localPosition = new Vector3(3f, 2f, 0f);
        var dock = new SceneObject("Loading Dock").transform;
        dock.SetParent(tile.transform, false);
        dock.localPosition = new Vector3(12f, 0f, 0f);
        var standObject = new SceneObject("Machine");
        standObject.transform.SetParent(tile.transform, false);
        var stand = standObject.AddComponent<MachineStand>();
        stand.MachineType = global::Quorvik.MachineType.Drill;
        tile.SetActive(true);
        var drill = Assert.IsType<DrillController>(stand.Machine);
        Assert.Same(placement, drill.CameraPlacement);
        _world.Host.RunFrames(2);
        Assert.Equal(global::Quorvik.MachineType.Drill, drill.MachineType);
        Assert.Equal(6, drill.ScissorLift!.LeftArms.Count);
        drill.BeginActivation();
        Assert.Same(tile.transform, camera.transform.parent);

        // Held down below the mound, the bit grinds into it and the view shakes about the placement's own place.
        var below = camera.WorldToScreenPoint(new Vector3(6.9f, -2f, 0f));
        var finger = new PimoTouch.Touch { Identifier = 5, Timestamp = Time.time, Position = new Vector2(below.x, below.y) };
        drill.OnTouchBegan(finger);
        var shaken = false;
        for (var i = 0; i < 120; i++)
        {
            _world.Host.RunFrames(1);
            if (!drill.Resistance) continue;
            shaken = true;
            Assert.InRange(Vector3.Distance(new Vector3(3f, 2f, 0f), placement.localPosition), 0f, 1f);
        }
        Assert.True(shaken, "the bit reached its mound");
        drill.OnTouchEnded(finger);
        _world.Host.RunFrames(240);
        Assert.False(drill.Resistance);
        Assert.Equal(new Vector3(3f, 2f, 0f), placement.localPosition);
        drill.Deactivate();
        Assert.Null(camera.transform.parent);
    }

    /// <summary>A sound controller with eight notes "0" to "7" and the chord, clips left out: it keeps count of what it plays.</summary>
    private static DrillAudioController Audio()
    {
        var o = new SceneObject("Drill Sounds");
        o.AddComponent<AudioSet>();
        var notes = new SceneObject("Notes");
        notes.transform.SetParent(o.transform, false);
        foreach (var name in Enumerable.Range(0, 8).Select(DrillAudioController.NoteName).Append("Chord"))
        {
            var element = new SceneObject(name);
            element.transform.SetParent(notes.transform, false);
            element.AddComponent<AudioSetElement>();
        }
        var audio = o.AddComponent<DrillAudioController>();
        audio.Notes = notes.AddComponent<AudioSet>();
        return audio;
    }

    private static void Frames(DrillAudioController audio, int n)
    {
        for (var i = 0; i < n; i++) audio.UpdateGrind();
    }

    [Fact]
    public void The_grinding_run_steps_down_with_the_depth_to_the_chord_and_every_new_grind_plays_it_again()
    {
        var audio = Audio();
        Assert.Equal(8, audio.NoteCount);
        audio.SetGrind(true, 0f);
        Frames(audio, 3);
        Assert.Equal(0, audio.NotePlays);
        Frames(audio, 1);
        Assert.Equal("7", audio.LastNote);
        // Every fourth frame the note of the depth.
        audio.SetGrind(true, 0.5f);
        Frames(audio, 4);
        Assert.Equal(("3", 2), (audio.LastNote, audio.NotePlays));
        audio.SetGrind(true, 0.99f);
        Frames(audio, 4);
        Assert.Equal("0", audio.LastNote);
        // Past the rock level: the chord once, then quiet while this grind goes on.
        audio.SetGrind(true, 1f);
        Frames(audio, 40);
        Assert.Equal(("Chord", 4, 1), (audio.LastNote, audio.NotePlays, audio.ChordPlays));
        Assert.True(audio.FinishedTrills);

        // The bit is lifted out and grinds again: its run plays again, and the chord at the rock.
        audio.SetGrind(false, 0f);
        Frames(audio, 10);
        audio.SetGrind(true, 0.2f);
        Assert.False(audio.FinishedTrills);
        Frames(audio, 4);
        Assert.Equal("6", audio.LastNote);
        audio.SetGrind(true, 1f);
        Frames(audio, 8);
        Assert.Equal(2, audio.ChordPlays);
    }

    /// <summary>A lift at the origin with arms of length 0.5 and a top marker at a height.</summary>
    private ScissorLift Lift(float top)
    {
        var o = new SceneObject("Lift");
        var template = new SceneObject("Arm");
        template.SetActive(false);
        template.transform.SetParent(o.transform, false);
        var spot = new SceneObject("Spot");
        spot.transform.SetParent(template.transform, false);
        spot.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        template.AddComponent<ScissorArm>().ArmSpot = spot.transform;
        var lift = o.AddComponent<ScissorLift>();
        lift.ArmTemplate = template;
        lift.Top = new SceneObject("Top").transform;
        lift.Top.position = new Vector3(0f, top, 0f);
        lift.BottomLeftArmSpot = new SceneObject("Left").transform;
        lift.BottomRightArmSpot = new SceneObject("Right").transform;
        _world.Host.RunFrames(2);
        return lift;
    }

    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(1.5f, 60f)]
    [InlineData(3f, 0f)]
    // Out of reach the chain stands straight, and below its base it lies flat, instead of taking no angle at all.
    [InlineData(3.6f, 0f)]
    [InlineData(-0.4f, 90f)]
    public void The_lift_folds_six_arms_to_reach_its_top_and_stays_whole_beyond_its_limits(float top, float angle)
    {
        var lift = Lift(top);
        Assert.Equal(0.5f, lift.ArmLength, 4);
        Assert.Equal(6, lift.LeftArms.Count);
        Assert.Empty(lift.RightArms);
        Assert.Equal(6, lift.GetComponentsInChildren<ScissorArm>(true).Length);
        Assert.Equal(new Vector3(-0.2f, 0f, 0f), lift.BottomLeftArmSpot!.position);
        Assert.Equal(angle, lift.Angle, 3);
        for (var i = 0; i < 6; i++)
        {
            var z = Mathf.DeltaAngle(0f, lift.LeftArms[i].transform.localEulerAngles.z);
            Assert.Equal(i % 2 == 0 ? -angle : angle, z, 2);
            if (i > 0) Assert.Equal(lift.LeftArms[i - 1].ArmSpot!.position, lift.LeftArms[i].transform.position);
        }
        // The chain's end is level with the top while the top is in reach, and back above its first arm's foot.
        var end = lift.LeftArms[^1].ArmSpot!.position;
        Assert.Equal(Math.Clamp(top, 0f, 3f), end.y, 3);
        Assert.Equal(-0.2f, end.x, 3);
    }
}
