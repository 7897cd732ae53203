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
}
