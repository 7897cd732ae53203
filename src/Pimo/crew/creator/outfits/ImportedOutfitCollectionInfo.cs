using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>A placeholder collection: asks the collection registered under its identifier at every call (empty when none is).</summary>
public sealed class ImportedOutfitCollectionInfo : ScriptableAsset, IImportedOutfitCollection
{
    [SerializeField] private string? m_Identifier;

    public string? Identifier
    {
        get => m_Identifier;
        set => m_Identifier = value;
    }

    public IOutfitCollection? Collection => ImportedOutfitCollectionMap.TryGetOutfitCollection(m_Identifier, out var c) ? c : null;

    public int GetOutfitCount(IOutfitFilter? filter) => Collection?.GetOutfitCount(filter) ?? 0;

    public IOutfit? GetOutfit(int index, IOutfitFilter? filter) => Collection?.GetOutfit(index, filter);
}
