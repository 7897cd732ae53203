using Engine;
using Engine.Hosting;
using PimoCore.DownloadRegion;

namespace PimoCore.AssetBundles;

/// <summary>
/// The one description of every bundle the app can load, read from the packaged text "AssetBundleMap.json": each
/// bundle's hash, CRC, remote folder, size, sources and install-time flag, and the remote sources this build
/// supports. It answers questions about a bundle by name, chooses where a bundle comes from and makes the source
/// (an adaptor) for it. Nothing here throws at its callers: failures are logs and empty results.
/// </summary>
public sealed class AssetBundleMap
{
    public const string FileName = "AssetBundleMap.json";
    public const long UnknownFileSize = -1;
    public const string UseAutoRemoteAdaptorTypeKey = "PimoCore.AssetBundles.AssetBundleMap.UseAutoRemoteAdaptorType";
    public const string AutoRemoteAdaptorTypeKey = "PimoCore.AssetBundles.AssetBundleMap.AutoRemoteAdaptorType";
    public const string CustomRemoteAdaptorTypeKey = "PimoCore.AssetBundles.AssetBundleMap.CustomRemoteAdaptorType";

    /// <summary>The packaged resource the map is read from: the file name without its extension.</summary>
    public static readonly string ResourceName = Path.GetFileNameWithoutExtension(FileName);

    private const string LogPrefix = "[AssetBundleMap] ";

    private static AssetBundleMap? s_instance;

    static AssetBundleMap() => EngineRuntime.RegisterReset(Forget);

    private bool m_HostFailedThisRun;

    /// <summary>The map file's record.</summary>
    [Serializable]
    public sealed class JsonRecord
    {
        public List<string> remoteAdaptorTypes = [];
        public List<AssetBundleMetadata.JsonRecord> assetBundles = [];
    }

    /// <summary>The app's map, read from the packaged resources on first use and kept; a test may put its own in place.</summary>
    public static AssetBundleMap Instance
    {
        get => s_instance ??= LoadFromResourcesOrDefault();
        internal set => s_instance = value;
    }

    /// <summary>A fresh world reads the map again and finds the bundles in the app's streaming folder.</summary>
    private static void Forget()
    {
        s_instance = null;
        StreamingAssetsPathOverride = null;
    }

    /// <summary>Where the packaged bundles are; the app's streaming folder unless set (tests).</summary>
    internal static string? StreamingAssetsPathOverride { get; set; }

    internal static string StreamingAssetsPath => StreamingAssetsPathOverride ?? Application.streamingAssetsPath;

    /// <summary>
    /// Makes the sources of the remote kinds (bundle host, cloud delivery and the two together) for a record and the
    /// download-only flag. Remote sources are a library of their own; without it the map makes none.
    /// </summary>
    internal static Func<AssetBundleAdaptorType, AssetBundleMetadata, bool, AssetBundleMap, IAssetBundleAdaptor?>? RemoteAdaptors { get; set; }

    public AssetBundleMap()
        : this(new SortedSet<AssetBundleAdaptorType>(), [])
    {
    }

    /// <summary>The map as the file gives it.</summary>
    /// <exception cref="ArgumentException">Two bundles have the same name.</exception>
    public AssetBundleMap(IEnumerable<string>? remoteAdaptorTypes, AssetBundleMetadata.JsonRecord[]? assetBundles)
        : this(AssetBundleMetadata.GetAdaptorTypesFromStrings(remoteAdaptorTypes), (assetBundles ?? []).Select(r => new AssetBundleMetadata(r)).ToArray())
    {
    }

    /// <exception cref="ArgumentException">Two bundles have the same name.</exception>
    public AssetBundleMap(ISet<AssetBundleAdaptorType>? remoteAdaptorTypes, AssetBundleMetadata[]? assetBundles)
    {
        var byName = new Dictionary<string, AssetBundleMetadata>(StringComparer.Ordinal);
        foreach (AssetBundleMetadata bundle in assetBundles ?? [])
        {
            // Throws on a repeated name: the whole map is refused.
            byName.Add(bundle.Name, bundle);
        }
        Init(new SortedSet<AssetBundleAdaptorType>(remoteAdaptorTypes ?? new SortedSet<AssetBundleAdaptorType>()), byName);
    }

    public Dictionary<string, AssetBundleMetadata> AssetBundleNamesToMetadata { get; private set; } = null!;

    public SortedSet<AssetBundleAdaptorType> SupportedRemoteAdaptorTypes { get; private set; } = null!;

