/*
 * Pins how animation curves and gradients are evaluated, and how a curve's key list behaves when
 * edited. The curve tests build a few keys and compare Evaluate with values worked out by hand
 * from the cubic Hermite form, or from a Bézier when keys carry weights. The gradient tests check
 * that colour and alpha follow their own key lists, some of them through a shared helper that
 * builds a fresh gradient on each call. No state passes from one test to another.
 */
namespace Engine.Tests.Mathematics;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void Default_ease_in_out_from_one_to_zero_is_one_minus_smoothstep(float t)
    {
        AnimationCurve curve = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        float smoothstep = t * t * (3f - 2f * t);
        Assert.Equal(1f - smoothstep, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Ease_in_out_over_another_span_scales_time_and_value()
    {
        AnimationCurve curve = AnimationCurve.EaseInOut(2f, 10f, 4f, 20f);
        Assert.Equal(15f, curve.Evaluate(3f), 4);
        // A quarter of the way along, smoothstep is 0.25² · (3 - 0.5) = 0.15625, and that share of
        // the rise of 10 is added to the starting 10.
        Assert.Equal(10f + 10f * 0.15625f, curve.Evaluate(2.5f), 4);
    }

    /// <summary>
    /// A Keyframe takes time, value, in-tangent and out-tangent, so a segment uses the fourth
    /// argument of its first key and the third of its second. In the three-key row, time 2 is
    /// halfway between the keys at 1 and 3, and flat ends put it midway between values 1 and 5.
    /// </summary>
    public static TheoryData<Keyframe[], float, float> HermiteCases => new()
    {
        // Unit slopes at both ends of a unit rise: a straight line.
        { new[] { new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f) }, 0.3f, 0.3f },
        // Flat ends: smoothstep, 3s² − 2s³ at s = 0.25.
        { new[] { new Keyframe(0f, 0f), new Keyframe(2f, 4f) }, 0.5f, 0.625f },
        // Tangents are per unit time, so over a 2-second segment a slope of 2 lifts the middle by 2 · 2 / 8.
        { new[] { new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 0f, 0f, 0f) }, 1f, 0.5f },
        { new[] { new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 0f, -2f, 0f) }, 1f, 0.5f },
        // Three keys: the middle segment is used.
        { new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(3f, 5f) }, 2f, 3f },
        // An infinite tangent holds the earlier value until the next key.
        { new[] { new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f) }, 0.99f, 1f },
        { new[] { new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f) }, 1f, 3f },
    };

    [Theory]
    [MemberData(nameof(HermiteCases))]
    public void Segments_are_cubic_hermite(Keyframe[] keys, float time, float expected) =>
        Assert.Equal(expected, new AnimationCurve(keys).Evaluate(time), 4);

    /// <summary>
    /// The curve's value equals its time from 0 to 2, so each expected value is the time that
    /// wrapping lands on. Loop moves -0.5 to -0.5 + 2 = 1.5, and PingPong mirrors 2.5 to 4 - 2.5 =
    /// 1.5. Default holds the end value, as Clamp does.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, 5f, 2f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, -0.5f, 0.5f)]
    [InlineData(WrapMode.Default, 7f, 2f)]
    public void Wrap_modes_outside_the_keys(WrapMode mode, float time, float expected)
    {
        AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        // Both sides are set because the cases fall before the first key as well as after the
        // last.
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Empty_and_single_key_curves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-3f));
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f));
        // Start and end fall on the same time, and a curve holds one key per time, so a single key
        // remains.
        Assert.Single(AnimationCurve.EaseInOut(1f, 2f, 1f, 5f).keys);
    }

    [Fact]
    public void Weights_of_one_third_match_the_plain_curve()
    {
        var plain = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.5f), new Keyframe(2f, 1f, -0.5f, 0f));
        // The last two arguments are the weights. At one third the Bézier's control points are
        // evenly spaced in time, so time runs linearly with the curve parameter and the result is
        // the plain Hermite cubic.
        var weighted = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1.5f, 1f / 3f, 1f / 3f),
            new Keyframe(2f, 1f, -0.5f, 0f, 1f / 3f, 1f / 3f));
        // The step of 0.125 is exact in binary, so the loop does reach the end key at 2.
        for (float t = 0f; t <= 2f; t += 0.125f) Assert.Equal(plain.Evaluate(t), weighted.Evaluate(t), 4);
    }

    [Fact]
    public void Heavier_weights_hold_the_end_values_longer()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f, 0.5f, 0.5f), new Keyframe(1f, 1f, 0f, 0f, 0.5f, 0.5f));
        // Bézier with controls (0.5, 0) and (0.5, 1): x(u) = 0.25 at u ≈ 0.20196, where y ≈ 0.10589.
        Assert.Equal(0.10589f, curve.Evaluate(0.25f), 4);
        // The curve is symmetric about its centre, which fixes the midpoint at 0.5 and makes the
        // value at 0.75 one minus the value at 0.25.
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(1f - 0.10589f, curve.Evaluate(0.75f), 4);
    }

    [Fact]
    public void Keys_stay_sorted_and_one_per_time()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        Assert.Equal(new[] { 0f, 2f }, curve.keys.Select(k => k.time));
        // AddKey returns the index at which the key ended up, or -1 with the curve unchanged when
        // its time is taken.
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(-1, curve.AddKey(1f, 99f));
        Assert.Equal(-1, curve.AddKey(new Keyframe(2f, 5f)));
        Assert.Equal(3, curve.AddKey(new Keyframe(3f, 5f)));
        Assert.Equal(4, curve.length);
        // The added key follows its neighbours (slope 20 / 2 = 10), so the curve stays straight through it.
        Assert.Equal(10f, curve[1].inTangent);
        Assert.Equal(10f, curve[1].outTangent);

        // MoveKey returns the index after sorting: a time of -1 carries the last key to the front.
        Assert.Equal(0, curve.MoveKey(3, new Keyframe(-1f, 5f)));
        Assert.Equal(new[] { -1f, 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        // Moving onto an occupied time keeps the old time.
        Assert.Equal(0, curve.MoveKey(0, new Keyframe(1f, 8f)));
        // The new value is taken even though the new time is refused.
        Assert.Equal(8f, curve[0].value);
        Assert.Equal(-1f, curve[0].time);

        curve.RemoveKey(0);
        Assert.Equal(3, curve.length);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(3));

        // The array from keys is a copy, so a write to it must not reach the curve.
        Keyframe[] copy = curve.keys;
        copy[0].value = 1000f;
        Assert.Equal(0f, curve[0].value);
    }
}

