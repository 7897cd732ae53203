using System.Collections;
using Engine;
using Engine.Hosting;
using PimoCore.Resources;
using PimoCrew.Utils.Coroutines;

namespace PimoCrew.Content;

/// <summary>
/// Turns identifiers into loaded assets by asking the registered catalogs, highest priority first: resource catalogs
/// name GUIDs that the resource loader loads, object catalogs hand out objects of a scene. The packaged catalog
/// "PimoCrew/CrewResourceCatalog" is always among them. Every load calls back exactly once, with the asset or null.
/// </summary>
public static class CrewAssetCatalog
{
    public const string DefaultResourceCatalogResourcePath = "PimoCrew/CrewResourceCatalog";
    public const string DefaultCatalogMissingMessage = "Failed to load default crew asset catalog";

    private static readonly List<ICrewAssetCatalog> CatalogList = [];
    private static readonly Dictionary<string, EngineObject> Cache = new(StringComparer.Ordinal);
    private static bool s_isResourceCacheEnabled;
    private static bool s_reportedMissingDefault;

    static CrewAssetCatalog() => EngineRuntime.RegisterReset(Forget);

    private static void Forget()
    {
        CatalogList.Clear();
        Cache.Clear();
        s_isResourceCacheEnabled = false;
        s_reportedMissingDefault = false;
    }

    public static bool IsResourceCacheEnabled
    {
        get => s_isResourceCacheEnabled;
        set => s_isResourceCacheEnabled = value;
    }

    public static IReadOnlyDictionary<string, EngineObject> ResourceCache => Cache;

    /// <summary>
    /// The catalogs, highest priority first; the packaged one is loaded into an empty list first. Without it the list
    /// stays empty (every load then calls back with null), and the error is logged once.
    /// </summary>
    public static IReadOnlyList<ICrewAssetCatalog> Catalogs
    {
        get
        {
            if (CatalogList.Count == 0) LoadDefaultResourceCatalog();
            return CatalogList;
        }
    }

    public static void LoadDefaultResourceCatalog()
    {
        if (Resources.Load(DefaultResourceCatalogResourcePath, typeof(ScriptableAsset)) is ICrewAssetCatalog catalog)
        {
            if (!CatalogList.Contains(catalog)) Insert(catalog);
            return;
        }
        if (s_reportedMissingDefault) return;
        s_reportedMissingDefault = true;
        Debug.LogError(DefaultCatalogMissingMessage);
    }

    public static void AddCatalog(ICrewAssetCatalog? catalog)
    {
        _ = Catalogs;
        if (catalog is null || CatalogList.Contains(catalog)) return;
        Insert(catalog);
        if (catalog is ICrewResourceCatalog) ClearResourceCache();
    }

    public static void RemoveCatalog(ICrewAssetCatalog? catalog)
    {
        if (catalog is null) return;
        if (CatalogList.Remove(catalog) && catalog is ICrewResourceCatalog) ClearResourceCache();
    }

    public static void ClearResourceCache() => Cache.Clear();

    /// <summary>Finds the asset on the routine runner (or at once when there is none); the callback gets it or null.</summary>
    public static void Load<T>(string? assetId, Action<T?> loaded) where T : class
    {
        ArgumentNullException.ThrowIfNull(loaded);
        if (assetId is null)
        {
            loaded(null);
            return;
        }
        if (CoroutineRunner.Instance is { } runner && runner.StartCoroutine(LoadAsync(assetId, loaded)) is not null) return;
        loaded(LoadSync<T>(assetId));
    }

