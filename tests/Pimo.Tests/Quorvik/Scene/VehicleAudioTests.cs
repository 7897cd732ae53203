/*
 * Drives a truck in a DrivingWorld with simulated touches and reads back the volume, pitch and
 * playing state of its sounds, then checks a clip set's random draw and the allocation cost of
 * lookups. Both throttle tests take the same path: run until the truck is at the machine, leave
 * the machine, let 60 frames settle, then press and lift one finger. Touches are queued for the
 * frame after the current one, so frames must run before their effect can be read.
 */
using Engine;
using Engine.Audio;
using Engine.Testing;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Scene;

/// <summary>The truck's engine sounds following the throttle, and the draw of a sound's clips.</summary>
[Collection(EngineCollection.Name)]
public sealed class VehicleAudioTests
{
    /// <summary>
    /// The sound must already have a source, since indexing an empty list throws; the reversing
    /// sound's list, for one, is empty until the truck has reversed.
    /// </summary>
    private static AudioSource Loop(VehicleAudio audio, string name) => audio.Sources(name)[0];

    [Fact]
    public void The_running_engine_swells_with_the_throttle_and_the_idle_gives_way_and_both_ease_back_when_the_finger_lifts()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        world.Scene.CanExitMachine = true;
        world.Scene.ExitActiveMachine();
        world.host.RunFrames(60);
        var audio = world.Truck.Audio!;
        Assert.True(audio.IsInitialized);
        var running = Loop(audio, VehicleAudio.EngineRunning);
        var idle = Loop(audio, VehicleAudio.EngineIdle);
        Assert.True(running.isPlaying && idle.isPlaying);
        Assert.True(running.volume < 0.01f, $"running at {running.volume} with no throttle");
        // Kept as the yardstick for the later idle checks, which ask for under a fifth of this
        // level under gas and over half of it after the finger lifts.
        var idleAtRest = idle.volume;
        Assert.True(idleAtRest > 0.2f, $"idle at {idleAtRest}");

        // A finger at 97 % of the width gives forward gas, with the motor's input above 0.9; the
        // reversing test presses at 3 % and gets a negative input.
        world.input.At(Time.frameCount + 1).TouchDown(1, new Vector2(DrivingWorld.Width * 0.97f, DrivingWorld.Height * 0.2f));
        world.host.RunFrames(2);
        // Sampled two frames in, when the touch has landed but the swell has barely begun. A
        // volume that jumped straight to its final level would fail the comparison made 60 frames
        // later.
        var early = running.volume;
        world.host.RunFrames(60);
        Assert.True(world.Truck.Motor!.Input > 0.9f);
        Assert.True(running.volume > early, "the running engine did not ease up");
        Assert.True(running.volume > 0.5f * audio.CalculateGain(VehicleAudio.EngineRunning), $"running at {running.volume}");
        Assert.True(running.pitch > 1f, $"pitch {running.pitch}");
        Assert.True(idle.volume < 0.2f * idleAtRest, $"idle still at {idle.volume}");

        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(90);
        Assert.True(running.volume < 0.05f, $"running still at {running.volume}");
        Assert.True(idle.volume > 0.5f * idleAtRest);
    }

    [Fact]
    public void Gas_in_reverse_starts_the_reversing_beeps_which_fade_out_once_the_finger_lifts()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        world.Scene.CanExitMachine = true;
        world.Scene.ExitActiveMachine();
        world.host.RunFrames(60);
        var audio = world.Truck.Audio!;
        Assert.Empty(audio.Sources(VehicleAudio.Reversing));
        world.input.At(Time.frameCount + 1).TouchDown(1, new Vector2(DrivingWorld.Width * 0.03f, DrivingWorld.Height * 0.2f));
        world.host.RunFrames(30);
        Assert.True(world.Truck.Motor!.Input < 0f);
        var beeps = audio.Sources(VehicleAudio.Reversing)[0];
        Assert.True(beeps.isPlaying && beeps.loop);
        // The level is measured against the sound's own calculated gain, so retuning that gain
        // does not break the check.
        Assert.True(beeps.volume > 0.9f * audio.CalculateGain(VehicleAudio.Reversing));
        world.input.At(Time.frameCount + 1).TouchUp(1);
        world.host.RunFrames(60);
        Assert.False(beeps.isPlaying);
    }

    [Fact]
    public void A_sounds_clips_play_once_a_round_at_random_and_the_last_of_a_round_never_opens_the_next()
    {
        using var scope = new EngineTestScope();
        PimoCore.Resources.AssetGuidResolver.Install();
        var a = Resources.Load<AudioClip>("Quorvik/Sounds/Truck/Horn")!;
        var b = Resources.Load<AudioClip>("Quorvik/Sounds/Truck/Land")!;
        var c = Resources.Load<AudioClip>("Quorvik/Sounds/Truck/Brake")!;
        var set = new SceneObject("Horn").AddComponent<VehicleAudioClipSet>();
        Assert.Null(set.RandomClip());
        set.AudioClips.Add(a);
        // With one clip in the set there is nothing else to draw, so the rule against repeats
        // gives way and the same clip comes twice running.
        Assert.Same(a, set.RandomClip());
        Assert.Same(a, set.RandomClip());
        set.AudioClips.Add(b);
        set.AudioClips.Add(c);
        var drawn = Enumerable.Range(0, 300).Select(_ => set.RandomClip()).ToList();
        // Neighbours are compared across the whole list, so the joins between rounds are covered
        // as well as the draws within a round.
        for (var i = 1; i < drawn.Count; i++) Assert.NotSame(drawn[i - 1], drawn[i]);
        // In rounds of three, 300 draws come to about 100 of each clip; the range allows for a
        // round cut short at either end.
        Assert.All(new[] { a, b, c }, clip => Assert.InRange(drawn.Count(d => d == clip), 80, 120));
    }

    /// <summary>What the truck's sounds ask for several times a frame, and the scene's truck, cost no allocation.</summary>
    [Fact]
    public void Looking_up_a_sounds_sources_and_the_scenes_truck_allocates_nothing()
    {
        using var world = new DrivingWorld();
        world.RunUntilAtMachine();
        var audio = world.Truck.Audio!;
        world.host.RunFrames(5);
        // Both lookups are made once before measuring, so that anything set up on first use is not
        // counted against the loop.
        _ = audio.Sources(VehicleAudio.EngineRunning);
        _ = world.Scene.Vehicle;
        var found = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            found += audio.Sources(VehicleAudio.EngineRunning).Count;
            if (world.Scene.Vehicle != null) found++;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One source and one truck in each of 100 passes make 200, which proves the measured
        // lookups really found something.
        Assert.Equal(200, found);
        Assert.Equal(0, allocated);
    }
}
