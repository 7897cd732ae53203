using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// What a backend keeps on the GPU for engine assets (uploaded textures, mesh buffers), keyed weakly by the
/// asset. A destroyed asset hands its copy back through <see cref="Remove"/>; an asset that was simply
/// dropped and collected cannot, and GPU objects cannot be freed from the collector's thread, so the backend
/// calls <see cref="Sweep"/> on its own thread now and then to free the copies whose asset is gone.
/// The copies are found by the asset's identity hash, each entry holding its asset by a weak handle (a handle, not
/// an object), in a table with room for a scene's assets from the start that grows by doubling: taking in a copy
/// allocates nothing of its own, so an asset first drawn in the middle of play costs only what its copy is made of.
/// </summary>
public sealed class DeviceCopies<TAsset, TCopy> where TAsset : class where TCopy : class
{
    private const int StartCapacity = 256;

    private struct Entry
    {
        public GCHandle asset;
        public TCopy? copy;
        public int hash;
        // The next entry of the same hash, or (for a free entry) the next free one; -1 for none.
        public int next;
        public bool used;
    }

    private Entry[] _entries = new Entry[StartCapacity];
    private int _highWater;
    private int _free = -1;
    private int _count;
    // The first entry of each identity hash: two assets may share one, so the entries of a hash are chained.
    private readonly Dictionary<int, int> _heads = new(StartCapacity);

    public int count => _count;

    /// <summary>Every copy held, live or not yet swept.</summary>
    public IEnumerable<TCopy> copies
    {
        get
        {
            for (int i = 0; i < _highWater; i++)
            {
                if (_entries[i].used) yield return _entries[i].copy!;
            }
        }
    }

    public bool TryGet(TAsset asset, out TCopy copy)
    {
        int i = Find(asset);
        copy = i >= 0 ? _entries[i].copy! : null!;
        return i >= 0;
    }

    public TCopy GetOrAdd(TAsset asset, Func<TCopy> create)
    {
        int found = Find(asset);
        if (found >= 0) return _entries[found].copy!;
        var copy = create();
        int hash = RuntimeHelpers.GetHashCode(asset);
        int i = TakeEntry();
        ref var e = ref _entries[i];
        e.asset = GCHandle.Alloc(asset, GCHandleType.Weak);
        e.copy = copy;
        e.hash = hash;
        e.used = true;
        e.next = _heads.TryGetValue(hash, out var head) ? head : -1;
        _heads[hash] = i;
        _count++;
        return copy;
    }

    /// <summary>Takes the asset's copy out (the caller frees it); false when there is none.</summary>
    public bool Remove(TAsset asset, out TCopy copy)
    {
        int i = Find(asset);
        if (i < 0)
        {
            copy = null!;
            return false;
        }
        copy = _entries[i].copy!;
        Release(i);
        return true;
    }

    /// <summary>Frees (through <paramref name="free"/>) and forgets the copies of collected assets; returns how many.</summary>
    public int Sweep(Action<TCopy> free)
    {
        int freed = 0;
        for (int i = 0; i < _highWater; i++)
        {
            if (!_entries[i].used || _entries[i].asset.Target != null) continue;
            var copy = _entries[i].copy!;
            Release(i);
            free(copy);
            freed++;
        }
        return freed;
    }

    /// <summary>Frees every copy (the device is going away).</summary>
    public void Clear(Action<TCopy> free)
    {
        for (int i = 0; i < _highWater; i++)
        {
            if (!_entries[i].used) continue;
            _entries[i].asset.Free();
            free(_entries[i].copy!);
        }
        Array.Clear(_entries, 0, _highWater);
        (_highWater, _free, _count) = (0, -1, 0);
        _heads.Clear();
    }

    private int Find(TAsset asset)
    {
        if (!_heads.TryGetValue(RuntimeHelpers.GetHashCode(asset), out int i)) return -1;
        for (; i >= 0; i = _entries[i].next)
        {
            if (ReferenceEquals(_entries[i].asset.Target, asset)) return i;
        }
        return -1;
    }

    private int TakeEntry()
    {
        if (_free >= 0)
        {
            int i = _free;
            _free = _entries[i].next;
            return i;
        }
        if (_highWater == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        return _highWater++;
    }

    /// <summary>Unlinks an entry from its hash's chain, frees its handle and puts it on the free list.</summary>
    private void Release(int i)
    {
        ref var e = ref _entries[i];
        int head = _heads[e.hash];
        if (head == i)
        {
            if (e.next >= 0) _heads[e.hash] = e.next;
            else _heads.Remove(e.hash);
        }
        else
        {
            int prev = head;
            while (_entries[prev].next != i) prev = _entries[prev].next;
            _entries[prev].next = e.next;
        }
        e.asset.Free();
        e = default;
        e.next = _free;
        _free = i;
        _count--;
    }
}
