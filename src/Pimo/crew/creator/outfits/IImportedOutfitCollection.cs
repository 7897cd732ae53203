using PimoCrew.Identifiers;

namespace PimoCrew.Creator.Outfits;

/// <summary>A placeholder collection that answers with what is registered under its identifier.</summary>
public interface IImportedOutfitCollection : IOutfitCollection, IIdentifiable;

/// <summary>A placeholder set of styles that answers with what is registered under its identifier.</summary>
public interface IImportedColoredPartOutfitCollectionSet : IColoredPartOutfitCollectionSet, IIdentifiable;
