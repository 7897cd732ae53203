/*
 * Checks the physics bodies that turn, stretch and scale, and the springs, energy keeper and
 * pendulum that act on them. Each test puts a body on a fresh object, adds the force component to
 * that same object and calls ApplySpring, ApplyForce or ApplyPendulum once or a few times.
 * Expected values are worked out by hand from the spring formulas, in radians for turning and in
 * lengths for stretching. No frames are run, so a body moves only through these calls and direct
 * writes.
 */
using Engine;
using Engine.Testing;
using PimoPlayset.Core;

namespace Pimo.Tests.Playset;

[Collection(EngineCollection.Name)]
public sealed class SpringTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Makes a body at the given angle. Without an end point the body keeps its default, which the
    /// expected values take as 1 unit straight up at angle 0.
    /// </summary>
    private static Rotatable Turning(float degrees = 0f, Vector2? endPoint = null)
    {
        var so = new SceneObject("Turning");
        so.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        var body = so.AddComponent<Rotatable>();
        if (endPoint is { } e) body.LocalEndPoint = e;
        return body;
    }

    /// <summary>
    /// Compares with an absolute tolerance, since the results pass through degree and radian
    /// conversions.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_sideways_push_on_the_end_point_turns_the_body_clockwise_and_torques_wrap()
    {
        var body = Turning();
        // With the end point at (0, 1), a push of (1, 0) gives the torque 0 × 0 − 1 × 1 = −1,
        // which is clockwise. The end point itself then moves right at speed 1.
        body.ApplyForce(new Vector2(1f, 0f));
        Near(-1f, body.AngularVelocity);
        Near(1f, body.LinearVelocity.x);
        Near(0f, body.LinearVelocity.y);

        var other = Turning();
        other.ApplyTorque(4f);
        // 4 is beyond π, so it wraps to 4 − 2π ≈ −2.28. The range excludes −π and includes π.
        Near(4f - 2f * MathF.PI, other.AngularVelocity);
        Assert.True(other.AngularVelocity > -MathF.PI && other.AngularVelocity <= MathF.PI);
        // A mass below the minimum is raised to it instead of being stored.
        other.Mass = 0.01f;
        Assert.Equal(Rotatable.MinMass, other.Mass);
    }

    /// <summary>
    /// The 180 row fixes which end of the range is kept: half a turn reads as 180, never −180.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(45f, 45f)]
    public void Angles_read_wrapped_into_the_half_open_half_turn(float written, float read)
    {
        var body = Turning(written);
        Near(read, body.Degrees, 1e-3f);
    }

    /// <summary>
    /// From 170 to −170 is 20 degrees across the half turn, not −340 the long way.
    /// </summary>
    [Theory]
    [InlineData(-170f, 170f, 20f)]
    [InlineData(170f, -170f, -20f)]
    [InlineData(30f, 0f, 30f)]
    public void The_spring_measures_the_short_way_round_from_rest(float angle, float rest, float degreesFromRest)
    {
        var body = Turning(angle, new Vector2(0f, 2f));
        // The displacement is an arc length, angle times radius: with the end point 2 units out,
        // 20° gives 2 × 0.349 ≈ 0.698.
        Near(2f * degreesFromRest * MathF.PI / 180f, RotationSpring.CalculateDisplacement(body, rest, false), 1e-3f);
    }

    [Fact]
    public void A_spring_step_damps_pulls_toward_rest_and_turns_the_body()
    {
        var body = Turning(30f);
        var spring = body.sceneObject.AddComponent<RotationSpring>();
        spring.Stiffness = 0.1f;
        spring.Damping = 0.5f;
        body.AngularVelocity = 0.2f;
        spring.ApplySpring();
        // Damped to 0.1, then pulled by k x / m with x = 30° in radians on a radius of 1.
        float expected = 0.1f - 0.1f * (30f * MathF.PI / 180f);
        // 0.1 − 0.1 × 0.5236 ≈ 0.048. The body then turns by this new speed, so it still goes on
        // outward, to about 32.7°, although the spring is already slowing it.
        Near(expected, body.AngularVelocity);
        Near(30f + expected * 180f / MathF.PI, body.Degrees, 1e-3f);
    }

    /// <summary>
    /// With radius 1 and stiffness 1, a limit of 10° allows a speed of 0.1745, so the push of 2 is
    /// cut. A limit of 30° allows 0.52, which leaves the push of 0.1 whole.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 2f)]
    [InlineData(10f, 2f, 0.17453292f)]
    [InlineData(30f, 0.1f, 0.1f)]
    public void The_energy_limit_caps_what_a_push_can_start_and_a_limit_of_0_caps_nothing(float limit, float push, float speedAfter)
    {
        var body = Turning();
        var spring = body.sceneObject.AddComponent<RotationSpring>();
        spring.Stiffness = 1f;
        spring.RotationLimit = limit;
        spring.ApplyForce(new Vector2(push, 0f));
        // At rest the limit leaves a speed of L × limit in radians × √k.
        Near(speedAfter, body.LinearVelocity.magnitude, 1e-3f);
    }

    [Fact]
    public void Stretching_thins_the_body_and_a_scale_of_0_is_never_written()
    {
        var so = new SceneObject("Stretch");
        var body = so.AddComponent<Stretchable>();
        int notices = 0;
        body.OnDidStretch += _ => notices++;
        body.StretchScale = 2f;
        // Width is the inverse of the stretch, 1 / 2 = 0.5, so the area stays the same.
        Assert.Equal(new Vector3(0.5f, 2f, 1f), so.transform.localScale);
        body.StretchScale = 0f;
        // The count stays at 1: the refused scale of 0 raises no notice either.
        Assert.Equal((new Vector3(0.5f, 2f, 1f), 1), (so.transform.localScale, notices));

        body.UnstretchedSize = 2f;
        body.StretchScale = 1.5f;
        var spring = so.AddComponent<StretchSpring>();
        spring.RestOffset = 0.2f;
        // A stretch of 1.5 on a size of 2 is 1 unit longer than at rest; taking off the rest
        // offset of 0.2 leaves 0.8.
        Near(0.8f, StretchSpring.CalculateDisplacement(body, spring.RestOffset));

        var scale = new SceneObject("Scale").AddComponent<Scaleable>();
        scale.Scale = 1.25f;
        // Unlike the stretchable body, this one grows equally in width and height.
        Assert.Equal(new Vector3(1.25f, 1.25f, 1f), scale.transform.localScale);
    }

    [Fact]
    public void A_stretch_spring_step_follows_the_distance_form_and_its_limit_scales_the_velocity()
    {
        var so = new SceneObject("Stretch");
        var body = so.AddComponent<Stretchable>();
        // A size other than 1 makes the conversion between scale and length show up in the
        // results.
        body.UnstretchedSize = 2f;
        body.StretchScale = 1.5f;
        body.ScaleVelocity = 0.1f;
        var spring = so.AddComponent<StretchSpring>();
        spring.Stiffness = 0.5f;
        spring.Damping = 0.5f;
        spring.ApplySpring();
        // σ = 0.05 after damping; then (2 × 0.05 − 1 × 0.5) / 2 = −0.2; s = 1.3.
        Near(-0.2f, body.ScaleVelocity);
        Near(1.3f, body.StretchScale);

        // Back at rest length and standing still, so the spring holds no energy before the push.
        body.StretchScale = 1f;
        body.ScaleVelocity = 0f;
        spring.StretchLimit = 0.1f;
        spring.ApplyForce(new Vector2(0f, 3f));
        // E_lim = 0.5 × 0.01 / 2; at rest all of it is motion: |v| = 0.1 × √0.5.
        Near(0.1f * MathF.Sqrt(0.5f), body.DistanceVelocity);
    }

    [Fact]
    public void The_minimum_energy_keeps_a_swing_going_undamped_and_damps_it_above_the_minimum()
    {
        var body = Turning();
        var spring = body.sceneObject.AddComponent<RotationSpring>();
        spring.Stiffness = 0.05f;
        spring.Damping = 0.3f;
        var keeper = body.sceneObject.AddComponent<MinRotationSpringEnergy>();
        // Kept off while its fields are set, because switching it on is what gives the body its
        // starting swing.
        keeper.enabled = false;
        keeper.Spring = spring;
        keeper.MinEnergy = 0.02f;
        keeper.Damping = 0.3f;
        keeper.enabled = true;
        // Enabling alone brings the resting body up to the minimum energy.
        Near(0.02f, keeper.Energy);

        spring.ApplySpring();
        Assert.Equal(0f, spring.Damping); // the energy is at the minimum: swing freely
        body.ApplyTorque(1f);
        // Writes the same angle back: the value does not change, but the write lets the keeper
        // compare the raised energy with the minimum and restore the damping.
        body.Degrees = body.Degrees;
        Assert.Equal(0.3f, spring.Damping);

        // An end point on the pivot gives a radius of 0, so no turning speed can carry energy. The
        // keeper must leave the speed at 0 instead of dividing by that radius.
        var still = Turning(0f, Vector2.zero);
        var stillSpring = still.sceneObject.AddComponent<RotationSpring>();
        var stillKeeper = still.sceneObject.AddComponent<MinRotationSpringEnergy>();
        stillKeeper.enabled = false;
        stillKeeper.Spring = stillSpring;
        stillKeeper.MinEnergy = 0.05f;
        stillKeeper.Damping = 0.4f;
        stillKeeper.enabled = true;
        Assert.Equal(0f, still.AngularVelocity);
        still.Degrees = 1f;
        Assert.Equal(0f, stillSpring.Damping);
    }

    [Fact]
    public void A_pendulum_falls_toward_hanging_down()
    {
        var body = Turning(-90f); // pointing right
        var pendulum = body.sceneObject.AddComponent<Pendulum>();
        pendulum.GravityAmount = 0.1f;
        float before = body.Degrees;
        for (int i = 0; i < 5; i++) pendulum.ApplyPendulum();
        // Hanging down lies at −180, so falling from the right makes the angle smaller. Five steps
        // are few enough not to pass −180, where the reading would jump to positive and break the
        // comparison.
        Assert.True(body.Degrees < before, $"{body.Degrees}");
        // An end point level with the pivot stands 1 unit above its lowest position, so at rest
        // its energy is 0.1 × 1.
        Near(0.1f, Pendulum.CalculateEnergy(new Vector2(0f, -0.1f), new Vector2(1f, 0f), Vector2.zero));
    }
}
