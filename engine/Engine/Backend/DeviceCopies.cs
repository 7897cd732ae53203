using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Backend;

/// <summary>
/// What a backend keeps on the GPU for engine assets (uploaded textures, mesh buffers), keyed weakly by the
/// asset. A destroyed asset hands its copy back through <see cref="Remove"/>; an asset that was simply
/// dropped and collected cannot, and GPU objects cannot be freed from the collector's thread, so the backend
/// calls <see cref="Sweep"/> on its own thread now and then to free the copies whose asset is gone.
/// Taking in a copy allocates nothing of its own (the list has room for a scene's assets from the start and grows
/// by doubling, and the weak reference is a handle, not an object), so an asset first drawn in the middle of play
/// costs only what its copy is made of.
/// </summary>
public sealed class DeviceCopies<TAsset, TCopy> where TAsset : class where TCopy : class
{
    private readonly ConditionalWeakTable<TAsset, TCopy> _byAsset = new();
    private const int StartCapacity = 256;
    private readonly List<(GCHandle asset, TCopy copy)> _all = new(StartCapacity);

    public int count => _all.Count;

    /// <summary>Every copy held, live or not yet swept.</summary>
    public IEnumerable<TCopy> copies => _all.Select(e => e.copy);

    public bool TryGet(TAsset asset, out TCopy copy) => _byAsset.TryGetValue(asset, out copy!);

    public TCopy GetOrAdd(TAsset asset, Func<TCopy> create)
    {
        if (_byAsset.TryGetValue(asset, out var copy)) return copy;
        copy = create();
        _byAsset.Add(asset, copy);
        _all.Add((GCHandle.Alloc(asset, GCHandleType.Weak), copy));
        return copy;
    }

    /// <summary>Takes the asset's copy out (the caller frees it); false when there is none.</summary>
    public bool Remove(TAsset asset, out TCopy copy)
    {
        if (!_byAsset.TryGetValue(asset, out copy!)) return false;
        _byAsset.Remove(asset);
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_all[i].copy, copy)) continue;
            _all[i].asset.Free();
            _all.RemoveAt(i);
        }
        return true;
    }

    /// <summary>Frees (through <paramref name="free"/>) and forgets the copies of collected assets; returns how many.</summary>
    public int Sweep(Action<TCopy> free)
    {
        int freed = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].asset.Target != null) continue;
            _all[i].asset.Free();
            free(_all[i].copy);
            _all.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    /// <summary>Frees every copy (the device is going away).</summary>
    public void Clear(Action<TCopy> free)
    {
        foreach (var (asset, copy) in _all)
        {
            asset.Free();
            free(copy);
        }
        _all.Clear();
        _byAsset.Clear();
    }
}
