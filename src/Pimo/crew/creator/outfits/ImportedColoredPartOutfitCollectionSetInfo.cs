using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>A placeholder set of styles: asks the set registered under its identifier at every call (empty when none is).</summary>
public sealed class ImportedColoredPartOutfitCollectionSetInfo : ScriptableAsset, IImportedColoredPartOutfitCollectionSet
{
    [SerializeField] private string? m_Identifier;

    public string? Identifier
    {
        get => m_Identifier;
        set => m_Identifier = value;
    }

    public IColoredPartOutfitCollectionSet? CollectionSet => ImportedOutfitCollectionMap.TryGetColoredPartOutfitCollectionSet(m_Identifier, out var s) ? s : null;

    public int GetColoredPartOutfitCollectionCount(IOutfitFilter? filter) => CollectionSet?.GetColoredPartOutfitCollectionCount(filter) ?? 0;

    public IColoredPartOutfitCollection? GetColoredPartOutfitCollection(int index, IOutfitFilter? filter) => CollectionSet?.GetColoredPartOutfitCollection(index, filter);
}
