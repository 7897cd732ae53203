/*
 * Pins the float helpers at the places where they are easiest to get wrong: exact halves, signed
 * zero, range ends, angle wrap-around and empty input. Most tests are tables of inputs and
 * hand-worked results. The smooth-damp tests instead run many steps, feeding position and velocity
 * back in, and check each step or the end state. Nothing is shared between tests.
 */
namespace Engine.Tests.Mathematics;

public class MathfTests
{
    /// <summary>
    /// 2.4999998 and 2.5000002 are the floats on either side of 2.5, so they show that only an
    /// exact half is sent to the even neighbour.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999998f, 2)]
    [InlineData(2.5000002f, 3)]
    [InlineData(-3.7f, -4)]
    public void Rounding_sends_halves_to_the_even_neighbour(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal((float)expected, Mathf.Round(value));
    }

    /// <summary>
    /// -1e-45 becomes the negative float nearest to zero, and it must still count as negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1e-45f, -1f)]
    [InlineData(1e-30f, 1f)]
    [InlineData(-1e-30f, -1f)]
    [InlineData(-7f, -1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Sign_of_zero_is_positive(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// -0f compares equal to 0f, so the sign bit alone must not make the result negative.
    /// </summary>
    [Fact]
    public void Sign_of_negative_zero_is_positive() => Assert.Equal(1f, Mathf.Sign(-0f));

    /// <summary>
    /// The allowed gap grows with the inputs: 0.5 passes at a million, while 0.00001 is too much at
    /// 1. A purely relative limit would refuse 0 against 1e-45, so a tiny absolute allowance is
    /// needed too.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-6f, false)]
    [InlineData(-1f, 1f, false)]
    [InlineData(0.1f + 0.2f, 0.3f, true)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        // Swapping the arguments must not change the answer, so the tolerance cannot hang on just
        // one of them.
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    /// <summary>
    /// For -1 over 3 the floor of -1/3 is -1, so the result is -1 + 3 = 2, where the % operator
    /// would give -1. Exact multiples give 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 2f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(7.5f, 2.5f, 0f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    public void Repeat_wraps_by_floor(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 4);

    [Fact]
    public void Repeat_stays_inside_the_range_when_rounding_lands_on_its_end()
    {
        // −1e-8 + 360 rounds to 360 in float32; the result must still be within [0, length].
        float r = Mathf.Repeat(-1e-8f, 360f);
        // Both ends are accepted, so callers cannot count on a result strictly below the length.
        Assert.InRange(r, 0f, 360f);
    }

    /// <summary>
    /// A round trip takes twice the length. With length 2, 5.5 wraps to 1.5 on the way out, and 3
    /// is on the way back at 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void Ping_pong_runs_back_and_forth(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, length), 4);

    /// <summary>
    /// Results lie above -180 and up to 180, so a half turn is +180 in both directions. From 10 to
    /// 350 the raw gap of 340 is over 180, and taking off 360 leaves -20.
    /// </summary>
    [Theory]
    [InlineData(0f, 190f, -170f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -90f, -90f)]
    [InlineData(720f, 0f, 0f)]
    [InlineData(-170f, 170f, -20f)]
    public void Delta_angle_is_the_shortest_signed_turn(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);

    /// <summary>
    /// The result is not wrapped into 0 to 360: halfway along the 20° turn from 350 is 360, and
    /// halfway from 0 towards 270 is -45.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void Lerp_angle_goes_the_short_way_with_clamped_t(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 3);

    /// <summary>
    /// Equal ends would divide by zero, so they give 0 wherever the value lies. Reversed ends work:
    /// (2.5 - 10) / (0 - 10) = 0.75.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 5f, 0f)]
    [InlineData(2f, 2f, 2f, 0f)]
    [InlineData(0f, 10f, 5f, 0.5f)]
    [InlineData(0f, 10f, 15f, 1f)]
    [InlineData(0f, 10f, -5f, 0f)]
    [InlineData(10f, 0f, 2.5f, 0.75f)]
    public void Inverse_lerp_is_clamped_and_zero_for_equal_ends(float a, float b, float v, float expected) =>
        Assert.Equal(expected, Mathf.InverseLerp(a, b, v), 5);

    [Theory]
    [InlineData(0f, 10f, -0.5f, 0f, -5f)]
    [InlineData(0f, 10f, 0.25f, 2.5f, 2.5f)]
    [InlineData(0f, 10f, 1.5f, 10f, 15f)]
    public void Lerp_clamps_t_and_lerp_unclamped_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, Mathf.Lerp(a, b, t));
        Assert.Equal(unclamped, Mathf.LerpUnclamped(a, b, t));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void Move_towards_never_passes_the_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step));

    /// <summary>
    /// When the step covers the whole turn the target comes back as it was given, so 350 moved by
    /// 30 gives 10 and not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void Move_towards_angle_takes_the_short_way(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, step), 4);

    /// <summary>
    /// The hard cases are a step of 1 against a smooth time of 0.05, where one step is far longer
    /// than the smoothing, and a smooth time of 0, which must not divide by zero.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f / 60f, float.PositiveInfinity)]
    [InlineData(0.3f, 0.5f, float.PositiveInfinity)]
    [InlineData(0.05f, 1f, float.PositiveInfinity)]
    [InlineData(0.3f, 1f / 60f, 4f)]
    [InlineData(0f, 1f / 30f, float.PositiveInfinity)]
    public void Smooth_damp_converges_without_overshoot(float smoothTime, float dt, float maxSpeed)
    {
        float x = 0f, v = 0f;
        // At 1/60 a step this runs for about 33 seconds, well beyond the 2.5 that a speed of 4
        // needs to cover 10.
        for (int i = 0; i < 2000; i++)
        {
            float next = Mathf.SmoothDamp(x, 10f, ref v, smoothTime, maxSpeed, dt);
            // Moving backwards gets a little slack for rounding, but passing the target gets none.
            Assert.True(next >= x - 1e-5f, $"step {i} went backwards: {x} -> {next}");
            Assert.True(next <= 10f, $"step {i} overshot: {next}");
            // With unlimited speed the bound would be infinite and prove nothing, so it is
            // skipped.
            if (!float.IsPositiveInfinity(maxSpeed)) Assert.True(next - x <= maxSpeed * dt * 1.0001f, $"step {i} too fast");
            x = next;
        }
        Assert.Equal(10f, x, 3);
        Assert.Equal(0f, v, 3);
    }

    [Fact]
    public void Smooth_damp_takes_about_smooth_time_to_cover_most_of_the_way()
    {
        float x = 0f, v = 0f;
        for (int i = 0; i < 60; i++) x = Mathf.SmoothDamp(x, 1f, ref v, 1f, float.PositiveInfinity, 1f / 60f);
        // A critically damped spring with ω = 2/smoothTime covers 1 − 3e^−2 ≈ 59% in smoothTime.
        Assert.InRange(x, 0.55f, 0.63f);
    }

    [Fact]
    public void Smooth_damp_on_a_paused_frame_at_the_target_keeps_a_finite_velocity()
    {
        float v = 0f;
        // With no time passed, a velocity worked out as distance over time would be 0 / 0, and the
        // NaN would be carried into later frames through v.
        float x = Mathf.SmoothDamp(3f, 3f, ref v, 0.2f, float.PositiveInfinity, 0f);
        Assert.Equal(3f, x);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Smooth_damp_angle_turns_through_the_short_way()
    {
        float a = 350f, v = 0f;
        for (int i = 0; i < 600; i++)
        {
            float next = Mathf.SmoothDampAngle(a, 10f, ref v, 0.2f, float.PositiveInfinity, 1f / 60f);
            Assert.True(next >= a - 1e-4f, "went the long way");
            a = next;
        }
        Assert.Equal(0f, Mathf.DeltaAngle(a, 10f), 2);
        // The angle runs on past 360 towards 370 instead of wrapping, which is why the loop can
        // test direction with a plain comparison.
        Assert.InRange(a, 350f, 370.01f);
    }

    /// <summary>
    /// Exact powers are their own next power, and zero and negatives give 0. For the closest, 5 is
    /// 1 from 4 and 3 from 8, so it goes down, while 3 lies midway between 2 and 4 and goes up.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(1, true, 1, 1)]
    [InlineData(3, false, 4, 4)]
    [InlineData(5, false, 8, 4)]
    [InlineData(7, false, 8, 8)]
    [InlineData(64, true, 64, 64)]
    [InlineData(65, false, 128, 64)]
    [InlineData(90, false, 128, 64)]
    [InlineData(100, false, 128, 128)]
    [InlineData(-8, false, 0, 0)]
    public void Powers_of_two(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
    }

    /// <summary>
    /// 0.04 lies on the straight part of the curve near black, where the value is 0.04 / 12.92 ≈
    /// 0.0031. 0.5 lies on the power part: ((0.5 + 0.055) / 1.055)^2.4 ≈ 0.214.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.21404114f)]
    [InlineData(0.04f, 0.0030959751f)]
    public void Gamma_and_linear_conversions_follow_the_s_RGB_curve(float gamma, float linear)
    {
        Assert.Equal(linear, Mathf.GammaToLinearSpace(gamma), 5);
        Assert.Equal(gamma, Mathf.LinearToGammaSpace(linear), 5);
    }

    [Fact]
    public void Min_and_max_of_nothing_are_zero()
    {
        Assert.Equal(0f, Mathf.Min(Array.Empty<float>()));
        Assert.Equal(0, Mathf.Max(Array.Empty<int>()));
        Assert.Equal(-2f, Mathf.Min(3f, -2f, 7f));
        Assert.Equal(7, Mathf.Max(3, -2, 7));
    }

    [Fact]
    public void Float_32_constants_accumulate_like_float_32()
    {
        // 2π summed in float32 is 6.2831855, not the double value.
        Assert.Equal(6.2831855f, Mathf.PI * 2f);
        Assert.Equal(1f, 180f * Mathf.Deg2Rad * Mathf.Rad2Deg / 180f, 6);
    }

    /// <summary>
    /// -1.5 tells floor from a plain cast, which would cut it to -1.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(1.5f, 1, 2)]
    [InlineData(2f, 2, 2)]
    public void Floor_and_ceil_to_int(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }
}
