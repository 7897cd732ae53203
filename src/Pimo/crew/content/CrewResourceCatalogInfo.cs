using Engine;

namespace PimoCrew.Content;

/// <summary>A packaged catalog: identifiers and the GUIDs of the assets they name.</summary>
public sealed class CrewResourceCatalogInfo : CrewCatalogInfo<CrewResourceCatalogInfo.AssetEntry>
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

    /// <summary>The GUIDs by identifier; entries without an identifier are skipped, a later one replaces an earlier.</summary>
    protected override Dictionary<string, string?> Read(List<AssetEntry> entries)
    {
        var lookup = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var entry in entries)
            if (!string.IsNullOrEmpty(entry.Identifier)) lookup[entry.Identifier] = entry.Guid;
        return lookup;
    }
}
