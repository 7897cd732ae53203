namespace PimoCrew.Creator.Outfits;

/// <summary>
/// The outfits a collection kept for one filter: made again for another filter object, and for the same filter once
/// its <see cref="IRevisedOutfitFilter.Revision"/> moved on.
/// </summary>
internal sealed class FilteredCache
{
    private List<IOutfit?>? _outfits;
    private int _revision;

    public IOutfitFilter? Filter { get; private set; }

    public List<IOutfit?>? Outfits => _outfits;

    public void Clear()
    {
        Filter = null;
        _outfits = null;
    }

    public List<IOutfit?> Fill(IOutfitFilter? filter, Action<List<IOutfit?>> fill)
    {
        int revision = filter is IRevisedOutfitFilter revised ? revised.Revision : 0;
        if (_outfits != null && ReferenceEquals(filter, Filter) && revision == _revision) return _outfits;
        Filter = filter;
        _revision = revision;
        _outfits ??= [];
        _outfits.Clear();
        fill(_outfits);
        return _outfits;
    }
}
