/*
 * Checks the angle, wrapping, curve, coordinate and Gaussian helpers against values that can be
 * worked out by hand. The cases concentrate on range ends and degenerate input, where a rewritten
 * formula would most easily differ.
 */
using Engine;
using PimoUtils;

namespace Pimo.Tests.Utils;

public sealed class MathUtilTests
{
    /// <summary>
    /// The lower end is excluded and the upper included: -180 and 540 both become 180.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, 170f)]
    [InlineData(350f, -10f)]
    [InlineData(0f, 0f)]
    public void Wrapped_angle_lies_in_minus_180_to_180(float degrees, float expected) =>
        Assert.Equal(expected, MathUtil.WrappedAngle(degrees), 4);

    /// <summary>
    /// Zero becomes 360, so the result can serve as a full turn but cannot be tested against 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f)]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 360f)]
    [InlineData(45f, 45f)]
    public void Positive_angle_lies_in_0_to_360(float degrees, float expected) =>
        Assert.Equal(expected, MathUtil.PositiveAngle(degrees), 4);

    [Fact]
    public void Periodic_wrapping_with_a_shift_and_a_zero_period()
    {
        Assert.Equal(1f, MathUtil.WrappedPeriodic(9f, 4f, 0f), 5);
        // One period of 4 is added to bring 7 to 11, near the shift of 10; above, two periods come
        // off 9.
        Assert.Equal(11f, MathUtil.WrappedPeriodic(7f, 4f, 10f), 5);
        Assert.True(float.IsNaN(MathUtil.WrappedPeriodic(1f, 0f)));
    }

    [Fact]
    public void Signed_angle_is_zero_for_opposite_vectors_and_negative_clockwise()
    {
        // Opposite vectors have no turning direction, and the answer is 0 rather than 180.
        Assert.Equal(0f, MathUtil.SignedAngle(Vector3.right, Vector3.left));
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.right, Vector3.up), 3);
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.right, Vector3.down), 3);
    }

    [Fact]
    public void Bezier_and_coordinates()
    {
        // At one half the weights are 1/4, 1/2 and 1/4, so x is 0.5 + 0.5 and y is 1.
        var p = MathUtil.Bezier(Vector3.zero, new Vector3(1f, 2f, 0f), new Vector3(2f, 0f, 0f), 0.5f);
        Assert.Equal(new Vector3(1f, 1f, 0f), p);
        var tangent = MathUtil.BezierTangent(Vector3.zero, Vector3.zero, new Vector3(1f, 1f, 0f), new Vector3(1f, 1f, 0f), 0.5f);
        // Only the middle term remains, as both end handles have no length: 6 * 0.5 * 0.5 * 1 =
        // 1.5.
        Assert.Equal(1.5f, tangent.x, 4);
        var c = MathUtil.PolarToCartesian(new Polar(2f, MathF.PI / 2f));
        Assert.Equal(0f, c.x, 4);
        Assert.Equal(2f, c.y, 4);
        var polar = MathUtil.CartesianToPolar(new Vector3(0f, -3f, 0f));
        Assert.Equal(3f, polar.Radius, 5);
        Assert.Equal(-MathF.PI / 2f, polar.Theta, 5);
        Assert.True(float.IsNaN(MathUtil.CartesianToSpherical(Vector3.zero).Phi));
        Assert.Equal(1f / MathUtil.SQRT_TWO_PI, MathUtil.Gaussian01(0f), 6);
        // 3 and 5 lie one deviation of 2 apart, so the unit curve is read at 1 and divided by the
        // deviation.
        Assert.Equal(MathUtil.Gaussian01(1f) / 2f, MathUtil.Gaussian(3f, 2f, 5f), 6);
    }
}