    private void Init(SortedSet<AssetBundleAdaptorType> remoteTypes, Dictionary<string, AssetBundleMetadata> byName)
    {
        SupportedRemoteAdaptorTypes = remoteTypes;
        AssetBundleNamesToMetadata = byName;
        if (!remoteTypes.Contains(AssetBundleAdaptorType.HostedAssetBundle) || !remoteTypes.Contains(AssetBundleAdaptorType.CloudContentDelivery))
        {
            AutoRemoteAdaptorType = remoteTypes.Count > 0 ? remoteTypes.Min : AssetBundleAdaptorType.Unknown;
        }
        else if (DownloadRegionService.Instance is { } service)
        {
            // With both remote sources the download region decides between them, now and after every later lookup.
            DownloadRegionOperation operation = service.DownloadRegionOperation;
            if (operation.Status == OperationStatus.Complete)
            {
                ApplyDownloadRegion(operation);
            }
            service.OnDownloadRegionOperationCompleteAction += ApplyDownloadRegion;
        }
    }

    /// <summary>Turns a region result into the automatic remote source.</summary>
    internal void ApplyDownloadRegion(DownloadRegionOperation operation)
    {
        SortedSet<AssetBundleAdaptorType> types = SupportedRemoteAdaptorTypes;
        if (!types.Contains(AssetBundleAdaptorType.HostedAssetBundle) || !types.Contains(AssetBundleAdaptorType.CloudContentDelivery))
        {
            AutoRemoteAdaptorType = types.Count > 0 ? types.Min : AssetBundleAdaptorType.Unknown;
        }
        else if (operation.Result == DownloadRegion.DownloadRegion.Restricted)
        {
            AutoRemoteAdaptorType = AssetBundleAdaptorType.CloudContentDelivery;
        }
        else if (AutoRemoteAdaptorType == AssetBundleAdaptorType.Unknown)
        {
            AutoRemoteAdaptorType = AssetBundleAdaptorType.HostedAssetBundle;
        }
    }

    /// <summary>
    /// After a failed bundle-host download the cloud service is used for the rest of this run. The switch is not
    /// stored: one bad moment of the host must not decide every later launch.
    /// </summary>
    internal void OnRemoteAdaptorComplete(HostedAssetBundleOrCloudContentDeliveryAdaptor adaptor)
    {
        if (!string.IsNullOrEmpty(adaptor.error) && adaptor.adaptorType == AssetBundleAdaptorType.HostedAssetBundle)
        {
            Debug.Log(LogPrefix + "HAB error: " + adaptor.error + ", will switch to CCD.");
            m_HostFailedThisRun = true;
        }
    }

