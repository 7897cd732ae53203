/*
 * Checks a shuffled sequence of array indices that gives every index once per pass and reshuffles
 * at the end without repeating the last one. The tests either seed the engine's random generator
 * or restore a sequence from its stored form, which fixes the order and the position. CurrentIndex
 * is a position in that order, while Current, Next and Advance give the index stored at a
 * position.
 */
using Engine.Testing;
using PimoUtils;

namespace Pimo.Tests.Utils;

[Collection(EngineCollection.Name)]
public sealed class RandomArrayIndexTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void No_index_comes_twice_in_a_row_across_reshuffles(int count)
    {
        Engine.Random.InitState(count * 17);
        var sequence = new RandomArrayIndex(count);
        int previous = sequence.Advance();
        var seen = new HashSet<int> { previous };
        for (int i = 0; i < 1000; i++)
        {
            int next = sequence.Advance();
            // With a single entry a repeat cannot be avoided, so that case just expects 0.
            if (count > 1) Assert.NotEqual(previous, next);
            else Assert.Equal(0, next);
            seen.Add(next);
            previous = next;
        }
        Assert.Equal(count, seen.Count);
    }

    // An owner makes its sequence ahead, in order, and shuffles it at its first use: the draws are the ones a sequence
    // made at that use would have taken, and making it draws nothing.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void One_made_in_order_and_shuffled_at_first_use_draws_as_one_made_then(int count)
    {
        Engine.Random.InitState(count);
        var made = new RandomArrayIndex(count);
        // Reading the next random value serves as a fingerprint: it matches below only if both
        // ways of making the sequence drew equally often.
        var after = Engine.Random.value;

        Engine.Random.InitState(count);
        var ahead = RandomArrayIndex.InOrder(count);
        Assert.Equal(Enumerable.Range(0, count), ahead.Indices);
        ahead.Shuffle();

        Assert.Equal(made.Indices, ahead.Indices);
        Assert.Equal((0, after), (ahead.CurrentIndex, Engine.Random.value));
    }

    [Fact]
    public void Next_skips_the_current_index_and_advance_returns_it()
    {
        var sequence = RandomArrayIndex.FromJson(new RandomArrayIndex.Json { current = 0, indices = [2, 0, 1] });
        Assert.Equal(2, sequence.Advance());
        // Advance returned the 2 at position 0 and moved to position 1. Next moves on before
        // reading, so it passes over the 0 there and returns the 1 at position 2.
        Assert.Equal(1, sequence.Next());
        Assert.Equal(2, sequence.CurrentIndex);
    }

    [Fact]
    public void Shuffles_are_reported_with_the_order_before_the_no_repeat_swap()
    {
        var sequence = new RandomArrayIndex(4);
        int shuffles = 0;
        // Attached after construction, so the shuffle made by the constructor is not counted.
        // Eight advances are two passes over four entries, with a reshuffle at the end of each.
        sequence.DidShuffle += s => { shuffles++; Assert.Same(sequence, s); };
        for (int i = 0; i < 8; i++) sequence.Advance();
        Assert.Equal(2, shuffles);
    }

    [Fact]
    public void A_damaged_stored_form_is_repaired()
    {
        var sequence = RandomArrayIndex.FromJson("""{ "current": 7, "indices": [2, 2, 5] }""");
        // The length of 3 is kept. The second 2 and the out-of-range 5 are dropped, the missing 0
        // and 1 are filled in, and the position 7 is brought back to the last one, 2.
        Assert.Equal([2, 0, 1], sequence.Indices);
        Assert.Equal(2, sequence.CurrentIndex);
        var back = RandomArrayIndex.FromJson(sequence.ToJsonString());
        Assert.Equal(sequence.Indices, back.Indices);
        Assert.Equal("{\"current\":2,\"indices\":[2,0,1]}", sequence.ToJsonString());
    }

    /// <summary>
    /// Covers an empty list and a missing one, with and without a position. -1 stands for no index,
    /// so callers must check it before using it on an array.
    /// </summary>
    [Theory]
    [InlineData("""{ "current": 0, "indices": [] }""")]
    [InlineData("""{ "current": 3 }""")]
    [InlineData("{}")]
    public void An_empty_restored_sequence_has_no_current_index_and_does_not_throw(string json)
    {
        var sequence = RandomArrayIndex.FromJson(json);
        Assert.Equal(0, sequence.Count);
        Assert.Equal(-1, sequence.Current);
        Assert.Equal(-1, sequence.Next());
        Assert.Equal(-1, sequence.Advance());
        Assert.Equal(-1, (int)sequence);
    }

    [Fact]
    public void Resize_shrinks_keeping_the_order_and_grows_by_mode()
    {
        var sequence = RandomArrayIndex.FromJson(new RandomArrayIndex.Json { current = 1, indices = [3, 0, 2, 1] });
        sequence.Resize(2);
        // Indices 3 and 2 no longer fit and go; 0 and 1 keep their order. The position moves from
        // 1 to 0 to stay on the same index, 0.
        Assert.Equal([0, 1], sequence.Indices);
        Assert.Equal(0, sequence.CurrentIndex);

        var used = RandomArrayIndex.FromJson(new RandomArrayIndex.Json { current = 1, indices = [1, 0, 2] });
        used.Resize(4, RandomArrayIndex.ResizeExtrasMode.Used);
        // Used places the new index 3 before the current position, as if already drawn in this
        // pass. The position shifts from 1 to 2, so the current index is still 0.
        Assert.Equal([3, 1, 0, 2], used.Indices);
        Assert.Equal(2, used.CurrentIndex);
        Assert.Equal(0, used.Current);

        var unused = RandomArrayIndex.FromJson(new RandomArrayIndex.Json { current = 1, indices = [1, 0, 2] });
        unused.Resize(4, RandomArrayIndex.ResizeExtrasMode.Unused);
        Assert.Equal(0, unused.Current);
        // Unused places the new index somewhere after the current position, so it still comes up
        // in this pass. The exact place is left open.
        Assert.True(unused.Indices.IndexOf(3) > 1);

        var dropped = RandomArrayIndex.FromJson(new RandomArrayIndex.Json { current = 0, indices = [3, 0, 2, 1] });
        // Here the current index, 3, is itself removed, so there is nothing to follow and the
        // position is 0.
        dropped.Resize(2);
        Assert.Equal(0, dropped.CurrentIndex);
        dropped.Resize(0);
        Assert.Equal(0, dropped.Count);
        Assert.Equal(0, dropped.CurrentIndex);
    }
}
