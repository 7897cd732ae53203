/*
 * Tests the pieces used to walk along a path: the tessellation options, an iterator that advances
 * by distance, and one that follows a dash pattern. Distance tests call `AdvanceBy` repeatedly and
 * act on its `Result`, since one call may stop early at a curve boundary or at a deviation limit
 * and hand back the distance it did not use. Pattern tests compare stepping through ranges with
 * asking about a single position. Each iterator carries its position from call to call, so the
 * order of calls within a test matters.
 */
using Engine;
using PimoVectorGraphics;
using static Pimo.Tests.Vector.BezierMathTests;
using Result = PimoVectorGraphics.PathDistanceForwardIterator.Result;

namespace Pimo.Tests.Vector;

public class PathIteratorTests
{
    /// <summary>
    /// Passed as the chord limit when a test wants none; a cosine of 1 does the same for the
    /// tangent limit.
    /// </summary>
    private const float Off = float.MaxValue;

    [Fact]
    public void Options_keep_derived_values_in_step()
    {
        var options = new TessellationOptions();
        Assert.Equal((0f, 0f, 0f, 0f), (options.StepDistance, options.MaxCordDeviation,
            options.MaxTanAngleDeviationCosine, options.SamplingStepSize));

        options.MaxCordDeviation = 0.5f;
        Assert.Equal(0.25f, options.MaxCordDeviationSquared);
        options.MaxCordDeviation = -1f;
        Assert.Equal((0f, 0f), (options.MaxCordDeviation, options.MaxCordDeviationSquared));
        // Squaring the largest float would overflow to infinity, so the squared value must stay at
        // the maximum.
        options.MaxCordDeviation = Off;
        Assert.Equal(Off, options.MaxCordDeviationSquared);

        // Angles above a quarter turn are capped at pi / 2. At the other end, the cosine of 0.0001
        // differs from 1 by about 5e-9, too little for a float, so it reads as exactly 1.
        options.MaxTanAngleDeviation = 3f;
        Assert.Equal(1.5707964f, options.MaxTanAngleDeviation);
        Assert.Equal(MathF.Cos(1.5707964f), options.MaxTanAngleDeviationCosine);
        options.MaxTanAngleDeviation = 1e-4f;
        Assert.Equal(1f, options.MaxTanAngleDeviationCosine);
        options.MaxTanAngleDeviation = 0f;
        Assert.Equal(BezierMath.Epsilon, options.MaxTanAngleDeviation);

        // Kept between `Epsilon` and 1, since the step is a fraction of a curve's 0 to 1 parameter
        // and a zero step would never advance. `StepDistance`, by contrast, keeps even a negative
        // value.
        options.SamplingStepSize = 2f;
        Assert.Equal(1f, options.SamplingStepSize);
        options.SamplingStepSize = 0f;
        Assert.Equal(BezierMath.Epsilon, options.SamplingStepSize);
        options.StepDistance = -3f;
        Assert.Equal(-3f, options.StepDistance);
    }

    [Fact]
    public void Distance_straight_path_steps_and_ends()
    {
        var walk = new PathDistanceForwardIterator(Path(0, 0, 10, 0), false, Off, 1f, 0.1f);
        Assert.Equal(Result.Stepped, walk.AdvanceBy(4f, out float left));
        Assert.Equal(0f, left, 4);
        Assert.Equal(4f, walk.EvalCurrent().x, 3);
        // Only 6 of the 10 units remain on the path, so 4 come back unused. Once ended, the
        // iterator hands back the full distance of any further call.
        Assert.Equal(Result.Ended, walk.AdvanceBy(10f, out left));
        Assert.Equal(4f, left, 3);
        Assert.Equal(10f, walk.LengthSoFar, 3);
        Assert.True(walk.Ended);
        Assert.Equal(Result.Ended, walk.AdvanceBy(1f, out left));
        Assert.Equal(1f, left);
    }

    [Fact]
    public void Distance_closed_square_is_four_curves_with_or_without_the_closing_entry()
    {
        // The first path lacks its closing entry, so the iterator wraps it in a `BezierLoop`; the
        // second already returns to its start and is used as given. Wrapping that one too would
        // add a fifth curve.
        foreach (var (path, loop) in new[]
                 {
                     (Path(0, 0, 10, 0, 10, 10, 0, 10), true),
                     (Path(0, 0, 10, 0, 10, 10, 0, 10, 0, 0), false),
                 })
        {
            var walk = new PathDistanceForwardIterator(path, true, Off, 1f, 0.25f);
            Assert.Equal(loop, walk.Segments is PathDistanceForwardIterator.BezierLoop);
            // Starts at 1 because `NewSegment` marks a move to another curve; the first has no
            // such move, and the last reports `Ended`. Asking for 100 on sides of length 10 makes
            // each call run to the next corner.
            int curves = 1;
            while (walk.AdvanceBy(100f, out _) == Result.NewSegment) curves++;
            Assert.Equal(4, curves);
            Assert.Equal(40f, walk.LengthSoFar, 2);
        }
    }