public class GradientTests
{
    /// <summary>
    /// Both key lists are given latest first, so the tests also rely on their being put in time
    /// order. Alpha holds 1 up to time 0.5 and only then falls to 0, while colour changes over the
    /// whole span.
    /// </summary>
    private static Gradient RedToBlueFading()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f) },
            new[] { new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    [Fact]
    public void A_new_gradient_is_opaque_white() =>
        Assert.True(new Gradient().Evaluate(0.3f) == Color.white);

    /// <summary>
    /// At 0.75 the colour is three quarters of the way to blue, but alpha is only halfway between
    /// its keys at 0.5 and 1, so it is 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(0.75f, 0.25f, 0f, 0.75f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void Blend_interpolates_colour_and_alpha_separately(float time, float r, float g, float b, float a)
    {
        Color c = RedToBlueFading().Evaluate(time);
        Assert.True(c == new Color(r, g, b, a), c.ToString());
    }

    /// <summary>
    /// A time takes the first key at or after it. At 0.5 alpha still reads the key there, and at
    /// 0.51 it jumps to the 0 of the key at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.2f, 0f, 1f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.51f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void Fixed_holds_the_next_key(float time, float red, float alpha)
    {
        Gradient g = RedToBlueFading();
        g.mode = GradientMode.Fixed;
        Color c = g.Evaluate(time);
        Assert.Equal(red, c.r);
        Assert.Equal(alpha, c.a);
    }

    [Fact]
    public void Ends_are_clamped_to_the_outer_keys()
    {
        var g = new Gradient();
        // Time 0.5 is midway between the colour keys at 0.2 and 0.8, so green is halved, while the
        // lone alpha key applies at each time tested.
        g.SetKeys(new[] { new GradientColorKey(Color.green, 0.2f), new GradientColorKey(Color.black, 0.8f) },
            new[] { new GradientAlphaKey(0.5f, 0.3f) });
        Assert.True(g.Evaluate(0f) == new Color(0f, 1f, 0f, 0.5f));
        Assert.True(g.Evaluate(1f) == new Color(0f, 0f, 0f, 0.5f));
        Assert.True(g.Evaluate(0.5f) == new Color(0f, 0.5f, 0f, 0.5f));
    }
}
