using System.Runtime.CompilerServices;
using Engine.Backend;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DeviceCopiesTests
{
    private sealed class Asset;

    private sealed class Copy(string name)
    {
        public readonly string name = name;
    }

    // Made in a method of its own so that no local of the test keeps the asset reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddDropped(DeviceCopies<Asset, Copy> copies, string name) => copies.GetOrAdd(new Asset(), () => new Copy(name));

    [Fact]
    public void Copies_of_collected_assets_are_freed_by_a_sweep_and_others_are_kept()
    {
        var copies = new DeviceCopies<Asset, Copy>();
        var kept = new Asset();
        var destroyed = new Asset();
        var keptCopy = copies.GetOrAdd(kept, () => new Copy("kept"));
        copies.GetOrAdd(destroyed, () => new Copy("destroyed"));
        AddDropped(copies, "dropped");

        Assert.Same(keptCopy, copies.GetOrAdd(kept, () => new Copy("again")));
        Assert.True(copies.Remove(destroyed, out var handedBack));
        Assert.Equal("destroyed", handedBack.name);
        Assert.False(copies.Remove(destroyed, out _));

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var freed = new List<string>();
        copies.Sweep(c => freed.Add(c.name));

        Assert.Equal(["dropped"], freed);
        Assert.Equal(1, copies.count);
        Assert.True(copies.TryGet(kept, out var still) && ReferenceEquals(still, keptCopy));
        GC.KeepAlive(kept);
    }

    [Fact]
    public void Taking_in_a_copy_allocates_nothing_but_the_copy()
    {
        // A mesh first drawn in the middle of play (an animation's next frame) gets its copy then; the table of
        // copies must not add garbage of its own to that frame, also past the first 64 copies (a weak table grew
        // there).
        var copies = new DeviceCopies<Asset, Copy>();
        var assets = new Asset[200];
        var made = new Copy[assets.Length];
        for (int i = 0; i < assets.Length; i++) (assets[i], made[i]) = (new Asset(), new Copy($"copy {i}"));
        int next = 0;
        Func<Copy> create = () => made[next++];
        copies.GetOrAdd(assets[0], create);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < assets.Length; i++) copies.GetOrAdd(assets[i], create);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(assets.Length, copies.count);
        Assert.True(copies.Remove(assets[2], out var handedBack));
        Assert.Same(made[2], handedBack);
        Assert.Equal(assets.Length - 1, copies.count);
        // Every other copy is still found as its own, and a removed one's place is taken again.
        for (int i = 0; i < assets.Length; i++) Assert.Equal(i != 2, copies.TryGet(assets[i], out var c) && ReferenceEquals(c, made[i]));
        var late = new Asset();
        var lateCopy = new Copy("late");
        Assert.Same(lateCopy, copies.GetOrAdd(late, () => lateCopy));
        Assert.Equal(assets.Length, copies.count);
        Assert.Equal(assets.Length, copies.copies.Count());
        GC.KeepAlive(assets);
        GC.KeepAlive(late);
    }
}
