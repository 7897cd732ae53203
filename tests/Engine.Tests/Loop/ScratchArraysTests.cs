namespace Engine.Tests.Loop;

public sealed class ScratchArraysTests
{
    private sealed class Item;

    // A callback that borrows while its caller's copy is out (an event handler sending another event) must get an
    // array of its own; what comes back is cleared, so no object outlives its world here; and what was lent is lent
    // again after full collections, with nothing new made.
    [Fact]
    public void Nested_borrowings_get_arrays_of_their_own_given_back_cleared_and_kept_through_full_collections()
    {
        Exception? failure = null;
        // On a thread of its own, so the store starts empty whatever ran before on the test thread.
        var thread = new Thread(() =>
        {
            try
            {
                Borrow();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw failure;

        static void Borrow()
        {
            var outer = ScratchArrays<Item>.Rent(3);
            outer[0] = new Item();
            var inner = ScratchArrays<Item>.Rent(20);
            Assert.NotSame(outer, inner);
            Assert.True(inner.Length >= 20);
            inner[19] = new Item();
            ScratchArrays<Item>.Return(inner, 20);
            ScratchArrays<Item>.Return(outer, 3);
            Assert.All(outer, Assert.Null);
            Assert.All(inner, Assert.Null);

            for (int i = 0; i < 3; i++) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();

            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = ScratchArrays<Item>.Rent(3);
            var againInner = ScratchArrays<Item>.Rent(20);
            ScratchArrays<Item>.Return(againInner, 20);
            ScratchArrays<Item>.Return(again, 3);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Same(outer, again);
            Assert.Same(inner, againInner);
        }
    }
}