    [Fact]
    public void Distance_tangent_limit_stops_early()
    {
        var quarter = ShapeBuilder.BezierSegmentToPath(ShapeBuilder.MakeArcQuarter(Vector2.zero, 0f, MathF.PI / 2f));
        // The limit is a cosine, so a larger turn means a smaller dot product. Hence the check
        // that the product is below the limit, with a little slack.
        float limit = MathF.Cos(10f * MathF.PI / 180f);
        var walk = new PathDistanceForwardIterator(quarter, false, Off, limit, 0.01f);
        int stops = 0;
        var previous = BezierMath.EvalTangent(BezierMath.PathSegmentAtIndex(quarter, 0), 0f);
        while (walk.AdvanceBy(100f, out float left) == Result.Stepped)
        {
            // Distance left over proves that the tangent limit caused the stop, not the requested
            // length.
            Assert.True(left > 0f);
            var tangent = BezierMath.EvalTangent(BezierMath.PathSegmentAtIndex(quarter, 0), walk.CurrentT);
            Assert.True(Vector2.Dot(tangent, previous) < limit + 1e-3f);
            previous = tangent;
            stops++;
        }
        // A 90 degree arc with a stop every 10 degrees would give 9 stops. The turn is tested only
        // at parameter steps, so stops come slightly late and there may be 8.
        Assert.InRange(stops, 8, 9);
    }

    [Fact]
    public void Distance_chord_limit_stops_where_the_curve_leaves_the_chord()
    {
        var arch = ShapeBuilder.BezierSegmentToPath(Seg(0, 0, 0, 2, 2, 2, 2, 0));
        var loose = new PathDistanceForwardIterator(arch, false, Off, 1f, 0.05f);
        // The third argument is the squared deviation, hence 0.01 times itself. The loose iterator
        // gets no limit and reaches the end in one call, so the stops counted below can only come
        // from the chord test.
        var tight = new PathDistanceForwardIterator(arch, false, 0.01f * 0.01f, 1f, 0.05f);
        Assert.Equal(Result.Ended, loose.AdvanceBy(100f, out _));
        int stops = 0;
        while (tight.AdvanceBy(100f, out _) == Result.Stepped) stops++;
        Assert.True(stops > 3);
    }

    [Fact]
    public void Distance_stop_inside_a_short_last_step_stays_on_the_curve()
    {
        // The last parameter step of a curve is shorter than the step size; a stop inside it must not
        // extrapolate past the curve's end.
        var walk = new PathDistanceForwardIterator(Path(0, 0, 10, 0), false, Off, 1f, 0.3f);
        walk.AdvanceBy(9f, out _);
        Assert.Equal(Result.Stepped, walk.AdvanceBy(0.5f, out _));
        Assert.InRange(walk.EvalCurrent().x, 9.49f, 9.51f);
        Assert.InRange(walk.CurrentT, 0f, 1f);
    }

    [Fact]
    public void Distance_needs_two_entries()
    {
        // The path is marked closed, but a single entry still makes no curve, so closing it does
        // not help.
        var error = Assert.Throws<ArgumentException>(() =>
            new PathDistanceForwardIterator(Path(1, 1), true, Off, 1f, 0.1f));
        Assert.Equal("Cannot iterate a path with no segments in it", error.Message);
    }

    [Fact]
    public void Loop_is_a_read_only_view_that_repeats_the_first_entry()
    {
        var open = Path(0, 0, 1, 0, 1, 1);
        var loop = new PathDistanceForwardIterator.BezierLoop(open);
        Assert.Equal((4, true), (loop.Count, loop.IsReadOnly));
        Assert.Equal(open[0], loop[3]);
        Assert.Throws<NotSupportedException>(() => loop[0] = default);
        Assert.Throws<NotSupportedException>(() => loop.Add(default));
        Assert.Throws<NotSupportedException>(() => loop.RemoveAt(0));
        Assert.Throws<NotImplementedException>(() => loop.IndexOf(default));
        // Unlike `Add` and `RemoveAt`, this does not throw; it simply has no effect, as the
        // unchanged count shows.
        loop.Clear();
        Assert.Equal(4, loop.Count);
    }

