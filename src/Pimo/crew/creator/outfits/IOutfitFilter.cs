namespace PimoCrew.Creator.Outfits;

/// <summary>Decides which outfits a collection offers.</summary>
public interface IOutfitFilter
{
    bool IsOutfitIncluded(IOutfit? outfit);
}

/// <summary>
/// A filter whose answers can change (a new current date): <see cref="Revision"/> changes whenever they may have, so
/// that a collection that kept the outfits it filtered knows to filter them again.
/// </summary>
public interface IRevisedOutfitFilter : IOutfitFilter
{
    int Revision { get; }
}
