/*
 * Chooses the outfit collection for a rig and passes the option work on to one
 * OutfitOptionProvider. Initialize stores the rig identifier, looks its collection up in a
 * dictionary built from the serialized records, and starts the inner provider with it; the option
 * calls after that are forwarded. The content checks read the same dictionary and the creator's
 * outfit filter, and need no preview. Without an inner provider the option calls answer null, −1
 * or nothing.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Creator.Outfits;
using PimoCrew.Rigs;

namespace PimoCrew.Creator.Providers;

/// <summary>
/// An outfit step's options per rig: the collection of the character's current rig, handed to its outfit option
/// provider, and whether the step has content and new content (over every rig). A record without a rig is left out.
/// </summary>
public sealed class RigOutfitOptionProvider : ScriptComponent
{
    [Serializable]
    public sealed class RigOutfitCollection
    {
        [SerializeField] private PartInfo? m_RigPartInfo;
        [SerializeField] private ScriptableAsset? m_OutfitCollection;

        public PartInfo? RigPartInfo
        {
            get => m_RigPartInfo;
            set => m_RigPartInfo = value;
        }

        public string? RigIdentifier => m_RigPartInfo != null ? m_RigPartInfo.Identifier : null;

        public IOutfitCollection? OutfitCollection
        {
            // Null when the asset is not an outfit collection or has been destroyed. The rig then
            // stays in the dictionary with a null value, which the content checks skip.
            get => m_OutfitCollection is IOutfitCollection c && m_OutfitCollection.IsAlive() ? c : null;
            set => m_OutfitCollection = value as ScriptableAsset;
        }
    }

    [SerializeField] private OutfitOptionProvider? m_OutfitOptionProvider;
    [SerializeField] private RigOutfitCollection?[]? m_RigOutfitCollections = [];

    /// <summary>
    /// Built at the first read and dropped when RigOutfitCollections is assigned; changing a record
    /// inside the array does not rebuild it.
    /// </summary>
    private Dictionary<string, IOutfitCollection?>? _byRig;

    public OutfitOptionProvider? OutfitOptionProvider
    {
        get => m_OutfitOptionProvider;
        set => m_OutfitOptionProvider = value;
    }

    public RigOutfitCollection?[]? RigOutfitCollections
    {
        get => m_RigOutfitCollections;
        set
        {
            m_RigOutfitCollections = value;
            _byRig = null;
        }
    }

    public string? CurrentRigIdentifier { get; set; }

    /// <summary>
    /// Null without an inner provider or creator; the collections are then asked with a null
    /// filter.
    /// </summary>
    private IOutfitFilter? Filter => m_OutfitOptionProvider != null ? m_OutfitOptionProvider.CharacterCreator?.OutfitFilter : null;

    /// <summary>Rig identifier to its collection (a later record for a rig wins; records without a rig are left out).</summary>
    public IReadOnlyDictionary<string, IOutfitCollection?> CollectionsByRig
    {
        get
        {
            if (_byRig != null) return _byRig;
            _byRig = new Dictionary<string, IOutfitCollection?>(StringComparer.Ordinal);
            foreach (var record in m_RigOutfitCollections ?? [])
            {
                // A null record and one without part info both end here. The warning comes once
                // per build of the dictionary, not at each read.
                if (record?.RigIdentifier is not { } rig)
                {
                    Debug.LogWarning("[RigOutfitOptionProvider] An outfit collection has no rig; it is left out", this);
                    continue;
                }
                _byRig[rig] = record.OutfitCollection;
            }
            return _byRig;
        }
    }

    /// <summary>
    /// A rig without a record gives null, the same as no rig at all; the inner provider then finds
    /// no best outfit and returns −1.
    /// </summary>
    public IOutfitCollection? CurrentOutfitCollection =>
        string.IsNullOrEmpty(CurrentRigIdentifier) ? null : CollectionsByRig.GetValueOrDefault(CurrentRigIdentifier);

    public void Initialize(string? rigIdentifier, CrewCharacter? preview, CrewCharacterDefinition? previewDefinition)
    {
        // Has to be set first, because CurrentOutfitCollection in the next line is looked up by
        // it.
        CurrentRigIdentifier = rigIdentifier;
        if (m_OutfitOptionProvider != null) m_OutfitOptionProvider.Initialize(CurrentOutfitCollection, preview, previewDefinition);
    }

    public void Clear()
    {
        if (m_OutfitOptionProvider != null) m_OutfitOptionProvider.Clear();
    }

    public void GetOutfitOption(int index, Action<int, SceneObject?>? completed)
    {
        // A missing provider still answers, with null and at once, so the requester is not left
        // waiting.
        if (m_OutfitOptionProvider != null) m_OutfitOptionProvider.GetOutfitOption(index, completed);
        else completed?.Invoke(index, null);
    }

    public void UpdateOutfitOptions(CrewCharacter? preview, CrewCharacterDefinition? previewDefinition, Action<int>? optionWasUpdated)
    {
        if (m_OutfitOptionProvider != null) m_OutfitOptionProvider.UpdateOutfitOptions(preview, previewDefinition, optionWasUpdated);
    }

    public int GetBestOutfitIndex(out bool isPerfectMatch)
    {
        isPerfectMatch = false;
        return m_OutfitOptionProvider != null ? m_OutfitOptionProvider.GetBestOutfitIndex(out isPerfectMatch) : -1;
    }

    /// <summary>
    /// Scores the given definition against the collection passed at the last Initialize, whatever
    /// CurrentRigIdentifier has become since.
    /// </summary>
    public int GetBestOutfitIndex(CrewCharacterDefinition? definition, out bool isPerfectMatch)
    {
        isPerfectMatch = false;
        return m_OutfitOptionProvider != null ? m_OutfitOptionProvider.GetBestOutfitIndex(definition, out isPerfectMatch) : -1;
    }

    /// <summary>Whether some rig's collection has an outfit under the filter.</summary>
    public bool HasAnyContent(CreatorSessionDetail sessionDetail) => CollectionsByRig.Values.Any(c => c != null && c.GetOutfitCount(Filter) > 0);

    /// <summary>Makes the rig current and counts its outfits under the filter.</summary>
    public int CurrentOutfitCount(string? rigIdentifier)
    {
        // The rig stays current after the count, but the inner provider keeps its old collection
        // and options until Initialize is called.
        CurrentRigIdentifier = rigIdentifier;
        return CurrentOutfitCollection?.GetOutfitCount(Filter) ?? 0;
    }

    /// <summary>Whether some outfit of some rig's collection (under the filter) is new in this session.</summary>
    public bool HasUpdatedContent(CreatorSessionDetail sessionDetail)
    {
        // Count and lookup must use the same filter, since the index passed to GetOutfit counts
        // only within the filtered outfits.
        var filter = Filter;
        foreach (var collection in CollectionsByRig.Values)
        {
            if (collection is null) continue;
            int count = collection.GetOutfitCount(filter);
            // Stops at the first new outfit. The previous and the current session time are both
            // passed, and IsNew decides from them.
            for (int i = 0; i < count; i++)
                if (OutfitUtil.IsNew(collection.GetOutfit(i, filter), sessionDetail.PreviousSessionDateTime, sessionDetail.SessionDateTime)) return true;
        }
        return false;
    }
}