    /// <summary>The map a map file's text describes.</summary>
    /// <exception cref="InvalidDataException">
    /// The text is not the map's JSON, or a bundle is missing its record or its name, or two bundles have one name.
    /// </exception>
    public static AssetBundleMap Parse(string text)
    {
        JsonRecord record;
        try
        {
            record = JsonUtility.FromJson<JsonRecord>(text) ?? throw new InvalidDataException("the map file is empty");
        }
        catch (Engine.Scenes.SceneDataException e)
        {
            throw new InvalidDataException($"the map file is not a bundle map ({e.Detail})", e);
        }
        var bundles = record.assetBundles ?? [];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < bundles.Count; i++)
        {
            if (bundles[i] is not { } bundle) throw new InvalidDataException($"bundle {i} of the map has no record");
            if (string.IsNullOrEmpty(bundle.name)) throw new InvalidDataException($"bundle {i} of the map has no name");
            if (!names.Add(bundle.name)) throw new InvalidDataException($"two bundles of the map are named \"{bundle.name}\"");
        }
        return new AssetBundleMap(record.remoteAdaptorTypes, bundles.ToArray());
    }

    /// <summary>Reads the packaged map; a missing or unreadable one gives the empty map.</summary>
    public static AssetBundleMap LoadFromResourcesOrDefault()
    {
        if (Engine.Resources.Load<TextAsset>(ResourceName) is { } text)
        {
            try
            {
                return Parse(text.text);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError(string.Format(LogPrefix + "Could not parse file {0} from resources.", ResourceName) + $" ({e.Message})");
            }
        }
        Debug.LogWarning(LogPrefix + "Could not load map. Using default empty map.");
        return new AssetBundleMap();
    }

    public bool UseAutoRemoteAdaptorType
    {
        get => PlayerPrefs.GetInt(UseAutoRemoteAdaptorTypeKey, 1) != 0;
        set => PlayerPrefs.SetInt(UseAutoRemoteAdaptorTypeKey, value ? 1 : 0);
    }

    public AssetBundleAdaptorType AutoRemoteAdaptorType
    {
        get => AssetBundleAdaptorTypeExtensions.FromStored(PlayerPrefs.GetInt(AutoRemoteAdaptorTypeKey, 0));
        set => PlayerPrefs.SetInt(AutoRemoteAdaptorTypeKey, (int)value);
    }

    /// <summary>The remote source chosen from outside the map; only a supported remote source is stored.</summary>
    public AssetBundleAdaptorType CustomRemoteAdaptorType
    {
        get => AssetBundleAdaptorTypeExtensions.FromStored(PlayerPrefs.GetInt(CustomRemoteAdaptorTypeKey, 0));
        set
        {
            if (!SupportedRemoteAdaptorTypes.Contains(value))
            {
                Debug.LogError(string.Format(LogPrefix + "Cannot set custom remote adaptor as {0}, as it is not supported in current build.", value));
                return;
            }
            PlayerPrefs.SetInt(CustomRemoteAdaptorTypeKey, (int)value);
        }
    }

    public AssetBundleAdaptorType CurrentRemoteAdaptorType =>
        !UseAutoRemoteAdaptorType ? CustomRemoteAdaptorType
        : m_HostFailedThisRun ? AssetBundleAdaptorType.CloudContentDelivery
        : AutoRemoteAdaptorType;

    /// <summary>The sources that can provide the bundle (a new set); empty, with a warning, for a name the map lacks.</summary>
    public SortedSet<AssetBundleAdaptorType> GetSupportedAdaptorTypes(string? assetBundleName)
    {
        if (GetAssetBundleMetadata(assetBundleName) is { } record)
        {
            return new SortedSet<AssetBundleAdaptorType>(record.AdaptorTypes);
        }
        Debug.LogWarning(string.Format(LogPrefix + "No information found for asset bundle {0}.", assetBundleName));
        return [];
    }

    public AssetBundleMetadata? GetAssetBundleMetadata(string? assetBundleName) =>
        assetBundleName != null && AssetBundleNamesToMetadata != null && AssetBundleNamesToMetadata.TryGetValue(assetBundleName, out AssetBundleMetadata? record)
            ? record
            : null;

    /// <summary>The bundle's hash; the all-zero hash for a name the map lacks.</summary>
    public Hash128 GetAssetBundleHash(string? assetBundleName) => GetAssetBundleMetadata(assetBundleName)?.Hash ?? default;

    public long GetFileSize(string? assetBundleName)
    {
        if (GetAssetBundleMetadata(assetBundleName) is { } record)
        {
            return record.Size;
        }
        Debug.LogWarning(LogPrefix + "Asset bundle " + assetBundleName + " was not found, no size can be returned.");
        return UnknownFileSize;
    }

    /// <summary>Whether the bundle must be fetched from somewhere rather than coming with the install.</summary>
    public bool IsRemote(string? assetBundleName)
    {
        if (GetAssetBundleMetadata(assetBundleName) is not { } record)
        {
            return false;
        }
        IReadOnlySet<AssetBundleAdaptorType> types = record.AdaptorTypes;
        return types.Contains(AssetBundleAdaptorType.CloudContentDelivery) || types.Contains(AssetBundleAdaptorType.HostedAssetBundle)
            || ((types.Contains(AssetBundleAdaptorType.OnDemandResources) || types.Contains(AssetBundleAdaptorType.PlayAssetDelivery)) && !record.InstallTimeDelivery);
    }

    /// <summary>
    /// The source that obtains the bundle, or null. A bundle with one source uses it; one that is packaged is always
    /// read from the package; otherwise the current remote choice decides.
    /// </summary>
    public IAssetBundleAdaptor? CreateAdaptor(string assetBundleName, bool downloadOnly, Func<string, string>? getAssetTagFunc)
    {
        SortedSet<AssetBundleAdaptorType> types = GetSupportedAdaptorTypes(assetBundleName);
        AssetBundleMetadata? record = GetAssetBundleMetadata(assetBundleName);
        string prefix = LogPrefix + "CreateAdaptor-> AssetBundle " + assetBundleName;
        AssetBundleAdaptorType chosen;
        if (record == null)
        {
            Debug.LogError(LogPrefix + "Could not find metadata for asset bundle " + assetBundleName);
            return null;
        }
        if (types.Count == 1)
        {
            chosen = types.Min;
            Debug.Log(string.Format(LogPrefix + "CreateAdaptor-> AssetBundle {0} - Found single adaptor type {1}", assetBundleName, chosen));
        }
        else if (types.Contains(AssetBundleAdaptorType.StreamingAssets))
        {
            chosen = AssetBundleAdaptorType.StreamingAssets;
            Debug.Log(prefix + " - Use streaming asset adaptor as it is supported");
        }
        else if (UseAutoRemoteAdaptorType && types.Contains(AssetBundleAdaptorType.CloudContentDelivery) && types.Contains(AssetBundleAdaptorType.HostedAssetBundle))
        {
            if (CurrentRemoteAdaptorType != AssetBundleAdaptorType.CloudContentDelivery)
            {
                // The bundle host first, the cloud service when the region asks for it; the remote library decides.
                return CreateRemote(AssetBundleAdaptorType.Unknown, record, downloadOnly);
            }
            chosen = AssetBundleAdaptorType.CloudContentDelivery;
            Debug.Log(prefix + " - Force Cloud Content Delivery");
        }
        else if (CurrentRemoteAdaptorType != AssetBundleAdaptorType.Unknown && types.Contains(CurrentRemoteAdaptorType))
        {
            chosen = CurrentRemoteAdaptorType;
            Debug.Log(prefix + " - Use current remote adaptor type.");
        }
        else
        {
            chosen = types.Count > 0 ? types.Min : AssetBundleAdaptorType.Unknown;
            Debug.Log(prefix + " - Use any adaptor supported by our asset.");
        }
        return CreateAdaptor(chosen, assetBundleName, downloadOnly, getAssetTagFunc);
    }

    /// <summary>The source of the given kind for the bundle, or null.</summary>
    public IAssetBundleAdaptor? CreateAdaptor(AssetBundleAdaptorType adaptorType, string assetBundleName, bool downloadOnly, Func<string, string>? getAssetTagFunc)
    {
        Debug.Log(string.Format("[PimoCore.AssetBundles] Creating an adaptor type [{0}] for asset bundle: {1}", adaptorType, assetBundleName));
        switch (adaptorType)
        {
            case AssetBundleAdaptorType.StreamingAssets:
                // Reading the package writes nothing to storage: no low-disk guard.
                return new StreamingAssetsAdaptor(assetBundleName, new StreamingAssetsAdaptorOptions(StreamingAssetsPath), downloadOnly,
                    GetAssetBundleMetadata(assetBundleName)?.Crc ?? 0);
            case AssetBundleAdaptorType.OnDemandResources:
                return new LowDiskSpaceAssetBundleAdaptor(new OnDemandResourcesAdaptor(assetBundleName, downloadOnly, getAssetTagFunc));
            case AssetBundleAdaptorType.HostedAssetBundle:
            case AssetBundleAdaptorType.CloudContentDelivery:
                return GetAssetBundleMetadata(assetBundleName) is { } record ? CreateRemote(adaptorType, record, downloadOnly) : null;
            case AssetBundleAdaptorType.PlayAssetDelivery:
                Debug.LogError(LogPrefix + "Could not create PlayAssetDelivery adaptor, platform not supported or PIMO_ANDROID_USE_PLAY_ASSET_DELIVERY needs to be set");
                return null;
            default:
                return null;
        }
    }

    // Unknown stands for the source that tries the bundle host and the cloud service by region.
    private IAssetBundleAdaptor? CreateRemote(AssetBundleAdaptorType type, AssetBundleMetadata record, bool downloadOnly)
    {
        IAssetBundleAdaptor? remote = RemoteAdaptors?.Invoke(type, record, downloadOnly, this);
        if (remote == null)
        {
            Debug.LogError(string.Format(LogPrefix + "Could not create a remote adaptor for asset bundle {0}: this build has no remote sources.", record.Name));
            return null;
        }
        return new LowDiskSpaceAssetBundleAdaptor(remote);
    }

    public JsonRecord ToJson() => new()
    {
        remoteAdaptorTypes = AssetBundleMetadata.GetStringsFromAdaptorTypes(SupportedRemoteAdaptorTypes),
        assetBundles = AssetBundleNamesToMetadata.Values.Select(m => m.ToJson()).ToList(),
    };

    public string ToJsonString(bool prettyPrint = false) => JsonUtility.ToJson(ToJson(), prettyPrint);
}
