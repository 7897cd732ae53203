namespace PimoCrew.Content;

/// <summary>A source of the assets that identifiers name; catalogs are asked highest <see cref="SearchPriority"/> first.</summary>
public interface ICrewAssetCatalog
{
    int SearchPriority { get; }
}

/// <summary>A catalog that maps identifiers to the GUIDs of packaged (or bundled) assets.</summary>
public interface ICrewResourceCatalog : ICrewAssetCatalog
{
    bool TryGetAssetGuid(string assetId, out string? guid);
}

/// <summary>A catalog that hands out objects a scene already holds.</summary>
public interface ICrewObjectCatalog : ICrewAssetCatalog
{
    bool TryGetAsset<T>(string assetId, out T? asset) where T : class;
}
