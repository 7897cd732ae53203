/*
 * Works the dirt hose of the explosions machine by finger and by direct calls, and checks how it
 * is grabbed, moved and let go, and how it sprays and sucks dirt. Each test builds an
 * ExplosionsRig in its own world; the rig comes up active unless told otherwise. A drag begins
 * with a finger going down on the nozzle, takes effect when frames are run and lasts until the
 * finger is lifted. Tests that call Move or SprayStep themselves choose the length of the time
 * step.
 */
using Engine;
using Engine.Testing;
using Quorvik.Machines;
using Quorvik.Machines.Explosions;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>The explosions' dirt hose: its drag and swing, its spray and suck, and its mode after each use.</summary>
[Collection(EngineCollection.Name)]
public sealed class DirtHoseTests : IDisposable
{
    private readonly MachineWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Where the nozzle hangs at rest, and so where a finger must go down to take hold of a hose
    /// that has not moved yet.
    /// </summary>
    private static readonly Vector2 Nozzle = new(-5f, 0f);

    [Fact]
    public void A_finger_on_the_nozzle_of_a_machine_not_active_falls_through_and_makes_no_bomb()
    {
        var rig = new ExplosionsRig(_world, activate: false);
        _world.Down(1, Nozzle);
        _world.Run(1);
        Assert.False(rig.Hose.IsDragging);
        // No timer for the touch means that the finger, though refused by the hose, did not start
        // a bomb either.
        Assert.Empty(rig.Machine.ActiveTimersByTouch);
        Assert.False(rig.Machine.IsGrabbed);
    }

    [Fact]
    public void A_dragged_nozzle_follows_the_finger_holds_the_machine_and_is_flicked_back_when_let_go()
    {
        var rig = new ExplosionsRig(_world);
        _world.Drag(1, Nozzle, new Vector2(-1f, -1f), 30);
        _world.Run(30);
        Assert.True(rig.Hose.IsDragging);
        Assert.True(rig.Machine.IsGrabbed, "the machine counts as held while its hose is dragged");
        Assert.Empty(rig.Machine.ActiveTimersByTouch);
        Assert.True(Vector2.Distance(new Vector2(-1f, -1f), rig.Hose.NozzlePosition) < 0.3f, $"at {rig.Hose.NozzlePosition}");
        // A sudden two-unit jump of the finger gives the nozzle speed, which is read before the
        // release so that the two can be compared.
        _world.Move(1, new Vector2(1f, -1f));
        _world.Run(1);
        var velocity = rig.Hose.NozzleLinearVelocity;
        _world.Up(1);
        _world.Run(1);
        Assert.False(rig.Hose.IsDragging);
        // Letting go halves the velocity; the tenth allowed covers what the frame run after the
        // release changes.
        Assert.True(Vector2.Distance(velocity * 0.5f, rig.Hose.NozzleLinearVelocity) < velocity.magnitude * 0.1f);
        Assert.True(rig.Hose.NozzleStretchVelocity > 9f, "the flick toward the anchor");
        _world.Run(600);
        Assert.True(Vector2.Distance(Nozzle, rig.Hose.NozzlePosition) < 0.2f, $"back at rest: {rig.Hose.NozzlePosition}");
    }

    [Fact]
    public void A_hose_that_toggles_sprays_then_sucks_then_sprays()
    {
        var rig = new ExplosionsRig(_world);
        rig.Hose.ToggleModeEachUse = true;
        var modes = new List<DirtHose.Mode>();
        for (var i = 0; i < 3; i++)
        {
            // The previous release flicked the nozzle off its resting place, so each new touch
            // aims at where it is now.
            _world.Down(1, rig.Hose.NozzlePosition);
            _world.Run(1);
            Assert.True(rig.Hose.IsDragging);
            // Read while the nozzle is held, so that the list shows the mode in force during each
            // use and not the one between uses.
            modes.Add(rig.Hose.DirtMode);
            _world.Up(1);
            _world.Run(1);
        }
        Assert.Equal([DirtHose.Mode.Spray, DirtHose.Mode.Suck, DirtHose.Mode.Spray], modes);
    }

