/*
 * Checks the parts of a walk: cycles that turn a phase into a pose, drivers that advance or blend
 * those cycles from a body's motion, a two-bone leg, and the footfalls it sets off. Writing a
 * cycle's Phase applies the pose at once, so many tests write a phase and read the spring, body or
 * leg right after. Tests of motion-based drivers go through RigDriver.UpdateRig instead, and the
 * last one raises a signal by hand. Phases are in whole turns and are compared within a small
 * tolerance.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Rigs;
using PimoPlayset.Walking;

namespace Pimo.Tests.Playset.Rigs;

[Collection(EngineCollection.Name)]
public sealed class WalkingTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds a stretch cycle wired to its own spring, so that spring's RestOffset shows what the
    /// cycle wrote. Given a parent, the cycle's object becomes its child.
    /// </summary>
    private static (StretchCycle cycle, StretchSpring spring) Stretch(SceneObject? parent = null)
    {
        var so = new SceneObject("stretch");
        if (parent != null) so.transform.SetParent(parent.transform, false);
        var spring = so.AddComponent<StretchSpring>();
        var cycle = so.AddComponent<StretchCycle>();
        cycle.SetSpring(spring);
        return (cycle, spring);
    }

    /// <summary>
    /// The stored phase lies in 0 ≤ phase &lt; 1, so a written 1 becomes 0. The tiny negative row
    /// covers a rounding trap: 1 − 1e-9 is exactly 1 as a float, which would break the upper bound,
    /// so 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    [InlineData(-1e-9f, 0f)]
    public void A_written_phase_is_wrapped_into_the_half_open_unit(float written, float stored)
    {
        var (cycle, _) = Stretch();
        cycle.Phase = written;
        Near(stored, cycle.Phase, 1e-6f);
        Assert.True(cycle.Phase < 1f);
    }

    [Fact]
    public void A_stretch_cycle_scales_its_wave_by_the_blend()
    {
        var (cycle, spring) = Stretch();
        cycle.Offset = 0.1f;
        cycle.Amplitude = 0.2f;
        cycle.Phase = 0.25f;
        // Offset plus amplitude at the crest: 0.1 + 0.2 = 0.3.
        Near(0.3f, spring.RestOffset);
        cycle.IsBlendEnabled = true;
        // Blend scales the wave but not the offset, giving 0.1 + 0.5 × 0.2 = 0.2. It takes effect
        // without a new write of the phase.
        cycle.Blend = 0.5f;
        Near(0.2f, spring.RestOffset);
    }

    /// <summary>
    /// The step is the shorter way round the circle: from 0.9 to 0.1 it is +0.2, not −0.8, while
    /// 0.2 to 0.1 stays −0.1. Exactly half a turn counts as forward in both directions, so 0.5 to 0
    /// also gives +0.5.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.1f, 0.2f)]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0.2f, 0.1f, -0.1f)]
    public void A_compound_cycle_advances_its_children_the_short_way_round(float previous, float written, float step)
    {
        var compound = new SceneObject("walk").AddComponent<CompoundCycle>();
        var (plain, _) = Stretch(compound.sceneObject);
        var (fast, _) = Stretch(compound.sceneObject);
        fast.sceneObject.AddComponent<CycleSpeedScale>().SpeedScale = 2f;
        var (back, _) = Stretch(compound.sceneObject);
        back.sceneObject.AddComponent<CycleSpeedScale>().SpeedScale = -1f;
        // Called once the children and their speed scales are in place, so the compound works with
        // the full set.
        compound.RefreshChildren();
        compound.Phase = previous;
        // Writing the compound's phase above has already moved the children, so they are put back
        // to 0.5 before the step that is measured. In the first row they end at 0.7, 0.9 and 0.3.
        plain.Phase = fast.Phase = back.Phase = 0.5f;
        compound.Phase = written;
        Near(Cycle.Wrap(0.5f + step), plain.Phase);
        Near(Cycle.Wrap(0.5f + 2f * step), fast.Phase);
        Near(Cycle.Wrap(0.5f - step), back.Phase);
        Near(written, compound.Phase);
    }

    [Fact]
    public void A_compound_passes_its_blend_to_its_children()
    {
        var compound = new SceneObject("walk").AddComponent<CompoundCycle>();
        var (child, _) = Stretch(compound.sceneObject);
        child.IsBlendEnabled = true;
        // With its own blending off, the compound hands its child full strength, 1, whatever its
        // Blend says.
        compound.Blend = 0.3f;
        Near(1f, child.Blend);
        compound.IsBlendEnabled = true;
        compound.Blend = 0.3f;
        Near(0.3f, child.Blend);
    }

    [Fact]
    public void At_blend_0_a_position_cycle_holds_its_body_at_the_rest_point_and_without_blending_moves_fully()
    {
        var so = new SceneObject("bob");
        so.transform.position = new Vector3(1f, 1f, 0f);
        var body = new SceneObject("body").AddComponent<Moveable>();
        body.transform.position = new Vector3(3f, 0f, 0f);
        var cycle = so.AddComponent<PositionCycle>();
        cycle.SetMoveable(body);
        cycle.Amplitude = 2f;
        cycle.PhaseOffset = 0.25f;
        cycle.IsBlendEnabled = true;
        cycle.Blend = 0f;
        // At blend 0 the wave is taken at phase 0 plus the offset of 0.25, its crest, so the body
        // rests at 1 + 2 = 3 and not at the cycle's own height of 1. The body keeps its own x of
        // 3.
        cycle.Phase = 0.5f;
        Near(3f, body.Position.x);
        Near(3f, body.Position.y);
        cycle.IsBlendEnabled = false;
        // Without blending the whole phase counts: 0.5 + 0.25 is the trough, so y is 1 − 2 = −1.
        cycle.Phase = 0.5f;
        Near(3f, body.Position.x);
        Near(-1f, body.Position.y);
    }

    [Fact]
    public void A_rotation_cycle_swings_its_springs_rest_angle_round_its_own_orientation()
    {
        var so = new SceneObject("nod");
        so.transform.localEulerAngles = new Vector3(0f, 0f, 170f);
        var spring = new SceneObject("head").AddComponent<RotationSpring>();
        var cycle = so.AddComponent<RotationCycle>();
        cycle.SetSpring(spring);
        cycle.Amplitude = 20f;
        cycle.Phase = 0.25f;
        // The crest adds 20 to the object's own 170, and the resulting 190 is expressed as −170.
        Near(-170f, spring.RestAngle);
    }

    /// <summary>
    /// One object carries the rig, the moving body and the driver, and the cycle to be blended
    /// hangs below it. The distance, decay and friction set here are what the expected blends are
    /// computed from.
    /// </summary>
    private static (RigDriver rig, Moveable body, MotionBasedBlendDriver driver, StretchCycle target) BlendRig()
    {
        var rig = new SceneObject("critter").AddComponent<RigDriver>();
        var body = rig.sceneObject.AddComponent<Moveable>();
        var (cycle, _) = Stretch(rig.sceneObject);
        cycle.IsBlendEnabled = true;
        var driver = rig.sceneObject.AddComponent<MotionBasedBlendDriver>();
        driver.MotionSource = body;
        driver.Target = cycle;
        driver.BlendDistance = 0.3f;
        driver.BlendDecay = 0.1f;
        driver.MotionSourceFriction = 0.1f;
        return (rig, body, driver, cycle);
    }

    [Fact]
    public void A_carried_character_blends_its_walk_in_by_the_distance_moved_and_its_cycle_gets_the_eased_value()
    {
        var (rig, body, driver, target) = BlendRig();
        driver.IsBlendInForced = true;
        body.LocalVelocity = new Vector2(0.03f, 0f);
        rig.UpdateRig();
        // A forced blend-in adds the distance moved over the blend distance: 0.03 / 0.3 = 0.1.
        Near(0.1f, driver.Blend);
        driver.Blend = 0.25f;
        // The cycle gets an eased copy while the driver keeps the linear value. The number matches
        // a cosine ease, (1 − cos(π × 0.25)) / 2 ≈ 0.146, which leaves the midpoint 0.5 unchanged.
        Near(0.146f, target.Blend);
        driver.Blend = 0.5f;
        Near(0.5f, target.Blend);
    }

    /// <summary>
    /// The rows fit a slide estimated as speed over friction and compared with the blend distance
    /// of 0.3. A speed of 0.05 would carry the body 0.5, so the blend holds; 0.02 gives only 0.2,
    /// so the blend loses a tenth and drops from 0.5 to 0.45.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.02f, 0.45f)]
    public void A_released_character_holds_its_blend_while_it_would_slide_on_and_lets_it_decay_near_rest(float speed, float blend)
    {
        var (rig, body, driver, _) = BlendRig();
        driver.Blend = 0.5f;
        body.LocalVelocity = new Vector2(speed, 0f);
        rig.UpdateRig();
        Near(blend, driver.Blend);
    }

    [Fact]
    public void A_motion_driver_runs_its_cycle_against_the_bodys_horizontal_velocity()
    {
        var rig = new SceneObject("critter").AddComponent<RigDriver>();
        var body = rig.sceneObject.AddComponent<Moveable>();
        var (cycle, _) = Stretch(rig.sceneObject);
        var driver = rig.sceneObject.AddComponent<MotionBasedCycleDriver>();
        driver.MotionSource = body;
        driver.Cycle = cycle;
        driver.DistancePerCycle = 2f;
        body.LocalVelocity = new Vector2(0.5f, 0f);
        rig.UpdateRig();
        // The step is −0.5 / 2 = −0.25, which wraps from 0 to 0.75.
        Near(0.75f, cycle.Phase);
        // A distance of 0 per cycle leaves the phase where it is instead of dividing by it.
        driver.DistancePerCycle = 0f;
        rig.UpdateRig();
        Near(0.75f, cycle.Phase);
    }

    /// <summary>
    /// Both bones have length 1, so the reach is 2. The shin is a sibling of the thigh, not its
    /// child, so the leg itself has to place the shin at the knee.
    /// </summary>
    private static IKLeg Leg(bool inverted = false)
    {
        var so = new SceneObject("leg");
        var thigh = new SceneObject("thigh");
        thigh.transform.SetParent(so.transform, false);
        var thighBone = thigh.AddComponent<Rotatable>();
        thighBone.LocalEndPoint = new Vector2(1f, 0f);
        var shin = new SceneObject("shin");
        shin.transform.SetParent(so.transform, false);
        var shinBone = shin.AddComponent<Rotatable>();
        shinBone.LocalEndPoint = new Vector2(1f, 0f);
        var leg = so.AddComponent<IKLeg>();
        leg.Thigh = thighBone;
        leg.Shin = shinBone;
        leg.IsKneeInverted = inverted;
        return leg;
    }

    /// <summary>
    /// The row at −3 lies beyond the reach of 2 and ends at −2, in the same direction. The others
    /// are met exactly, whichever way the knee bends.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f, 0f, -2f)]
    [InlineData(0f, -3f, 0f, -2f)]
    [InlineData(1f, -1f, 1f, -1f)]
    [InlineData(1.5f, 0f, 1.5f, 0f)]
    public void A_leg_puts_its_foot_on_a_target_in_reach_and_straightens_toward_one_out_of_reach(float x, float y, float footX, float footY)
    {
        foreach (bool inverted in new[] { false, true })
        {
            var leg = Leg(inverted);
            leg.LocalEndPoint = new Vector2(x, y);
            Vector2 foot = leg.Shin!.EndPoint;
            Near(footX, foot.x);
            Near(footY, foot.y);
            // The foot could be right with the bones apart, so the shin's start is checked against
            // the thigh's end too.
            Near(leg.Thigh!.EndPoint.x, leg.Shin.Position.x);
            Near(leg.Thigh.EndPoint.y, leg.Shin.Position.y);
        }
    }

    [Fact]
    public void A_leg_folds_fully_for_a_target_at_the_hip_and_an_inverted_knee_bends_the_other_way()
    {
        var folded = Leg();
        folded.LocalEndPoint = Vector2.zero;
        // A full fold may come out as +180 or −180, hence the absolute value.
        Near(180f, MathF.Abs(Vector2.SignedAngle(folded.Thigh!.RadialVector, folded.Shin!.RadialVector)), 0.1f);
        Near(0f, folded.Shin.EndPoint.magnitude);

        var leg = Leg();
        var mirrored = Leg(true);
        leg.LocalEndPoint = new Vector2(0f, -1.5f);
        mirrored.LocalEndPoint = new Vector2(0f, -1.5f);
        float knee = Vector2.SignedAngle(leg.Thigh!.RadialVector, leg.Shin!.RadialVector);
        float kneeMirrored = Vector2.SignedAngle(mirrored.Thigh!.RadialVector, mirrored.Shin!.RadialVector);
        // Rules out a straight leg, where both knee angles would be 0 and the mirror check below
        // would pass without showing anything.
        Assert.True(MathF.Abs(knee) > 1f);
        Near(-knee, kneeMirrored);
        Near(-leg.Thigh.EndPoint.x, mirrored.Thigh.EndPoint.x);
    }

    [Fact]
    public void Writing_the_same_end_point_twice_announces_the_move_once()
    {
        var leg = Leg();
        var moves = new List<Vector2>();
        leg.EndPointDidMove += (_, move) => moves.Add(move);
        leg.LocalEndPoint = new Vector2(0f, -1.5f);
        leg.LocalEndPoint = new Vector2(0f, -1.5f);
        Assert.Single(moves);
        // The event carries the change, not the new point: reaching −1.5 by a move of −0.5 means
        // the end point started at y = −1.
        Near(-0.5f, moves[0].y);
    }

    /// <summary>
    /// The loop is a circle of radius 0.5 around the cycle's own position at (0, −1.5), starting at
    /// the bottom and going toward +x first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -0.5f)]
    [InlineData(0.25f, 0.5f, 0f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0.75f, -0.5f, 0f)]
    public void A_leg_cycle_runs_the_foot_round_its_loop_from_the_bottom(float phase, float x, float y)
    {
        var leg = Leg();
        var cycle = new SceneObject("loop").AddComponent<IKLegCycle>();
        cycle.transform.position = new Vector3(0f, -1.5f, 0f);
        cycle.SetLeg(leg);
        cycle.Phase = phase;
        Near(x, leg.EndPoint.x);
        Near(-1.5f + y, leg.EndPoint.y);
        cycle.IsBlendEnabled = true;
        cycle.Blend = 0f;
        // At blend 0 the foot's height is that of the bottom of the loop, −1.5 − 0.5, whatever the
        // phase.
        Near(-2f, leg.EndPoint.y);
    }

    /// <summary>
    /// The sensor arms when the foot rises above ArmedHeight and fires when an armed foot drops
    /// below the sensor. The lift to 0.2 arms it and −0.01 fires; the rise to 0.08 stays under 0.1,
    /// so −0.02 is silent; 0.15 arms it again for −0.03.
    /// </summary>
    [Fact]
    public void A_footfall_fires_once_per_lift_above_the_armed_band()
    {
        var leg = Leg();
        var sensor = new SceneObject("sensor").AddComponent<FootfallSensor>();
        sensor.ArmedHeight = 0.1f;
        sensor.Leg = leg;
        sensor.Position = new Vector2(0f, -1.9f);
        int falls = 0;
        sensor.FootDidFall += (_, _) => falls++;
        var fired = new List<int>();
        // The foot's height over the sensor: 0.05, 0.2, 0.05, −0.01, then a dip, a small rise, a fall, a lift and a fall.
        foreach (float h in new[] { 0.05f, 0.2f, 0.05f, -0.01f, -0.05f, 0.08f, -0.02f, 0.15f, -0.03f })
        {
            // The foot is 0.3 to the side of the sensor and still within the leg's reach, so the
            // heights are met exactly and only they change.
            leg.LocalEndPoint = new Vector2(0.3f, -1.9f + h);
            fired.Add(falls);
        }
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 1, 1, 2 }, fired);
    }

    /// <summary>
    /// The length of a move is mapped from 0–0.1 to a volume of 0.2–1: half way gives 0.2 + 0.5 ×
    /// 0.8 = 0.6. A longer move stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.6f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0f, 0.2f)]
    public void A_footstep_is_louder_for_a_faster_foot(float moveLength, float factor)
    {
        var audio = new SceneObject("steps").AddComponent<FootfallAudio>();
        audio.InputSpeedRange = new Vector2(0f, 0.1f);
        audio.OutputVolumeRange = new Vector2(0.2f, 1f);
        Near(factor, audio.VolumeFor(moveLength));
    }

    /// <summary>
    /// Stores the phase as written, without wrapping, so the driver's plain sum can be read, even
    /// −1.
    /// </summary>
    private sealed class Dial : ScriptComponent, ICycle
    {
        public float Phase { get; set; }
    }

    private sealed class Stride : ScriptComponent, PimoSignalFlow.IFloatProvider
    {
        public float Value { get; set; }
    }

    // Each signal advances the cycle by the distance over the distance of one cycle and passes the signal on.
    [Theory]
    [InlineData(true, 0.3f, 1.2f, 0.5f)]
    [InlineData(true, -0.3f, 0.6f, -1f)]
    [InlineData(true, 0.3f, 0f, 0f)] // no distance per cycle: the cycle stays
    [InlineData(false, 0.3f, 1.2f, 0f)] // no cycle
    public void A_cycle_driver_advances_its_cycle_by_the_distance_over_one_cycles_and_always_passes_the_signal_on(bool hasCycle, float distance, float perCycle, float phase)
    {
        var so = new SceneObject("Walker");
        // Kept inactive until the signal, cycle and distance are assigned, so the driver starts
        // with its references in place.
        so.SetActive(false);
        var source = so.AddComponent<Pimo.Tests.Playset.Sockets.TestSignal>();
        var dial = so.AddComponent<Dial>();
        var stride = so.AddComponent<Stride>();
        stride.Value = distance;
        var driver = so.AddComponent<CycleDriver>();
        driver.SignalProvider = source;
        // Without this assignment the dial is still on the object but must stay at 0, because the
        // driver does not pick it up by itself.
        if (hasCycle) driver.Cycle = dial;
        driver.DistanceProvider = stride;
        driver.DistancePerCycle = perCycle;
        int passed = 0;
        driver.Signal += () => passed++;
        so.SetActive(true);
        source.Raise();
        source.Raise();
        // Two signals make two steps: 0.3 / 1.2 twice is 0.5, and −0.3 / 0.6 twice is −1. The
        // signal is passed on twice even when the cycle stays put.
        Assert.Equal(phase, dial.Phase, 4);
        Assert.Equal(2, passed);
    }
}
