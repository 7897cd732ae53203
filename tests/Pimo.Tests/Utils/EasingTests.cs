/*
 * Checks easing functions that move from a start value to an end value as progress runs from 0 to
 * 1. A table of in, out and in-out variants is tested at both ends, and separate tests pin sample
 * values, behaviour outside the range, the optional overshoot and amplitude, the midpoint, and the
 * vector overloads. The functions are static, so no engine scope is needed.
 */
using Engine;
using PimoEasing;

namespace Pimo.Tests.Utils;

public sealed class EasingTests
{
    /// <summary>
    /// The float parameters make the method groups in the table resolve to the number overloads, as
    /// some curves have vector ones too.
    /// </summary>
    private delegate float Ease(float a, float b, float t);

    private static readonly (string name, Ease @in, Ease @out, Ease inOut)[] Curves =
    [
        ("Linear", Linear.EaseIn, Linear.EaseOut, Linear.EaseInOut),
        ("Quadratic", Quadratic.EaseIn, Quadratic.EaseOut, Quadratic.EaseInOut),
        ("Cubic", Cubic.EaseIn, Cubic.EaseOut, Cubic.EaseInOut),
        ("Quartic", Quartic.EaseIn, Quartic.EaseOut, Quartic.EaseInOut),
        ("Quintic", Quintic.EaseIn, Quintic.EaseOut, Quintic.EaseInOut),
        ("Sine", Sine.EaseIn, Sine.EaseOut, Sine.EaseInOut),
        ("Exponential", Exponential.EaseIn, Exponential.EaseOut, Exponential.EaseInOut),
        ("Circular", Circular.EaseIn, Circular.EaseOut, Circular.EaseInOut),
        ("Back", Back.EaseIn, Back.EaseOut, Back.EaseInOut),
        ("Elastic", Elastic.EaseIn, Elastic.EaseOut, Elastic.EaseInOut),
        ("Bounce", Bounce.EaseIn, Bounce.EaseOut, Bounce.EaseInOut),
    ];

    [Fact]
    public void Every_curve_starts_at_a_and_ends_at_b()
    {
        // The start of 3 and end of 13 catch a curve that takes the end for the change: it would
        // finish at 3 + 13 = 16.
        foreach (var (name, ei, eo, eio) in Curves)
        {
            foreach (var (kind, ease) in new[] { ("in", ei), ("out", eo), ("in-out", eio) })
            {
                Assert.True(MathF.Abs(ease(3f, 13f, 0f) - 3f) < 1e-4f, $"{name} {kind} at 0 gave {ease(3f, 13f, 0f)}");
                Assert.True(MathF.Abs(ease(3f, 13f, 1f) - 13f) < 1e-4f, $"{name} {kind} at 1 gave {ease(3f, 13f, 1f)}");
            }
        }
    }

    /// <summary>
    /// Linear clamps progress, while Quadratic goes on past the end: 10 x 1.5 x 1.5 = 22.5. Cubic's
    /// halves mirror each other: 4 x 0.25^3 = 0.0625 and 1 - 0.0625 = 0.9375. Exponential never
    /// quite reaches its ends by formula, so it snaps when very close: at 0.00005 the formula would
    /// give about 0.00098, but the result is 0. At 0.001 the formula applies again, as 2^(10 x
    /// (0.001 - 1)) = 0.0009834.
    /// </summary>
    [Theory]
    [InlineData("Quadratic.EaseIn 0..10 at 1.5", 22.5f)]
    [InlineData("Linear.EaseIn 0..10 at 1.5", 10f)]
    [InlineData("Linear.EaseIn 0..10 at -1", 0f)]
    [InlineData("Quadratic.EaseOut 0..1 at 0.5", 0.75f)]
    [InlineData("Cubic.EaseInOut 0..1 at 0.25", 0.0625f)]
    [InlineData("Cubic.EaseInOut 0..1 at 0.75", 0.9375f)]
    [InlineData("Sine.EaseOut 0..1 at 0.5", 0.70710677f)]
    [InlineData("Bounce.EaseOut 0..1 at 0.5", 0.765625f)]
    [InlineData("Exponential.EaseIn 0..1 at 0.00005", 0f)]
    [InlineData("Exponential.EaseOut 0..1 at 0.99995", 1f)]
    [InlineData("Exponential.EaseIn 0..1 at 0.001", 0.0009834f)]
    public void Sample_values(string sample, float expected)
    {
        // The label only selects the call, so a new row needs a matching arm here or it throws.
        float value = sample switch
        {
            "Quadratic.EaseIn 0..10 at 1.5" => Quadratic.EaseIn(0f, 10f, 1.5f),
            "Linear.EaseIn 0..10 at 1.5" => Linear.EaseIn(0f, 10f, 1.5f),
            "Linear.EaseIn 0..10 at -1" => Linear.EaseIn(0f, 10f, -1f),
            "Quadratic.EaseOut 0..1 at 0.5" => Quadratic.EaseOut(0f, 1f, 0.5f),
            "Cubic.EaseInOut 0..1 at 0.25" => Cubic.EaseInOut(0f, 1f, 0.25f),
            "Cubic.EaseInOut 0..1 at 0.75" => Cubic.EaseInOut(0f, 1f, 0.75f),
            "Sine.EaseOut 0..1 at 0.5" => Sine.EaseOut(0f, 1f, 0.5f),
            "Bounce.EaseOut 0..1 at 0.5" => Bounce.EaseOut(0f, 1f, 0.5f),
            "Exponential.EaseIn 0..1 at 0.00005" => Exponential.EaseIn(0f, 1f, 0.00005f),
            "Exponential.EaseOut 0..1 at 0.99995" => Exponential.EaseOut(0f, 1f, 0.99995f),
            "Exponential.EaseIn 0..1 at 0.001" => Exponential.EaseIn(0f, 1f, 0.001f),
            _ => throw new ArgumentException(sample),
        };
        Assert.Equal(expected, value, 5);
    }

