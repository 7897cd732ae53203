using Engine;
using PimoCrew.Identifiers;

namespace PimoCrew.Content;

/// <summary>A catalog that sends identifiers (of parts, say) to the GUIDs of other assets to use instead.</summary>
public sealed class CrewRemapCatalogInfo : CrewCatalogInfo<CrewRemapCatalogInfo.AssetEntry>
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

    /// <summary>The replacement GUIDs by identifier; the first entry of an identifier wins, later ones are warned about.</summary>
    protected override Dictionary<string, string?> Read(List<AssetEntry> entries)
    {
        var lookup = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            string? identifier = entry.Identifier is IIdentifiable identified && entry.Identifier.IsAlive() ? identified.Identifier : null;
            if (string.IsNullOrEmpty(identifier) || string.IsNullOrEmpty(entry.NewPartGuid)) continue;
            if (!lookup.TryAdd(identifier, entry.NewPartGuid))
                Debug.LogWarning(name + " already contains identifier " + identifier + "; skipping.", this);
        }
        return lookup;
    }
}