    /// <summary>The synchronous search: no cache, nothing logged.</summary>
    public static T? LoadSync<T>(string? assetId) where T : class
    {
        if (assetId is null) return null;
        foreach (var catalog in Catalogs.ToArray())
        {
            switch (catalog)
            {
                case null:
                    continue;
                case ICrewResourceCatalog resources:
                    if (!resources.TryGetAssetGuid(assetId, out string? guid) || string.IsNullOrEmpty(guid)) continue;
                    object? asset = ResourceReferenceLoader.Load(ResourceReferenceGuidUtil.GetResourceReference(guid), typeof(EngineObject)).asset;
                    if (AsLive<T>(asset) is { } direct) return direct;
                    if (asset is ICrewResourceAlias { ResourceGuid: { Length: > 0 } target }
                        && AsLive<T>(ResourceReferenceLoader.Load(ResourceReferenceGuidUtil.GetResourceReference(target), typeof(T)).asset) is { } aliased)
                        return aliased;
                    continue;
                case ICrewObjectCatalog objects:
                    if (objects.TryGetAsset<T>(assetId, out var found) && found.IsAlive()) return found;
                    continue;
                default:
                    // A catalog of a kind this search cannot ask is passed over, so the search still completes.
                    Debug.LogError($"[CrewAssetCatalog] The catalog {catalog} is of no supported kind; skipping it.");
                    continue;
            }
        }
        return null;
    }

    /// <summary>The asynchronous search as a routine (not started); the callback, when given, is called once at its end.</summary>
    public static IEnumerator LoadAsync<T>(string? assetId, Action<T?>? loaded) where T : class
    {
        T? result = null;
        if (assetId is not null)
        {
            foreach (var catalog in Catalogs.ToArray())
            {
                if (catalog is null) continue;
                if (catalog is ICrewResourceCatalog resources)
                {
                    if (s_isResourceCacheEnabled && Cache.TryGetValue(assetId, out var cached) && AsLive<T>(cached) is { } hit)
                    {
                        result = hit;
                        break;
                    }
                    if (!resources.TryGetAssetGuid(assetId, out string? guid) || string.IsNullOrEmpty(guid)) continue;
                    var request = ResourceReferenceLoader.LoadAsync(ResourceReferenceGuidUtil.GetResourceReference(guid), typeof(EngineObject));
                    yield return request;
                    if (!string.IsNullOrEmpty(request.error)) Debug.LogError("Error when loading " + assetId + ": " + request.error);
                    if (request.asset is null || !request.asset.IsAlive()) continue;
                    if (AsLive<T>(request.asset) is { } direct)
                    {
                        result = Remember(assetId, direct);
                        break;
                    }
                    if (request.asset is ICrewResourceAlias { ResourceGuid: { Length: > 0 } target })
                    {
                        var aliasRequest = ResourceReferenceLoader.LoadAsync(ResourceReferenceGuidUtil.GetResourceReference(target), typeof(T));
                        yield return aliasRequest;
                        if (AsLive<T>(aliasRequest.asset) is { } aliased)
                        {
                            result = Remember(assetId, aliased);
                            break;
                        }
                    }
                    Debug.LogWarning(assetId + " was found, but is not the type requested " + typeof(T).Name + ", or is not a valid ICrewResourceAlias with a ResourceGuid");
                    continue;
                }
                if (catalog is ICrewObjectCatalog objects)
                {
                    if (objects.TryGetAsset<T>(assetId, out var found) && found.IsAlive())
                    {
                        result = found;
                        break;
                    }
                    continue;
                }
                Debug.LogError($"[CrewAssetCatalog] The catalog {catalog} is of no supported kind; skipping it.");
            }
        }
        loaded?.Invoke(result);
    }

    private static T Remember<T>(string assetId, T asset) where T : class
    {
        if (s_isResourceCacheEnabled && asset is EngineObject engineObject) Cache[assetId] = engineObject;
        return asset;
    }

    private static void Insert(ICrewAssetCatalog catalog)
    {
        CatalogList.Add(catalog);
        // Stable: among equal priorities the earlier added stays first.
        var sorted = CatalogList.OrderByDescending(static c => c.SearchPriority).ToList();
        CatalogList.Clear();
        CatalogList.AddRange(sorted);
    }

    private static T? AsLive<T>(object? asset) where T : class => asset is T typed && typed.IsAlive() ? typed : null;
}