    /// <summary>
    /// Progress is not clamped, so the curve takes the square root of 1 - 1.2 x 1.2 = -0.44, which
    /// is NaN.
    /// </summary>
    [Fact]
    public void Circular_outside_the_range_is_not_a_number() => Assert.True(float.IsNaN(Circular.EaseIn(0f, 1f, 1.2f)));

    [Fact]
    public void Back_dips_below_the_start_and_overshoot_zero_means_the_default()
    {
        // With the default overshoot of 1.70158 the value is 0.09 x (2.70158 x 0.3 - 1.70158),
        // about -0.08. An overshoot of 0 stands for that default, so it cannot be used to turn the
        // dip off.
        Assert.True(Back.EaseIn(0f, 1f, 0.3f) < 0f);
        for (float t = 0f; t <= 1f; t += 0.1f) Assert.Equal(Back.EaseIn(0f, 1f, t), Back.EaseIn(0f, 1f, t, 0f));
        Assert.Equal(Back.EaseInOut(0f, 1f, 0.2f), Back.EaseInOut(0f, 1f, 0.2f, 1.70158f));
    }

    [Fact]
    public void Elastic_overshoots_and_its_amplitude_counts_only_from_the_size_of_the_change()
    {
        float peak = 0f;
        for (float t = 0f; t < 1f; t += 0.01f) peak = MathF.Max(peak, Elastic.EaseOut(0f, 10f, t));
        Assert.True(peak > 10f);
        // An amplitude of 5 is below the change of 10: the default amplitude (the change) is used.
        for (float t = 0.05f; t < 1f; t += 0.05f) Assert.Equal(Elastic.EaseOut(0f, 10f, t), Elastic.EaseOut(0f, 10f, t, 5f, 0f));
        // An amplitude of 20 exceeds the change of 10, so this time it alters the curve.
        Assert.NotEqual(Elastic.EaseOut(0f, 10f, 0.1f), Elastic.EaseOut(0f, 10f, 0.1f, 20f, 0f));
        // For vectors the change is 1, so an amplitude of 5 takes effect.
        var v = Elastic.EaseOut(Vector3.zero, new Vector3(10f, 0f, 0f), 0.1f, 5f, 0f);
        Assert.NotEqual(Elastic.EaseOut(0f, 10f, 0.1f), v.x, 3);
        // Close to either end, the result snaps to the exact start or end value instead of
        // following the oscillation.
        Assert.Equal(0f, Elastic.EaseIn(0f, 1f, 0.00005f));
        Assert.Equal(1f, Elastic.EaseOut(0f, 1f, 0.99995f));
    }

    [Fact]
    public void In_out_halves_switch_at_one_half_the_second_half_including_it()
    {
        // The second half of Quadratic's in-out at exactly 0.5 is -c/2 (0 (0 - 2) - 1) = c/2.
        Assert.Equal(0.5f, Quadratic.EaseInOut(0f, 1f, 0.5f));
        // This form takes the progress first, then start, change and duration, whereas the public
        // overloads take progress last.
        Assert.Equal(0.5f, Quintic._EaseInOut(0.5f, 0f, 1f, 1f));
    }

    [Fact]
    public void Vector_easing_matches_the_number_easing_per_component()
    {
        // The components rise, cross zero and fall, so a mixed-up axis or sign would show. At 0.3
        // the eased share is 1 - 0.7^3 = 0.657, which gives x = 1 + 4 x 0.657 = 3.628.
        var a = new Vector3(1f, -2f, 3f);
        var b = new Vector3(5f, 6f, -7f);
        var v = Cubic.EaseOut(a, b, 0.3f);
        Assert.Equal(Cubic.EaseOut(1f, 5f, 0.3f), v.x, 5);
        Assert.Equal(Cubic.EaseOut(-2f, 6f, 0.3f), v.y, 5);
        Assert.Equal(Cubic.EaseOut(3f, -7f, 0.3f), v.z, 5);
    }
}
