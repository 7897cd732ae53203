using Engine;

namespace PimoCore.AssetBundles;

/// <summary>What the bundle map knows of one bundle. Immutable once made.</summary>
public sealed class AssetBundleMetadata
{
    /// <summary>One bundle as the map file stores it.</summary>
    [Serializable]
    public sealed class JsonRecord
    {
        public string name = "";
        public string hash = "";
        public uint crc;
        public string path = "";
        public long size;
        public List<string> adaptorTypes = [];
        public bool installTimeDelivery;
    }

    public AssetBundleMetadata(string name, Hash128 hash, uint crc, string path, long size,
        IEnumerable<AssetBundleAdaptorType>? adaptorTypes, bool installTimeDelivery)
    {
        Name = name;
        Hash = hash;
        Crc = crc;
        Path = path;
        Size = size;
        AdaptorTypes = new SortedSet<AssetBundleAdaptorType>(adaptorTypes ?? []);
        InstallTimeDelivery = installTimeDelivery;
    }

    /// <summary>A record as read from the file; a hash that is not hash text reads as the all-zero (missing) hash.</summary>
    public AssetBundleMetadata(JsonRecord record)
        : this(record.name, Hash128.Parse(record.hash), record.crc, record.path ?? "", record.size,
            GetAdaptorTypesFromStrings(record.adaptorTypes), record.installTimeDelivery)
    {
    }

    public string Name { get; }

    public Hash128 Hash { get; }

    public uint Crc { get; }

    /// <summary>The bundle's folder on a remote host.</summary>
    public string Path { get; }

    public long Size { get; }

    /// <summary>The sources that can provide the bundle, lowest value first.</summary>
    public IReadOnlySet<AssetBundleAdaptorType> AdaptorTypes { get; }

    public bool InstallTimeDelivery { get; }

    /// <summary>The kinds whose exact names the list holds, lowest first; other texts are ignored and repeats collapse.</summary>
    public static SortedSet<AssetBundleAdaptorType> GetAdaptorTypesFromStrings(IEnumerable<string>? names)
    {
        var set = new SortedSet<AssetBundleAdaptorType>();
        if (names == null)
        {
            return set;
        }
        var given = new HashSet<string>(names, StringComparer.Ordinal);
        foreach (AssetBundleAdaptorType type in Enum.GetValues<AssetBundleAdaptorType>())
        {
            if (given.Contains(type.ToString()))
            {
                set.Add(type);
            }
        }
        return set;
    }

    /// <summary>The names of every kind but <see cref="AssetBundleAdaptorType.Unknown"/>, lowest first.</summary>
    public static List<string> GetStringsFromAdaptorTypes(IEnumerable<AssetBundleAdaptorType>? types) =>
        types == null ? [] : types.Where(t => t != AssetBundleAdaptorType.Unknown).Distinct().Order().Select(t => t.ToString()).ToList();

    public JsonRecord ToJson() => new()
    {
        name = Name,
        hash = Hash.ToString(),
        crc = Crc,
        path = Path,
        size = Size,
        adaptorTypes = GetStringsFromAdaptorTypes(AdaptorTypes),
        installTimeDelivery = InstallTimeDelivery,
    };

    public string ToJsonString(bool prettyPrint = false) => JsonUtility.ToJson(ToJson(), prettyPrint);
}
