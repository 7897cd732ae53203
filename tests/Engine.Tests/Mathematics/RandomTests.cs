/*
 * Checks the random generator by making its output predictable: tests seed it, or write a state by
 * hand, and then examine the draws. The state is static and each draw advances it, so a test whose
 * result depends on the state sets it first, and test order does not matter. Exact ends of ranges
 * are reached through hand-built states, while coverage and distribution are judged over many
 * draws from a fixed seed.
 */
namespace Engine.Tests.Mathematics;

/// <summary>The generator is one shared static, so its tests never run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedRandomCollection
{
    /// <summary>
    /// xUnit pairs the definition with the test class by this string, so both attributes take it
    /// from here.
    /// </summary>
    public const string Name = "Shared random generator";
}

[Collection(SharedRandomCollection.Name)]
public class RandomTests
{
    /// <summary>
    /// For 0x7FFFFF the top four bits give 0xF, so s3 is 0x7FFFF0; shifted by 19 that is 0xF again,
    /// and the XOR restores 0x7FFFFF. The non-zero s1 and s2 keep the state from being all zero
    /// when the wanted output is 0.
    /// </summary>
    private static Random.State StateWhoseNextDrawIs(uint output)
    {
        // With s0 = 0 the next draw is s3 ^ (s3 >> 19); for outputs below 2^23 that inverts as below.
        uint s3 = output ^ ((output >> 19) & 0xFu);
        return new Random.State { s0 = 0, s1 = 1, s2 = 2, s3 = s3 };
    }

    [Fact]
    public void A_seed_repeats_its_sequence_and_a_saved_state_replays()
    {
        Random.InitState(1234);
        // ToArray draws at once; a lazy sequence would draw only when compared, after the
        // reseeding.
        float[] first = Enumerable.Range(0, 8).Select(_ => Random.value).ToArray();
        Random.InitState(1234);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => Random.value));

        // The snapshot must stay put while the generator moves on, or the replay would continue
        // the sequence instead of repeating it.
        Random.State saved = Random.state;
        int[] next = Enumerable.Range(0, 8).Select(_ => Random.Range(0, 1000)).ToArray();
        Random.state = saved;
        Assert.Equal(next, Enumerable.Range(0, 8).Select(_ => Random.Range(0, 1000)));

        Random.InitState(1235);
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => Random.value));
    }

    [Fact]
    public void Value_reaches_both_ends()
    {
        // The largest 23-bit draw must give exactly 1 and a zero draw exactly 0. The state is set
        // again before each draw because drawing advances it. In a float range the largest draw
        // lands exactly on the second argument, even when that is the smaller one.
        Random.state = StateWhoseNextDrawIs(0x7FFFFFu);
        Assert.Equal(1f, Random.value);
        Random.state = StateWhoseNextDrawIs(0u);
        Assert.Equal(0f, Random.value);
        Random.state = StateWhoseNextDrawIs(0x7FFFFFu);
        Assert.Equal(0.3f, Random.Range(0.1f, 0.3f));
        Random.state = StateWhoseNextDrawIs(0x7FFFFFu);
        Assert.Equal(-2f, Random.Range(5f, -2f));
    }

    /// <summary>
    /// An xorshift step turns an all-zero state into zero again, so a default state needs special
    /// handling to produce anything else.
    /// </summary>
    [Fact]
    public void A_default_state_does_not_get_stuck_at_zero()
    {
        Random.state = default;
        Assert.Contains(Enumerable.Range(0, 20).Select(_ => Random.value), v => v != 0f);
    }

    /// <summary>
    /// A reversed range still excludes its second argument: (3, 0) yields 1, 2 and 3. With at most
    /// four values, 2000 draws leave practically no chance of missing one, and the fixed seed makes
    /// the outcome repeatable.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(3, 0)]
    [InlineData(10, 7)]
    public void Int_ranges_exclude_the_max_and_cover_the_rest(int min, int max)
    {
        Random.InitState(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(Random.Range(min, max));
        IEnumerable<int> expected = min < max
            ? Enumerable.Range(min, max - min)
            : Enumerable.Range(max + 1, min - max); // the reversed range is (max, min]
        Assert.Equal(expected.OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void An_empty_int_range_gives_its_min(int n)
    {
        for (int i = 0; i < 10; i++) Assert.Equal(n, Random.Range(n, n));
    }

    [Fact]
    public void The_widest_int_range_does_not_overflow()
    {
        Random.InitState(7);
        for (int i = 0; i < 1000; i++)
        {
            // The width is 4294967295, which does not fit an int and would wrap to −1.
            int v = Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
        }
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(2f, 2f)]
    [InlineData(1f, 0f)]
    public void Float_ranges_stay_within_both_ends(float min, float max)
    {
        Random.InitState(99);
        // InRange needs its bounds in order, and one row passes them reversed.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        for (int i = 0; i < 2000; i++) Assert.InRange(Random.Range(min, max), lo, hi);
    }

    [Fact]
    public void Geometric_draws_have_the_right_shape()
    {
        Random.InitState(5);
        int inInnerHalf = 0;
        for (int i = 0; i < 2000; i++)
        {
            Vector2 c = Random.insideUnitCircle;
            Assert.True(c.magnitude <= 1.00001f);
            // About 1000 of the 2000 points are expected here, with a standard deviation near 22.
            // A radius drawn evenly would put about 1414 inside.
            if (c.magnitude < Math.Sqrt(0.5)) inInnerHalf++;
            Assert.Equal(1f, Random.onUnitSphere.magnitude, 4);
            Assert.True(Random.insideUnitSphere.magnitude <= 1.00001f);
            Quaternion q = Random.rotation;
            Assert.Equal(1f, Quaternion.Dot(q, q), 4);
        }
        // Uniform over the area: half the points fall inside radius √½.
        Assert.InRange(inInnerHalf, 900, 1100);
    }

    [Fact]
    public void Color_HSV_stays_within_its_ranges()
    {
        Random.InitState(11);
        for (int i = 0; i < 500; i++)
        {
            Color c = Random.ColorHSV(0f, 1f, 0.5f, 1f, 0.25f, 0.75f, 0.2f, 0.4f);
            // The bounds for s and v are slightly widened for rounding in the conversion to RGB
            // and back; alpha is not converted, so its bounds are exact. Hue may take its full
            // range and is not checked.
            Color.RGBToHSV(c, out _, out float s, out float v);
            Assert.InRange(s, 0.4999f, 1.0001f);
            Assert.InRange(v, 0.2499f, 0.7501f);
            Assert.InRange(c.a, 0.2f, 0.4f);
        }
    }
}
