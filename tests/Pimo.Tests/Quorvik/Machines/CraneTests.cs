using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Pimo.Tests.Quorvik.Story;
using PimoTouch;
using Quorvik.Machines;
using Quorvik.Machines.Crane;
using Quorvik.Terrain;
using Random = Engine.Random;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The crane at its stop in the machine sandbox: its tower on the left, the claw over its own pit (the lowest line of
/// the heap 1.55 above the road at y = −3), the bin beyond, the crane's origin at the world's.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class CraneTests : IDisposable
{
    private readonly StopWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (MachineSandbox.Stop Stop, CraneController Crane, Claw Claw) Crane()
    {
        var stop = MachineSandbox.Build("crane", false, false);
        _world.Host.RunFrames(30);
        var crane = Assert.IsType<CraneController>(stop.Machine);
        return (stop, crane, crane.Claw!);
    }

    /// <summary>Holds the machine's finger at a world point for a number of frames.</summary>
    private void Hold(MachineSandbox.Stop stop, Vector2 at, int frames)
    {
        _world.Input.Next.TouchMove(1, StopWorld.Screen(stop, at));
        _world.Host.RunFrames(frames);
    }

    /// <summary>Puts the claw at a point, at rest, with its target there.</summary>
    private static void Place(Claw claw, Vector2 at)
    {
        claw.Position = at;
        claw.TargetPosition = at;
        claw.Velocity = Vector2.zero;
    }

    private static readonly Vector3 Safe = new(1f, 0f, 0f);

    public static TheoryData<Vector2, Vector2, Vector2> TruckClamps => new()
    {
        // Over the truck's side with the claw below the corner: first up to one above the corner.
        { new Vector2(3f, -2f), new Vector2(-1f, -1f), new Vector2(1f, 1f) },
        { new Vector2(3f, 4f), new Vector2(2f, -0.5f), new Vector2(1f, 1f) },
        // The claw above the corner: over the truck the target may go right, but not below the corner's height.
        { new Vector2(3f, -2f), new Vector2(2f, 0.5f), new Vector2(3f, 0f) },
        { new Vector2(3f, 2f), new Vector2(2f, 0.5f), new Vector2(3f, 2f) },
        // Low on the pit side while the claw is still over the truck: it clears the side first.
        { new Vector2(-2f, -3f), new Vector2(2f, 0.5f), new Vector2(-2f, 0f) },
        // On the pit side with the claw there too: untouched.
        { new Vector2(-2f, -3f), new Vector2(-1f, 0.5f), new Vector2(-2f, -3f) },
    };

    [Theory]
    [MemberData(nameof(TruckClamps))]
    public void A_target_is_kept_from_going_through_the_trucks_side(Vector2 target, Vector2 claw, Vector2 expected) =>
        Assert.Equal(expected, CraneController.ClampToTruck(target, Safe, claw));

    [Theory]
    [InlineData(0f, 3f, 4f)]
    [InlineData(1f, 0f, 4f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(1f, 2f, -4f)]
    [InlineData(1f, 5f, -4f)]
    public void The_arm_tilts_from_four_degrees_up_to_four_down_with_the_trolley_and_the_rope(float lerp, float rope, float degrees) =>
        Assert.Equal(degrees, CraneArm.TargetRotationFor(lerp, rope), 4);

    [Fact]
    public void The_arm_springs_past_its_target_and_settles_on_it()
    {
        var arm = new SceneObject("Arm").AddComponent<CraneArm>();
        _world.Host.RunFrames(1);
        arm.TargetRotation = -4f;
        var lowest = 0f;
        for (var i = 0; i < 120; i++)
        {
            _world.Host.RunFrames(1);
            lowest = Math.Min(lowest, arm.Rotation);
        }
        Assert.True(lowest < -4.5f, $"the spring overshoots ({lowest})");
        Assert.Equal(-4f, arm.Rotation, 2);
        Assert.Equal(-4f, arm.transform.localRotation.eulerAngles.z - 360f, 2);
    }

    [Theory]
    [InlineData(0f, "7")]
    [InlineData(-0.5f, "7")]
    [InlineData(1f, "0")]
    [InlineData(0.5f, "3")]
    [InlineData(0.1f, "6")]
    public void A_click_plays_the_note_for_the_claws_height_the_highest_at_the_top(float t, string note) =>
        Assert.Equal(note, CraneAudioController.NoteName(t, 8));

    [Fact]
    public void A_claw_at_the_top_of_its_reach_clicks_with_the_highest_note_there_is()
    {
        var (_, crane, claw) = Crane();
        var audio = crane.AudioController!;
        Assert.Equal(8, audio.NoteCount);
        // Rising at the very top: enough travel for a click.
        audio.UpdateClicks(3f, new Vector2(claw.Position.x, Claw.MaxTargetHeight + 1f));
        Assert.NotNull(audio.NotePlayer);
        Assert.Same(audio.Notes!.ElementByName("7")!.AudioClip, audio.NotePlayer!.Source.clip);
        Assert.Equal(1f + CraneAudioController.ClickPitchStep * audio.ClickPitch, audio.ClickPlayer!.Source.pitch, 4);
    }

    [Fact]
    public void The_claw_follows_the_finger_bites_into_the_pit_closes_and_carves_and_dumps_four_clumps_over_the_bin()
    {
        var (stop, crane, claw) = Crane();
        var pitBefore = stop.Pit!.CalculateTargetTotalArea();
        _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, new Vector2(-3f, 1.5f)));
        _world.Host.RunFrames(1);
        Hold(stop, new Vector2(-3f, 1.5f), 60);
        Assert.True(Vector2.Distance(claw.Position, new Vector2(-3f, 1.5f)) < 0.3f, $"the claw follows the finger ({claw.Position})");
        Assert.False(claw.IsFull);
        Assert.True(claw.Gape > 0.5f, $"an empty claw hangs open ({claw.Gape})");

        // Down into the dirt: the finger below the claw's reach holds it at its lowest.
        Hold(stop, new Vector2(-3f, -2.5f), 90);
        Assert.True(claw.TargetPosition.y >= Claw.MinTargetHeight - 1e-4f, $"the target stays within reach ({claw.TargetPosition})");
        Assert.True(claw.IsFull, "the claw filled in the dirt");
        Assert.Equal(0f, claw.Gape);
        Assert.Equal(Claw.ClosedAngle, claw.CurrentAngle, 1);
        Assert.True(stop.Pit.CalculateTargetTotalArea() < pitBefore - 0.05f, "the closing jaws carved the pit");
        Assert.Equal(5f, claw.EmissionRate);

        // Up and over the bin: it empties at once.
        Hold(stop, new Vector2(-3f, 1.5f), 60);
        Assert.True(claw.IsFull, "a full claw carries its load");
        for (var i = 0; i < 200 && claw.Dumps == 0; i++) Hold(stop, stop.DumpAt, 1);
        Assert.Equal(1, claw.Dumps);
        Assert.False(claw.IsFull);
        Assert.True(claw.IsAboveTruck);
        Assert.True(claw.EmissionRate is > 0f and < 800f, $"the burst fades ({claw.EmissionRate})");
        Assert.Equal(Claw.ClumpsPerDump, UnityObjectsActive<Dirt>("Dirt Clump"));
        _world.Host.RunFrames(90);
        Assert.True(stop.Bed.Delivered >= Claw.ClumpsPerDump * 0.2f - 1e-3f, $"the clumps landed in the bin ({stop.Bed.Delivered})");
        _world.Input.Next.TouchUp(1);
        _world.Host.RunFrames(120);
        // Let go, the claw rises to hang below the trolley.
        Assert.Equal(crane.CraneRope!.transform.position.y - CraneController.DefaultRopeLength, claw.Position.y, 0);
        Assert.Equal(CraneController.DefaultRopeLength, crane.CurrentRopeLength, 0);
    }

    private static int UnityObjectsActive<T>(string prefix) where T : ScriptComponent =>
        EngineObject.FindObjectsOfType<T>(true).Count(o => o.name.StartsWith(prefix, StringComparison.Ordinal) && o.sceneObject.activeInHierarchy);

    private static int UnityObjectsAll<T>(string prefix) where T : ScriptComponent =>
        EngineObject.FindObjectsOfType<T>(true).Count(o => o.name.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Dump_after_dump_the_claw_throws_the_same_few_clumps_again()
    {
        var (stop, _, claw) = Crane();
        for (var dump = 0; dump < 10; dump++)
        {
            claw.IsFull = true;
            Place(claw, stop.DumpAt);
            _world.Host.RunFrames(80);
            // The bin is emptied, so that every clump falls into it instead of onto the load.
            stop.Bed.Ground!.RemoveAllDirt();
        }
        Assert.Equal(10, claw.Dumps);
        Assert.True(stop.Bed.Delivered >= 40 * 0.2f - 0.01f, $"every clump landed in the bin ({stop.Bed.Delivered})");
        Assert.Equal(Claw.ClumpPoolSize, UnityObjectsAll<Dirt>("Dirt Clump") - 1);
    }

    [Fact]
    public void Each_dip_below_the_heaps_lowest_line_may_pull_out_the_hidden_monster_once()
    {
        var (_, crane, claw) = Crane();
        crane.HasMonster = true;
        Random.InitState(7);
        // Above where a let-go claw hangs: it sinks toward there between the dips (and does not only ever rise, which
        // would wind the drum's clicks ever lower).
        var high = new Vector2(-3f, 3f);
        // The lower edge well below the heap's lowest line, whatever the claw's little spring does in a few frames.
        var low = new Vector2(-3f, -1.2f);
        var caught = 0;
        for (var dip = 0; dip < 120; dip++)
        {
            Place(claw, high);
            // Long enough up there for the last dip's sounds to have rung out.
            _world.Host.RunFrames(20);
            Assert.False(claw.CheckedForMonster);
            Place(claw, low);
            _world.Host.RunFrames(1);
            Assert.True(claw.CheckedForMonster);
            if (claw.HasMonster) caught++;
            // Staying in the dirt draws no more: an empty claw there neither draws again nor, once full, at all.
            claw.DropMonster();
            claw.IsFull = false;
            _world.Host.RunFrames(3);
            Assert.False(claw.HasMonster, $"dip {dip}: one draw per dip");
            Assert.True(claw.IsFull);
            claw.IsFull = false;
        }
        // A quarter of the dips, give or take.
        Assert.InRange(caught, 12, 50);

        // A full claw draws nothing.
        claw.IsFull = true;
        claw.CheckedForMonster = false;
        Place(claw, low);
        _world.Host.RunFrames(1);
        Assert.False(claw.CheckedForMonster);
        Assert.False(claw.HasMonster);
    }

    [Fact]
    public void Two_fingers_pull_the_monster_out_of_any_crane_and_every_catch_is_let_go_by_the_second_ending_touch()
    {
        var (stop, crane, claw) = Crane();
        crane.HasMonster = false;
        crane.BeginActivation();
        var monster = claw.Crane_Monster!;
        var low = new Vector2(-3f, -1f);

        for (var catchNumber = 1; catchNumber <= 2; catchNumber++)
        {
            Place(claw, new Vector2(-3f, 1.5f));
            claw.IsFull = false;
            _world.Host.RunFrames(1);
            // Two fingers on the screen (the machine follows the later one; the earlier one's hold was no tap), the claw
            // low in the heap.
            _world.Input.Next.TouchDown(2, StopWorld.Screen(stop, new Vector2(6f, 4f)));
            _world.Host.RunFrames(30);
            _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, low));
            _world.Host.RunFrames(1);
            claw.IsFull = false;
            Place(claw, low);
            _world.Host.RunFrames(2);
            Assert.True(claw.HasMonster, $"catch {catchNumber}: two fingers pull the monster out");
            Assert.True(monster.sceneObject.activeSelf);
            Assert.True(monster.IsHeld);
            Assert.Equal("Idle", monster.Mux!.GetKey(monster.Mux.Animator));
            // Holding the monster, the claw neither fills nor snaps, its jaws shut.
            Assert.False(claw.IsFull);
            Assert.False(claw.IsSnapping);
            claw.Snap();
            Assert.False(claw.IsSnapping);
            Assert.Equal(0f, claw.Gape);

            _world.Input.Next.TouchUp(2);
            _world.Input.Next.TouchUp(1);
            _world.Host.RunFrames(2);
            Assert.True(claw.HasMonster, $"catch {catchNumber}: the first ending touch does not let go");
            _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, new Vector2(-3f, 1.5f)));
            _world.Host.RunFrames(20);
            _world.Input.Next.TouchUp(1);
            _world.Host.RunFrames(2);
            Assert.False(claw.HasMonster, $"catch {catchNumber}: the second one does");
            Assert.False(monster.IsHeld);
            Assert.Equal("Bye", monster.Mux!.GetKey(monster.Mux.Animator));
        }

        // Let go, the monster falls out of sight and is put away.
        for (var i = 0; i < 600 && monster.sceneObject.activeSelf; i++) _world.Host.RunFrames(1);
        Assert.False(monster.sceneObject.activeSelf);
    }

    [Fact]
    public void A_monster_lifted_high_enough_is_surprised_and_then_idles_again()
    {
        var (_, crane, claw) = Crane();
        crane.HasMonster = false;
        var monster = claw.Crane_Monster!;
        Place(claw, new Vector2(-3f, -1f));
        claw.GrabMonster();
        _world.Host.RunFrames(2);
        Assert.True(monster.IsHeld);
        Place(claw, new Vector2(-3f, 3f));
        _world.Host.RunFrames(30);
        Assert.False(monster.IsHeld);
        Assert.Equal("Surprise", monster.Mux!.GetKey(monster.Mux.Animator));
        Assert.True(monster.transform.position.y < claw.Position.y, "it hangs below the claw");
        _world.Host.RunFrames((int)(CraneMonster.SurpriseDuration * 60) + 10);
        Assert.Equal("Idle", monster.Mux.GetKey(monster.Mux.Animator));
    }

    [Fact]
    public void The_pit_refills_slowly_once_dug_deep_and_only_while_the_machine_is_active()
    {
        var (stop, crane, _) = Crane();
        var pit = stop.Pit!;
        crane.Deactivate();
        pit.SetDepth(0f);
        _world.Host.RunFrames(60);
        var start = pit.CurrentMinDepth;
        Assert.True(crane.PitRefillDepth > start + 0.1f, $"dug below the refill depth ({start} < {crane.PitRefillDepth})");
        _world.Host.RunFrames(60);
        Assert.Equal(start, pit.CurrentMinDepth, 2);

        // An eighth of the shortfall a second.
        crane.BeginActivation();
        _world.Host.RunFrames(120);
        var risen = pit.CurrentMinDepth - start;
        var most = (crane.PitRefillDepth - start) * CraneController.RefillRate * 2f;
        Assert.InRange(risen, most * 0.6f, most * 1.05f);
    }

    [Fact]
    public void A_tap_snaps_the_empty_claw_shut_and_it_opens_again()
    {
        var (stop, _, claw) = Crane();
        _world.Host.RunFrames(30);
        Assert.True(claw.Gape > 0.5f);
        _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, claw.Position + new Vector2(1f, 0f)));
        _world.Host.RunFrames(2);
        _world.Input.Next.TouchUp(1);
        _world.Host.RunFrames(1);
        Assert.True(claw.IsSnapping);
        Assert.Equal(0f, claw.Gape);
        for (var i = 0; i < 30 && claw.IsSnapping; i++) _world.Host.RunFrames(1);
        Assert.False(claw.IsSnapping);
        Assert.InRange(claw.CurrentAngle, Claw.ClosedAngle - 0.11f, Claw.ClosedAngle + 0.11f);
        _world.Host.RunFrames(30);
        Assert.True(claw.Gape > 0.5f, "open again after the snap");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claw_that_grazes_the_heap_shows_its_load_all_the_way_to_the_bin_and_leaves_a_dent_where_it_bit(bool winter)
    {
        var stop = MachineSandbox.Build("crane", false, winter);
        _world.Host.RunFrames(30);
        var claw = ((CraneController)stop.Machine).Claw!;
        var pit = stop.Pit!;
        var load = claw.Dirt_Load!;
        Assert.False(load.sceneObject.activeSelf, "an empty claw shows no load");
        // The finger goes down over the heap where the claw's lower edge just reaches into the dirt, waits for the claw
        // there, and is dragged straight on over the bin.
        const float X = -3f;
        var surface = pit.GetSurfaceLevel(X);
        var graze = new Vector2(X, surface + Claw.LowerEdge - 0.05f);
        _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, graze));
        var frames = 0;
        for (; frames < 240 && !claw.IsFull; frames++) Hold(stop, graze, 1);
        Assert.True(claw.IsFull, "the claw filled as its lower edge reached the dirt");
        var bitAt = claw.Position.x;
        var shown = 0;
        var carried = 0;
        for (var i = 1; i <= 90 && claw.Dumps == 0; i++)
        {
            Hold(stop, Vector2.Lerp(graze, stop.DumpAt, i / 90f), 1);
            if (!claw.IsFull) break;
            carried++;
            // Grown in within a few frames, and then there the whole way, in the look's drawing of dirt.
            if (carried > 8 && load.sceneObject.activeInHierarchy && load.localScale.x > 0.9f
                && load.GetComponentsInChildren<Renderer>().Any(r => r.enabled && r.sceneObject.activeInHierarchy)) shown++;
        }
        for (var i = 0; i < 120 && claw.Dumps == 0; i++) Hold(stop, stop.DumpAt, 1);
        Assert.Equal(1, claw.Dumps);
        Assert.Equal(carried - 8, shown);
        Assert.True(carried > 30, $"carried {carried} frames");
        Assert.False(load.sceneObject.activeSelf, "the load goes with the dump");
        _world.Input.Next.TouchUp(1);
        _world.Host.RunFrames(30);
        var dent = surface - pit.GetSurfaceLevel(bitAt);
        Assert.True(dent > 0.4f, $"the heap is dented {dent:0.00} where the claw bit");
    }
}
