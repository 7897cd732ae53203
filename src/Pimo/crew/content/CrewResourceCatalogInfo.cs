using Engine;

namespace PimoCrew.Content;

/// <summary>A packaged catalog: identifiers and the GUIDs of the assets they name.</summary>
public sealed class CrewResourceCatalogInfo : ScriptableAsset, ICrewResourceCatalog, ISerializationCallbacks
{
    [Serializable]
    public struct AssetEntry
    {
        [SerializeField] private string? m_Identifier;
        [SerializeField] private string? m_Guid;

        public AssetEntry(string? identifier, string? guid)
        {
            m_Identifier = identifier;
            m_Guid = guid;
        }

        public readonly string? Identifier => m_Identifier;

        public readonly string? Guid => m_Guid;
    }

    [SerializeField] private int m_SearchPriority;
    [SerializeField] private List<AssetEntry> m_Entries = [];

    private Dictionary<string, string?>? _lookup;

    public int SearchPriority
    {
        get => m_SearchPriority;
        set => m_SearchPriority = value;
    }

    public List<AssetEntry> Entries
    {
        get => m_Entries;
        set
        {
            m_Entries = value ?? [];
            _lookup = null;
        }
    }

    /// <summary>The GUID of the id's entry; entries without an identifier are skipped, a later one replaces an earlier.</summary>
    public bool TryGetAssetGuid(string assetId, out string? guid)
    {
        if (_lookup is null)
        {
            _lookup = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (var entry in m_Entries)
                if (!string.IsNullOrEmpty(entry.Identifier)) _lookup[entry.Identifier] = entry.Guid;
        }
        return _lookup.TryGetValue(assetId, out guid);
    }

    public void OnBeforeSerialize() => _lookup = null;

    public void OnAfterDeserialize() => _lookup = null;
}