    [Fact]
    public void A_spraying_hose_throws_one_particle_per_credit_away_from_its_anchor_and_at_most_one_a_frame()
    {
        var rig = new ExplosionsRig(_world);
        rig.Hose.EmitSpeed = 3f;
        _world.Down(1, Nozzle);
        _world.Run(1);
        _world.Run(179);
        Assert.InRange(rig.Hose.TotalSprayed, 2, 3);
        var sprayed = rig.Hose.DirtPool!.ActivePool!.Select(t => t.GetComponent<Dirt>()!).ToList();
        Assert.All(sprayed, d => Assert.True(d.Body.velocity.y < 0f, "out of the nozzle, away from the anchor above"));
        var count = rig.Hose.TotalSprayed;
        // A step of five seconds is long enough for several particles to fall due, yet a single
        // call throws just one.
        rig.Hose.SprayStep(5f);
        Assert.Equal(count + 1, rig.Hose.TotalSprayed);
    }

    [Fact]
    public void A_very_long_frame_moves_the_nozzle_as_a_tenth_of_a_second()
    {
        var rig = new ExplosionsRig(_world);
        rig.Hose.NozzlePosition = new Vector2(-3f, -1f);
        rig.Hose.NozzleAngularVelocity = 2f;
        rig.Hose.Move(5f);
        var longFrame = rig.Hose.NozzlePosition;
        // Move changes position and both velocities, so all three are put back before the second
        // run; otherwise the exact comparison would start from different states.
        rig.Hose.NozzlePosition = new Vector2(-3f, -1f);
        rig.Hose.NozzleAngularVelocity = 2f;
        rig.Hose.NozzleStretchVelocity = 0f;
        rig.Hose.Move(0.1f);
        Assert.Equal(rig.Hose.NozzlePosition, longFrame);
    }

    [Fact]
    public void A_sucking_hose_takes_dirt_out_of_its_pile_and_out_of_the_bed_where_the_pile_is_empty_leaving_the_beds_mask()
    {
        var rig = new ExplosionsRig(_world);
        // Both are set so that the hose sucks in this first drag and goes on doing so in the
        // second, after a release in between.
        rig.Hose.DefaultMode = DirtHose.Mode.Suck;
        rig.Hose.DirtMode = DirtHose.Mode.Suck;
        var pile = rig.Field.CalculateTargetTotalArea();
        _world.Drag(1, Nozzle, new Vector2(-2f, -1.8f), 20);
        _world.Run(20);
        Assert.True(rig.Hose.TotalSucked > 0.1f, $"sucked {rig.Hose.TotalSucked}");
        // What the pile lost must match what the hose counted, so in this drag the dirt came from
        // the pile alone.
        Assert.Equal(pile - rig.Hose.TotalSucked, rig.Field.CalculateTargetTotalArea(), 2);
        Assert.True(rig.Hose.DirtAudioTargetVolume > 0f);
        _world.Up(1);
        _world.Run(1);

        rig.Hose.SuckDumpTruckDirt = true;
        var bed = rig.Bed.Ground!;
        var mask = bed.ShovelLayerMask;
        // Zero is a value the hose has to leave as it found it: the bed must still give dirt, and
        // the mask must read zero afterwards.
        bed.ShovelLayerMask = 0;
        var bedBefore = bed.CalculateTargetTotalArea();
        var sucked = rig.Hose.TotalSucked;
        // The nozzle is no longer at rest here, so the drag starts from its present position and
        // ends over the bed.
        _world.Drag(2, rig.Hose.NozzlePosition, new Vector2(6f, -1.3f), 40);
        _world.Run(60);
        Assert.True(bed.CalculateTargetTotalArea() < bedBefore - 0.05f, "the bed gave dirt where the pile had none");
        Assert.True(rig.Hose.TotalSucked > sucked);
        Assert.Equal(0, (int)bed.ShovelLayerMask);
        bed.ShovelLayerMask = mask;
    }

    [Fact]
    public void The_nozzle_is_put_on_its_minimum_curve_when_below_it()
    {
        var rig = new ExplosionsRig(_world);
        var curve = new SceneObject("Floor").AddComponent<TileCurve>();
        curve.AnchorA = new Vector2(-10f, -1f);
        curve.AnchorB = new Vector2(10f, -1f);
        // A flat curve between two anchors at y = −1 makes a level floor at that height from x =
        // −10 to 10.
        curve.Curve = AnimationCurve.Linear(0f, 0f, 1f, 0f);
        rig.Hose.MinPositionCurve = curve;
        rig.Hose.NozzlePosition = new Vector2(-4f, -3f);
        // The nozzle starts two units below the floor, and one short step must bring it to −1, so
        // it is set on the curve at once and does not swing up to it.
        rig.Hose.Move(1f / 60f);
        Assert.Equal(-1f, rig.Hose.NozzlePosition.y, 3);
    }
}
