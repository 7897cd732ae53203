/*
 * Holds two authored lists that pair a placeholder asset with the real asset that should answer
 * for it. AddAll copies the usable pairs into ImportedOutfitCollectionMap under the placeholder's
 * identifier, and the placeholders then find their targets there. RemoveAll takes the same
 * identifiers out again. The map is app-wide, so what one component registers is seen by every
 * placeholder with that identifier, and stays until it is removed, replaced or reset.
 */
using Engine;

namespace PimoCrew.Creator.Outfits;

/// <summary>Registers real collections and sets for placeholders ("Add All") and takes them away ("Remove All"); nothing by itself.</summary>
public sealed class ImportedOutfitCollectionSetup : ScriptComponent
{
    /// <summary>
    /// One pair of placeholder and target. Both fields have the general asset type, and the
    /// properties narrow them to the interface.
    /// </summary>
    [Serializable]
    public sealed class OutfitCollectionRemap
    {
        [SerializeField] private ScriptableAsset? m_ImportedOutfitCollection;
        [SerializeField] private ScriptableAsset? m_OutfitCollection;

        public IImportedOutfitCollection? ImportedOutfitCollection
        {
            // Null when the field is unset, holds an asset of another kind or holds one that is no
            // longer alive; the callers then skip the pair.
            get => m_ImportedOutfitCollection is IImportedOutfitCollection c && m_ImportedOutfitCollection.IsAlive() ? c : null;
            // Only an asset can be stored: a collection made in code, such as OutfitCollection,
            // leaves the field null.
            set => m_ImportedOutfitCollection = value as ScriptableAsset;
        }

        public IOutfitCollection? OutfitCollection
        {
            get => m_OutfitCollection is IOutfitCollection c && m_OutfitCollection.IsAlive() ? c : null;
            set => m_OutfitCollection = value as ScriptableAsset;
        }
    }

    /// <summary>
    /// The same pairing for sets of styles, with the same rules for reading and assigning.
    /// </summary>
    [Serializable]
    public sealed class ColoredPartOutfitCollectionSetRemap
    {
        [SerializeField] private ScriptableAsset? m_ImportedColoredPartOutfitCollectionSet;
        [SerializeField] private ScriptableAsset? m_ColoredPartOutfitCollectionSet;

        public IImportedColoredPartOutfitCollectionSet? ImportedColoredPartOutfitCollectionSet
        {
            get => m_ImportedColoredPartOutfitCollectionSet is IImportedColoredPartOutfitCollectionSet s && m_ImportedColoredPartOutfitCollectionSet.IsAlive() ? s : null;
            set => m_ImportedColoredPartOutfitCollectionSet = value as ScriptableAsset;
        }

        public IColoredPartOutfitCollectionSet? ColoredPartOutfitCollectionSet
        {
            get => m_ColoredPartOutfitCollectionSet is IColoredPartOutfitCollectionSet s && m_ColoredPartOutfitCollectionSet.IsAlive() ? s : null;
            set => m_ColoredPartOutfitCollectionSet = value as ScriptableAsset;
        }
    }

    [SerializeField] private OutfitCollectionRemap?[]? m_RemappedOutfitCollections = [];
    [SerializeField] private ColoredPartOutfitCollectionSetRemap?[]? m_RemappedColoredPartOutfitCollectionSets = [];

    public OutfitCollectionRemap?[]? RemappedOutfitCollections
    {
        get => m_RemappedOutfitCollections;
        set => m_RemappedOutfitCollections = value;
    }

    public ColoredPartOutfitCollectionSetRemap?[]? RemappedColoredPartOutfitCollectionSets
    {
        get => m_RemappedColoredPartOutfitCollectionSets;
        set => m_RemappedColoredPartOutfitCollectionSets = value;
    }

    /// <summary>
    /// Can be called repeatedly: the same pairs just overwrite their own entries. Entries of pairs
    /// dropped from the lists since the last call are not taken out.
    /// </summary>
    public void AddAll()
    {
        AddAllOutfitCollections();
        AddAllColoredPartOutfitCollectionSets();
    }

    public void AddAllOutfitCollections()
    {
        // A pair counts only when both sides resolve. Pairs are taken in array order, so if two
        // share the identifier "hats", the later target answers.
        foreach (var remap in m_RemappedOutfitCollections ?? [])
            if (remap?.ImportedOutfitCollection is { } placeholder && remap.OutfitCollection is { } target)
                ImportedOutfitCollectionMap.AddOutfitCollection(placeholder.Identifier, target);
    }

    public void AddAllColoredPartOutfitCollectionSets()
    {
        foreach (var remap in m_RemappedColoredPartOutfitCollectionSets ?? [])
            if (remap?.ImportedColoredPartOutfitCollectionSet is { } placeholder && remap.ColoredPartOutfitCollectionSet is { } target)
                ImportedOutfitCollectionMap.AddColoredPartOutfitCollectionSet(placeholder.Identifier, target);
    }

    /// <summary>
    /// Works from the lists as they are now, so call it before changing them or a placeholder's
    /// identifier; otherwise the old entries stay registered.
    /// </summary>
    public void RemoveAll()
    {
        RemoveAllOutfitCollections();
        RemoveAllColoredPartOutfitCollectionSets();
    }

    public void RemoveAllOutfitCollections()
    {
        // The target is not needed here: the entry goes by identifier alone, even if another
        // component registered it.
        foreach (var remap in m_RemappedOutfitCollections ?? [])
            if (remap?.ImportedOutfitCollection is { } placeholder) ImportedOutfitCollectionMap.RemoveOutfitCollection(placeholder.Identifier);
    }

    public void RemoveAllColoredPartOutfitCollectionSets()
    {
        foreach (var remap in m_RemappedColoredPartOutfitCollectionSets ?? [])
            if (remap?.ImportedColoredPartOutfitCollectionSet is { } placeholder) ImportedOutfitCollectionMap.RemoveColoredPartOutfitCollectionSet(placeholder.Identifier);
    }
}
