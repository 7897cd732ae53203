using Engine;
using PimoCrew.Identifiers;

namespace PimoCrew.Content;

/// <summary>A catalog that sends identifiers (of parts, say) to the GUIDs of other assets to use instead.</summary>
public sealed class CrewRemapCatalogInfo : ScriptableAsset, ICrewResourceCatalog, ISerializationCallbacks
{
    [Serializable]
    public struct AssetEntry
    {
        [SerializeField] private ScriptableAsset? m_Identifier;
        [SerializeField] private string? m_NewPartGuid;

        public AssetEntry(ScriptableAsset? identifier, string? newPartGuid)
        {
            m_Identifier = identifier;
            m_NewPartGuid = newPartGuid;
        }

        public readonly ScriptableAsset? Identifier => m_Identifier;

        public readonly string? NewPartGuid => m_NewPartGuid;
    }

    [SerializeField] private int m_SearchPriority;
    [SerializeField] private List<AssetEntry> m_Entries = [];

    private Dictionary<string, string>? _lookup;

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

    /// <summary>The replacement GUID of the id; the first entry of an identifier wins, later ones are warned about.</summary>
    public bool TryGetAssetGuid(string assetId, out string? guid)
    {
        if (_lookup is null)
        {
            _lookup = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in m_Entries)
            {
                string? identifier = entry.Identifier is IIdentifiable identified && entry.Identifier.IsAlive() ? identified.Identifier : null;
                if (string.IsNullOrEmpty(identifier) || string.IsNullOrEmpty(entry.NewPartGuid)) continue;
                if (!_lookup.TryAdd(identifier, entry.NewPartGuid))
                    Debug.LogWarning(name + " already contains identifier " + identifier + "; skipping.", this);
            }
        }
        bool found = _lookup.TryGetValue(assetId, out var value);
        guid = value;
        return found;
    }

    public void OnBeforeSerialize() => _lookup = null;

    public void OnAfterDeserialize() => _lookup = null;
}
