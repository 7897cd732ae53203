/*
 * Checks the motion that follows from a body or a wave: reactors that push springs, flapping bird
 * wings, and running waves that turn, shift or stretch a target. Wave and wing drivers sit under a
 * RigDriver, and one UpdateRig call moves them by one step, so a test can compare exact values
 * step by step. Flappers, waves and the reactor are also exercised directly, without a rig. The
 * Wing and Sine helpers set the parameters that the expected numbers are computed from.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.PeriodicMotion;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Bird;

namespace Pimo.Tests.Playset.Rigs;

[Collection(EngineCollection.Name)]
public sealed class SecondaryMotionTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Compares within a tolerance, since sines and rotations leave small float errors, and reports
    /// both values on failure.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_reactor_pushes_its_spring_against_each_change_of_velocity_once_and_follows_a_new_source()
    {
        var body = new SceneObject("body").AddComponent<Moveable>();
        var ear = new SceneObject("ear");
        ear.transform.SetParent(body.transform, false);
        var bone = ear.AddComponent<Rotatable>();
        bone.LocalEndPoint = new Vector2(0f, 1f);
        ear.AddComponent<RotationSpring>();
        var reactor = ear.AddComponent<RotatingMotionReactor>();
        // No source was assigned: the reactor has found the Moveable on its parent by itself.
        Assert.Same(body, reactor.MotionSource);

        body.Velocity = new Vector2(2f, 0f);
        // A push of (−2, 0) on the end point (0, 1) of a body of mass 1 turns it by 2 radians a step.
        Near(2f, bone.AngularVelocity);

        // A change of velocity made while the reactor is disabled is lost to the spring, so the 2
        // from the first push stays as it is.
        reactor.enabled = false;
        body.Velocity = new Vector2(0f, 0f);
        Near(2f, bone.AngularVelocity);
        reactor.enabled = true;

        var other = new SceneObject("other").AddComponent<Moveable>();
        reactor.MotionSource = other;
        // Assigning the same source twice must not make it listen twice, or the last push would
        // count double and give −1.
        reactor.MotionSource = other;
        // The former source no longer has any effect, even with a large change.
        body.Velocity = new Vector2(5f, 0f);
        Near(2f, bone.AngularVelocity);
        // Zeroing the spin lets the next push be read alone: a velocity change of −0.5 pushes by
        // +0.5 along x, which turns an end point at (0, 1) by −0.5.
        bone.AngularVelocity = 0f;
        other.Velocity = new Vector2(-0.5f, 0f);
        Near(-0.5f, bone.AngularVelocity);
    }

    /// <summary>
    /// Amount and TargetAmount get the same value, so the strength does not ease during a test
    /// unless the test changes one of them.
    /// </summary>
    private static (BirdWingFlapper flapper, Rotatable wing) Wing(int period, float range, float amount, bool inverted = false)
    {
        var so = new SceneObject("wing");
        var wing = so.AddComponent<Rotatable>();
        var flapper = so.AddComponent<BirdWingFlapper>();
        flapper.Period = period;
        flapper.Range = range;
        flapper.Amount = amount;
        flapper.TargetAmount = amount;
        flapper.IsInverted = inverted;
        return (flapper, wing);
    }

    /// <summary>
    /// The angles match 30 × (1 + sin(90° × n)) for n = 1 to 4: the wing swings between 0 and twice
    /// its range around a midpoint of 30. Inverting flips the sign, and after four steps the frame
    /// count is back at 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 60f, 30f, 0f, 30f })]
    [InlineData(true, new[] { -60f, -30f, 0f, -30f })]
    public void A_wing_of_period_four_swings_through_its_full_range_from_the_midpoint(bool inverted, float[] angles)
    {
        var (flapper, wing) = Wing(4, 30f, 1f, inverted);
        foreach (float angle in angles)
        {
            flapper.UpdateFlapper();
            Near(angle, wing.Degrees);
        }
        Assert.Equal(0, flapper.FrameCount);
    }

    [Fact]
    public void A_wing_of_period_one_holds_at_its_range_and_the_strength_eases_toward_its_target()
    {
        var (flapper, wing) = Wing(1, 40f, 0.5f);
        flapper.UpdateFlapper();
        flapper.UpdateFlapper();
        // With a period of one the wave is back at its midpoint on each step, which leaves range
        // times amount: 40 × 0.5 = 20.
        Near(20f, wing.Degrees);

        var (eased, _) = Wing(4, 30f, 0f);
        eased.TargetAmount = 1f;
        eased.AmountResponse = 0.5f;
        // Each step closes half of the remaining gap to 1: 0.5, 0.75, 0.875.
        for (int i = 0; i < 3; i++) eased.UpdateFlapper();
        Near(0.875f, eased.Amount);
        // A target above 1 is cut to 1 when written.
        eased.TargetAmount = 3f;
        Assert.Equal(1f, eased.TargetAmount);
    }

    [Fact]
    public void A_wing_driver_without_a_spring_still_flaps_and_one_without_a_flapper_names_it_once()
    {
        var rig = new SceneObject("bird").AddComponent<RigDriver>();
        var (flapper, wing) = Wing(4, 30f, 1f);
        // The wing hangs under the rig before its driver is added, so the driver has a rig to
        // belong to.
        wing.transform.SetParent(rig.transform, false);
        var driver = wing.sceneObject.AddComponent<BirdWingDriver>();
        rig.UpdateRig();
        Near(60f, wing.Degrees);

        var bare = new SceneObject("bare wing");
        bare.transform.SetParent(rig.transform, false);
        bare.AddComponent<BirdWingDriver>();
        // The expected warning is announced before the updates that cause it. Two updates must log
        // it once, or a wing without a flapper would repeat it on each update.
        _scope.log.Expect(LogType.Warning, "bare wing has no flapper");
        rig.UpdateRig();
        rig.UpdateRig();
        Assert.Single(_scope.log.messages, m => m.text.Contains("bare wing"));
        Assert.Same(flapper, driver.Flapper);
    }

    /// <summary>
    /// Phase and step are in whole turns, so a phase of 0.25 is the crest of the sine.
    /// </summary>
    private static RunningSine Sine(SceneObject on, float amplitude, float phase, float step)
    {
        var sine = on.AddComponent<RunningSine>();
        sine.m_Amplitude = amplitude;
        sine.m_Phase = phase;
        sine.m_PhaseStep = step;
        return sine;
    }

    /// <summary>
    /// The first update shows the sine at phase 0, not at 0.25, so the value is applied before the
    /// phase moves on. Quarter steps at driver amplitude 10 then give 0, 10, 0, −10, 0.
    /// </summary>
    [Fact]
    public void A_running_sine_applies_the_value_before_each_step()
    {
        var rig = new SceneObject("fish").AddComponent<RigDriver>();
        var tail = new SceneObject("tail");
        tail.transform.SetParent(rig.transform, false);
        var bone = tail.AddComponent<Rotatable>();
        var driver = tail.AddComponent<RunningWaveRotationDriver>();
        driver.Source = Sine(tail, 1f, 0f, 0.25f);
        driver.Target = bone;
        driver.Amplitude = 10f;
        var seen = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            rig.UpdateRig();
            // Rounding removes the tiny remainder that a float sine leaves at half and full turns,
            // so the arrays can be compared exactly.
            seen.Add(MathF.Round(bone.Degrees, 3));
        }
        Assert.Equal(new[] { 0f, 10f, 0f, -10f, 0f }, seen);

        // Stepping back from 0 wraps round to 0.75 instead of going negative.
        var back = Sine(new SceneObject("back"), 1f, 0f, -0.25f);
        back.Advance();
        Near(0.75f, back.m_Phase);
    }

    /// <summary>
    /// The wave is stepped only together with a target to apply it to, so its phase stays at 0.
    /// </summary>
    [Fact]
    public void A_wave_driver_without_a_target_does_not_step_its_wave()
    {
        var rig = new SceneObject("fish").AddComponent<RigDriver>();
        var driver = rig.sceneObject.AddComponent<RunningWaveRotationDriver>();
        var sine = Sine(rig.sceneObject, 1f, 0f, 0.25f);
        driver.Source = sine;
        rig.UpdateRig();
        Assert.Equal(0f, sine.m_Phase);
    }

    /// <summary>
    /// The sine stands at its crest with value 1 and the curve is flat at 0.5, so the product is
    /// 0.5 and the sum 1.5. The children are found through the hierarchy, without being registered.
    /// </summary>
    [Theory]
    [InlineData(CompoundRunningWave.Operation.Multiply, 0.5f)]
    [InlineData(CompoundRunningWave.Operation.Add, 1.5f)]
    public void A_compound_wave_combines_its_childrens_values(CompoundRunningWave.Operation operation, float expected)
    {
        var compound = new SceneObject("compound").AddComponent<CompoundRunningWave>();
        compound.OperationType = operation;
        var a = new SceneObject("sine");
        a.transform.SetParent(compound.transform, false);
        Sine(a, 1f, 0.25f, 0.1f);
        var b = new SceneObject("curve");
        b.transform.SetParent(compound.transform, false);
        var curve = b.AddComponent<RunningAnimationCurve>();
        curve.Curve = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 0.5f));
        Near(expected, compound.Evaluate());
    }

    /// <summary>
    /// Multiply also gives 0 here, not the 1 of an empty product.
    /// </summary>
    [Theory]
    [InlineData(CompoundRunningWave.Operation.Multiply)]
    [InlineData(CompoundRunningWave.Operation.Add)]
    public void A_compound_wave_without_children_gives_0(CompoundRunningWave.Operation operation)
    {
        var compound = new SceneObject("compound").AddComponent<CompoundRunningWave>();
        compound.OperationType = operation;
        Assert.Equal(0f, compound.Evaluate());
    }

    [Fact]
    public void A_bob_driver_puts_its_body_above_the_driver_in_the_parents_frame_and_a_stretch_driver_adds_its_own_scale()
    {
        var rig = new SceneObject("jelly").AddComponent<RigDriver>();
        var parent = new SceneObject("turned");
        parent.transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var body = new SceneObject("bell");
        body.transform.SetParent(parent.transform, false);
        var moveable = body.AddComponent<Moveable>();
        var driverObject = new SceneObject("bob");
        driverObject.transform.SetParent(rig.transform, false);
        driverObject.transform.position = new Vector3(3f, 1f, 0f);
        var bob = driverObject.AddComponent<RunningWaveBobDriver>();
        // The sine gives 0.5 at its crest, and the driver's amplitude of 2 makes that one unit.
        // The step of 0 keeps it there.
        bob.Source = Sine(driverObject, 0.5f, 0.25f, 0f);
        bob.Target = moveable;
        bob.Amplitude = 2f;

        var stretchObject = new SceneObject("stretch");
        stretchObject.transform.SetParent(rig.transform, false);
        var stretchable = new SceneObject("body").AddComponent<Stretchable>();
        var stretch = stretchObject.AddComponent<RunningWaveStretchDriver>();
        stretch.Source = Sine(stretchObject, 1f, 0f, 0f);
        stretch.Target = stretchable;
        stretch.Amplitude = 5f;
        // This 2 must be overwritten, not added to: the sine is 0 at phase 0, which leaves just
        // the driver object's own scale of 1.
        stretchable.StretchScale = 2f;

        rig.UpdateRig();
        // One unit "up" in the parent's frame, which is turned a quarter: one unit toward −x.
        Near(2f, moveable.Position.x);
        Near(1f, moveable.Position.y);
        Near(1f, stretchable.StretchScale);
    }
}
