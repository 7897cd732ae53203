namespace PimoCrew.Creator.Outfits;

/// <summary>A style: its outfits are one set of parts in each colour of a palette.</summary>
public interface IColoredPartOutfitCollection : IOutfitCollection
{
    ColoredPartOutfit GetColoredPartOutfit(int index, IOutfitFilter? filter);
}

/// <summary>Styles by index; a style with no outfit under the filter is neither counted nor returned.</summary>
public interface IColoredPartOutfitCollectionSet
{
    int GetColoredPartOutfitCollectionCount(IOutfitFilter? filter);

    IColoredPartOutfitCollection? GetColoredPartOutfitCollection(int index, IOutfitFilter? filter);
}
