using Engine;

namespace PimoCrew.Content;

/// <summary>
/// What the crew's stored catalogs share: a search priority and a list of entries, read into a lookup from
/// identifier to GUID the first time one is asked for (and again after the entries are set or reloaded).
/// </summary>
public abstract class CrewCatalogInfo<TEntry> : ScriptableAsset, ICrewResourceCatalog, ISerializationCallbacks
    where TEntry : struct
{
    [SerializeField] private int m_SearchPriority;
    [SerializeField] private List<TEntry> m_Entries = [];

    private Dictionary<string, string?>? _lookup;

    public int SearchPriority
    {
        get => m_SearchPriority;
        set => m_SearchPriority = value;
    }

    public List<TEntry> Entries
    {
        get => m_Entries;
        set
        {
            m_Entries = value ?? [];
            _lookup = null;
        }
    }

    public bool TryGetAssetGuid(string assetId, out string? guid) => (_lookup ??= Read(m_Entries)).TryGetValue(assetId, out guid);

    /// <summary>The lookup from identifier to GUID that the entries give.</summary>
    protected abstract Dictionary<string, string?> Read(List<TEntry> entries);

    public void OnBeforeSerialize() => _lookup = null;

    public void OnAfterDeserialize() => _lookup = null;
}
