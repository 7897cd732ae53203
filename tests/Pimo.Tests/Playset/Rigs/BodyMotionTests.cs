/*
 * Checks the behaviours that move a body: force ramps, periodic pushes and twists, breathing, and
 * curves that animate a spring's rest value. Each test calls UpdateBehaviour by hand, one call
 * standing for one physics step, and some set Time.fixedDeltaTime first because their expected
 * counts depend on it. Forces and torques go through a routing component on the behaviour's own
 * object to a recorder, Pushed or Twisted, whose list is then compared with worked values.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Playset.Rigs;

[Collection(EngineCollection.Name)]
public sealed class BodyMotionTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    public sealed class Pushed : ScriptComponent, IForceable
    {
        public List<Vector2> Forces { get; } = new();

        public void ApplyForce(Vector2 force) => Forces.Add(force);
    }

    /// <summary>
    /// The routing sits on the same object as the behaviour under test, which is given no target of
    /// its own; what the body records has come through the routing.
    /// </summary>
    private static (ForceRouting routing, Pushed body) Routed(SceneObject so)
    {
        var body = new SceneObject("body").AddComponent<Pushed>();
        var routing = so.AddComponent<ForceRouting>();
        routing.Target = body;
        return (routing, body);
    }

    [Fact]
    public void A_force_ramp_pushes_for_its_duration_in_physics_steps_and_ends_on_the_end_force()
    {
        Engine.Time.fixedDeltaTime = 0.02f;
        var so = new SceneObject("hop");
        var (_, body) = Routed(so);
        var ramp = so.AddComponent<LerpingForce>();
        ramp.EndMagnitude = 0.009f;
        ramp.Activate();
        // More updates than the ramp lasts. At 0.02 s a step it pushes 8 times, and the other 4
        // updates must add nothing.
        for (int i = 0; i < 12; i++) ramp.UpdateBehaviour();
        var pushes = body.Forces.Select(f => f.y).ToList();
        Assert.Equal(8, pushes.Count);
        Assert.Equal(0.009f, pushes[^1], 5);
        // The first push already lies above half of the end force, 0.0045, and below the last one,
        // so the ramp rises.
        Assert.True(pushes[0] > 0.0045f && pushes[0] < pushes[^1]);
    }

    [Fact]
    public void A_force_ramp_of_no_duration_pushes_nothing_and_says_so_once()
    {
        var so = new SceneObject("flat hop");
        var (_, body) = Routed(so);
        var ramp = so.AddComponent<LerpingForce>();
        ramp.Duration = 0f;
        // The warning is announced to the log before the ramp can give it. It names the object, so
        // a badly set ramp can be found in a scene.
        _scope.log.Expect(LogType.Warning, "flat hop has a duration of 0");
        ramp.Activate();
        for (int i = 0; i < 3; i++) ramp.UpdateBehaviour();
        Assert.Empty(body.Forces);
        // Progress along a ramp of no length would be a division by 0, so the force is checked not
        // to be NaN even though nothing was pushed.
        Assert.False(float.IsNaN(ramp.Force.x));
        Assert.Single(_scope.log.messages, m => m.text.Contains("duration of 0"));
    }

    /// <summary>
    /// The pulse lasts for 0.1 of the cycle at the start of each half: 0.05 is inside the first and
    /// 0.55 inside the second, while 0.3 and 0.7 are past them. The middle, exactly 0.5, still
    /// gives +1, so the push against the axis begins just after it.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.55f, -1f)]
    [InlineData(0.7f, 0f)]
    public void A_periodic_push_goes_along_its_axis_early_in_the_first_half_and_against_it_early_in_the_second(float phase, float sign)
    {
        Assert.Equal(sign, BodyForces.PulseSign(phase, 0.1f));
    }

    [Fact]
    public void Breathing_with_the_defaults_takes_a_hundred_updates_and_only_tells_the_body()
    {
        Engine.Time.fixedDeltaTime = 0.02f;
        var body = new SceneObject("chest").AddComponent<Moveable>();
        var breathe = body.sceneObject.AddComponent<Breathe>();
        breathe.MotionTarget = body;
        Vector2 told = default;
        body.OnDidAccelerate += (_, a) => told = a;
        breathe.UpdateBehaviour();
        // One step of 0.02 s moves the phase by 0.01, so a whole breath takes 100 updates. The
        // acceleration is 0.01 times the sine of that phase.
        Assert.Equal(0.01f, breathe.Phase.y, 5);
        Assert.Equal(0.01f * MathF.Sin(2f * MathF.PI * 0.01f), told.y, 6);
        // The body is told of the acceleration through its event, but its velocity must stay as it
        // was, so breathing never makes the body drift.
        Assert.Equal(Vector2.zero, body.Velocity);
        for (int i = 1; i < 100; i++) breathe.UpdateBehaviour();
        // After 100 updates the phase is back at its start. Rounding may leave it just above 0 or
        // just below 1, so both are accepted.
        Assert.True(breathe.Phase.y < 0.001f || breathe.Phase.y > 0.999f);
    }

    [Fact]
    public void A_curve_played_once_updates_past_its_last_key_then_stops_and_its_spring_gets_its_angle_back()
    {
        var so = new SceneObject("nod");
        var curve = so.AddComponent<CurveBehaviour>();
        curve.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        var spring = so.AddComponent<RotationSpring>();
        spring.RestAngle = 7f;
        var animated = so.AddComponent<AnimatedRestAngle>();
        animated.Curve = curve;
        animated.Target = spring;
        int updates = 0;
        curve.DidUpdate += _ => updates++;
        curve.Activate();
        for (int i = 0; i < 100; i++) curve.UpdateBehaviour();
        // Of the 100 calls only 61 report an update: the curve runs until its time is past the
        // last key and then falls silent. The count holds for the step length in force here, which
        // this test does not set.
        Assert.Equal(61, updates);
        Assert.Equal(15f, spring.RestAngle, 3);
        curve.Deactivate();
        // Deactivation puts back the angle of 7 that the spring had before the curve took it over,
        // so an animation leaves no trace on the spring.
        Assert.Equal(7f, spring.RestAngle);
    }

    // Frequency 1 and a duty cycle of 0.1, stepped 0.035 of a cycle at a time: phases 0.035 and 0.07 push along the
    // axis, 0.525, 0.56 and 0.595 against it, and the rest of the cycle nothing.
    [Fact]
    public void A_periodic_force_pushes_along_its_axis_at_the_start_of_each_half_cycle_and_against_it_in_the_second()
    {
        Engine.Time.fixedDeltaTime = 0.035f;
        var so = new SceneObject("wobble");
        var (_, body) = Routed(so);
        var wobble = so.AddComponent<PeriodicForce>();
        wobble.AxisAngle = 90f;
        wobble.Amp = 0.05f;
        wobble.Freq = 1f;
        wobble.DutyCycle = 0.1f;
        var pushedAt = new List<(int Step, float Y)>();
        // Twenty steps of 0.035 reach a phase of 0.7, so the cycle does not wrap and each pulse is
        // seen once.
        for (int k = 1; k <= 20; k++)
        {
            // Comparing the count before and after finds the steps that pushed, since a step
            // outside the pulse applies no force at all, not even one of 0.
            int before = body.Forces.Count;
            wobble.UpdateBehaviour();
            if (body.Forces.Count > before) pushedAt.Add((k, body.Forces[^1].y));
        }
        Assert.Equal([(1, 0.05f), (2, 0.05f), (15, -0.05f), (16, -0.05f), (17, -0.05f)], pushedAt.Select(p => (p.Step, MathF.Round(p.Y, 4))));
        // An axis of 90 degrees points straight up, but its cosine in floating point is not
        // exactly 0, hence the tolerance.
        Assert.All(body.Forces, f => Assert.True(MathF.Abs(f.x) < 1e-6f));

        // The twist shares the pulse: the same steps, the same signs, as torques.
        var spinner = new SceneObject("spin");
        var twisted = new SceneObject("head").AddComponent<Twisted>();
        spinner.AddComponent<TorqueRouting>().Target = twisted;
        var twist = spinner.AddComponent<PeriodicTorque>();
        (twist.Amp, twist.Freq, twist.DutyCycle) = (0.05f, 1f, 0.1f);
        for (int k = 1; k <= 20; k++) twist.UpdateBehaviour();
        Assert.Equal([0.05f, 0.05f, -0.05f, -0.05f, -0.05f], twisted.Torques.Select(t => MathF.Round(t, 4)));
    }

    private sealed class Twisted : ScriptComponent, ITorqueable
    {
        public List<float> Torques { get; } = new();

        public void ApplyTorque(float torque) => Torques.Add(torque);
    }

    [Fact]
    public void An_animated_stretch_offset_follows_its_curve_times_its_scale_and_gets_its_saved_offset_back()
    {
        var so = new SceneObject("squash");
        var curve = so.AddComponent<CurveBehaviour>();
        curve.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        var spring = so.AddComponent<StretchSpring>();
        spring.RestOffset = 0.03f;
        var animated = so.AddComponent<AnimatedStretchOffset>();
        animated.Curve = curve;
        animated.Target = spring;
        animated.Offset = 0.5f;
        curve.Activate();
        // The saved offset can be read once the curve is active; it is what deactivation will
        // restore.
        Assert.Equal(0.03f, animated.InitialRestOffset);
        // Enough updates to run past the last key, so the spring is left at the curve's end value
        // of 1.
        for (int i = 0; i < 100; i++) curve.UpdateBehaviour();
        Assert.Equal(0.1f * (0.5f + 1f), spring.RestOffset, 4); // the default scale 0.1; the saved offset is not added
        curve.Deactivate();
        Assert.Equal(0.03f, spring.RestOffset);
    }
}