    [Fact]
    public void Point_to_line_distance()
    {
        Assert.Equal(4f, PathDistanceForwardIterator.PointToLineDistanceSq(new(1f, 2f), new(0f, 0f), new(5f, 0f)));
        // Both ends of the line are the same point, so it has no direction to project on. The
        // result falls back to the squared distance to that point, 1 + 1 = 2.
        Assert.Equal(2f, PathDistanceForwardIterator.PointToLineDistanceSq(new(1f, 1f), new(0f, 0f), new(0f, 0f)));
    }

    /// <summary>
    /// The pattern repeats every 3 units, so 3.5 reads as 0.5. Negative positions wrap upwards:
    /// -0.5 reads as 2.5, in the gap, and -1.5 as 1.5, in the dash.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2.5f, false)]
    [InlineData(3.5f, true)]
    [InlineData(-0.5f, false)]
    [InlineData(-1.5f, true)]
    public void Pattern_even_count_repeats(float at, bool solid) =>
        Assert.Equal(solid, new PathPatternIterator(new[] { 2f, 1f }).IsSolidAt(at));

    /// <summary>
    /// Three entries add up to 4, but the phase swaps on each repeat, so the true period is 8. That
    /// makes -0.5 read as 7.5, a gap, and -4.5 as 3.5, a dash.
    /// </summary>
    [Theory]
    // An odd pattern repeats with dashes and gaps swapped: 2 on, 1 off, 1 on, 2 off, 1 on, 1 off.
    [InlineData(0.5f, true)]
    [InlineData(2.5f, false)]
    [InlineData(3.5f, true)]
    [InlineData(4.5f, false)]
    [InlineData(6.5f, true)]
    [InlineData(7.5f, false)]
    [InlineData(8.5f, true)]
    [InlineData(-0.5f, false)]
    [InlineData(-1.5f, true)]
    [InlineData(-2.5f, false)]
    [InlineData(-4.5f, true)]
    public void Pattern_odd_count_alternates_its_phase(float at, bool solid) =>
        Assert.Equal(solid, new PathPatternIterator(new[] { 2f, 1f, 1f }).IsSolidAt(at));

    [Fact]
    public void Pattern_agrees_with_walking_its_ranges()
    {
        foreach (var pattern in new[] { new[] { 2f, 1f, 1f }, new[] { 3f, 1f }, new[] { 1f, 2f, 0.5f, 1.5f, 1f } })
            foreach (float offset in new[] { 0.25f, 0f, 5.5f, -3.25f })
            {
                // Two iterators with the same start, because advancing one would move the origin
                // from which the other measures its positions.
                var walker = new PathPatternIterator(pattern, offset);
                var asker = new PathPatternIterator(pattern, offset);
                float position = 0f;
                // Twenty ranges cover at least two full periods even for the five-entry pattern,
                // which needs ten ranges before it repeats.
                for (int range = 0; range < 20; range++)
                {
                    // The middle of a range keeps rounding errors away from the boundaries, where
                    // either answer could come out. With an offset, the first `SegmentLength` is
                    // only what is left of that range.
                    float mid = position + walker.SegmentLength / 2f;
                    Assert.Equal(walker.IsSolid, asker.IsSolidAt(mid));
                    position += walker.SegmentLength;
                    walker.Advance();
                }
            }
    }

    [Fact]
    public void Pattern_of_zeros_is_solid()
    {
        // A missing pattern and one with no length are both treated as a single endless dash, so
        // `Advance` has no next range to move to and the line stays solid.
        foreach (var pattern in new[] { null, new[] { 0f, 0f } })
        {
            var iterator = new PathPatternIterator(pattern, 3f);
            Assert.Equal((true, float.MaxValue), (iterator.IsSolid, iterator.SegmentLength));
            Assert.True(iterator.IsSolidAt(12f));
            iterator.Advance();
            Assert.True(iterator.IsSolid);
        }
    }

    [Fact]
    public void Pattern_offset_starts_part_way_through_a_range()
    {
        // Offset 2.5 lies in the gap from 2 to 3, leaving 0.5 of it.
        var iterator = new PathPatternIterator(new[] { 2f, 1f }, 2.5f);
        Assert.False(iterator.IsSolid);
        Assert.Equal(0.5f, iterator.SegmentLength);
        // Position 1 counts from the offset: 2.5 + 1 = 3.5 wraps to 0.5 in the first dash, which
        // leaves 1.5 of its 2 units.
        Assert.True(iterator.IsSolidAt(1f, out int index, out float remaining));
        Assert.Equal((0, 1.5f), (index, remaining));
    }
}
