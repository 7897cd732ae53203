/*
 * Finds, for a resource of one rig, the matching resource of another. The serialized arrays are
 * the source, and three lookups are built from them on first read: equivalences by resource, array
 * positions by rig, and the set of rig-specific properties. Assigning an array through its
 * property drops its lookup so that the next read rebuilds it; after editing elements in place,
 * assign the array again. Identifiers are compared exactly, including case.
 */
using Engine;
using PimoCrew.Content;
using PimoCrew.Identifiers;

namespace PimoCrew.Creator;

/// <summary>
/// The base rigs, and for every rig-specific part or property value its equivalent on each rig, so that a change of
/// rig can swap the whole character for its version on the new rig.
/// </summary>
public sealed class ResourceEquivalenceInfo : ScriptableAsset, ISerializationCallbacks
{
    /// <summary>
    /// These constants repeat serialized field names as text, so renaming a field means changing
    /// its constant too; the compiler does not notice a mismatch.
    /// </summary>
    public const string FieldRigConfigs = "m_Rigs";
    public const string FieldResourceEquivalences = "m_Equivalences";

    /// <summary>
    /// The numbers are written out so that reordering the names does not change what a stored value
    /// means. TryGetResourceForRig does not look at the mode: an item's resource is returned
    /// whatever its assignment.
    /// </summary>
    public enum AssignmentMode
    {
        Automatic = 0,
        ManualPlaceholder = 1,
        Locked = 2,
    }

    [Serializable]
    public sealed class RigConfig
    {
        public const string FieldRigPartInfo = "m_RigPartInfo";
        public const string FieldCopyFromRigPartInfo = "m_CopyFromRigPartInfo";

        [SerializeField] private PartInfo? m_RigPartInfo;
        [SerializeField] private PartInfo? m_CopyFromRigPartInfo;

        public PartInfo? RigPartInfo
        {
            get => m_RigPartInfo;
            set => m_RigPartInfo = value;
        }

        public PartInfo? CopyFromRigPartInfo
        {
            get => m_CopyFromRigPartInfo;
            set => m_CopyFromRigPartInfo = value;
        }
    }

    [Serializable]
    public sealed class ResourceEquivalenceItem
    {
        public const string FieldRigPartInfo = "m_RigPartInfo";
        public const string FieldResourceInfo = "m_ResourceInfo";
        public const string FieldAssignment = "m_Assignment";

        [SerializeField] private PartInfo? m_RigPartInfo;
        [SerializeField] private ScriptableAsset? m_ResourceInfo;
        [SerializeField] private AssignmentMode m_Assignment;

        public PartInfo? RigPartInfo
        {
            get => m_RigPartInfo;
            set => m_RigPartInfo = value;
        }

        /// <summary>The equivalent resource; only a settings asset is kept (anything else is stored as none).</summary>
        public ICrewResource? ResourceInfo
        {
            // An unset asset, one that is not a crew resource and one that is no longer alive all
            // read as null, so the lookups skip them alike.
            get => m_ResourceInfo is ICrewResource r && m_ResourceInfo.IsAlive() ? r : null;
            set => m_ResourceInfo = value as ScriptableAsset;
        }

        public AssignmentMode Assignment
        {
            get => m_Assignment;
            set => m_Assignment = value;
        }
    }

    /// <summary>
    /// One row of the table, read in one direction only, from its resource to its items. If the row
    /// for hat A lists hat B for rig 2, asking for hat B's equivalent finds nothing unless another
    /// row has hat B as its resource.
    /// </summary>
    [Serializable]
    public sealed class ResourceEquivalence
    {
        public const string FieldResourceInfo = "m_ResourceInfo";
        public const string FieldEquivalenceItems = "m_EquivalenceItems";

        [SerializeField] private ScriptableAsset? m_ResourceInfo;
        [SerializeField] private ResourceEquivalenceItem?[]? m_EquivalenceItems = [];

        public ICrewResource? ResourceInfo
        {
            get => m_ResourceInfo is ICrewResource r && m_ResourceInfo.IsAlive() ? r : null;
            set => m_ResourceInfo = value as ScriptableAsset;
        }

        public ResourceEquivalenceItem?[]? EquivalenceItems
        {
            get => m_EquivalenceItems;
            set => m_EquivalenceItems = value;
        }
    }

    /// <summary>
    /// The order matters, since RigPartIndexMap gives out positions in this array.
    /// </summary>
    [SerializeField] private RigConfig?[]? m_Rigs = [];
    [SerializeField] private PropertyIdentifierInfo?[]? m_RigSpecificProperties = [];
    [SerializeField] private ResourceEquivalence?[]? m_Equivalences = [];

    /// <summary>
    /// Shared by all instances, so it must stay empty.
    /// </summary>
    private static readonly Dictionary<string, ResourceEquivalence> NoResources = [];

    /// <summary>
    /// Null in these three fields means not built yet.
    /// </summary>
    private Dictionary<string, ResourceEquivalence>? _resourceMap;
    private Dictionary<string, int>? _rigPartIndexMap;
    private HashSet<string>? _rigSpecificProperties;

    public RigConfig?[]? Rigs
    {
        get => m_Rigs;
        set
        {
            m_Rigs = value;
            _rigPartIndexMap = null;
        }
    }

    public ResourceEquivalence?[]? Equivalences
    {
        get => m_Equivalences;
        set
        {
            m_Equivalences = value;
            _resourceMap = null;
        }
    }

    public PropertyIdentifierInfo?[]? RigSpecificProperties
    {
        get => m_RigSpecificProperties;
        set
        {
            m_RigSpecificProperties = value;
            _rigSpecificProperties = null;
        }
    }

    /// <summary>Resource identifier to its equivalences (a later entry for the same resource wins); empty without a list.</summary>
    public IReadOnlyDictionary<string, ResourceEquivalence> ResourceMap
    {
        get
        {
            if (_resourceMap != null) return _resourceMap;
            if (m_Equivalences is null) return NoResources;
            _resourceMap = new Dictionary<string, ResourceEquivalence>(StringComparer.Ordinal);
            // Rows without a live resource, an identifier or an item list are left out, so a
            // lookup for them fails as it does for an unknown resource.
            foreach (var equivalence in m_Equivalences)
                if (equivalence?.ResourceInfo?.Identifier is { } id && equivalence.EquivalenceItems is not null) _resourceMap[id] = equivalence;
            return _resourceMap;
        }
    }

    public IReadOnlyDictionary<string, int> RigPartIndexMap
    {
        get
        {
            if (_rigPartIndexMap != null) return _rigPartIndexMap;
            _rigPartIndexMap = new Dictionary<string, int>(StringComparer.Ordinal);
            // Positions are those in the array, gaps included: for rigs A, unset, C the map holds
            // A at 0 and C at 2, while RigPartIdentifiers closes the gap and has C at 1. Do not
            // use an index from one on the other. If a rig is listed twice, its last position
            // wins.
            for (int i = 0; m_Rigs != null && i < m_Rigs.Length; i++)
                if (m_Rigs[i]?.RigPartInfo is { } rig && rig.IsAlive() && !string.IsNullOrEmpty(rig.Identifier)) _rigPartIndexMap[rig.Identifier] = i;
            return _rigPartIndexMap;
        }
    }

    /// <summary>
    /// Built on first read and kept; unset entries and empty identifiers are dropped, and repeated
    /// ones count once.
    /// </summary>
    public IReadOnlySet<string> RigSpecficPropertyLookup => _rigSpecificProperties ??=
        new HashSet<string>((m_RigSpecificProperties ?? []).Where(p => p != null && !string.IsNullOrEmpty(p.Identifier)).Select(p => p!.Identifier!), StringComparer.Ordinal);

    /// <summary>A new list of the rigs' identifiers, in order (an unset rig is left out; an empty identifier stays).</summary>
    public List<string?> RigPartIdentifiers => (m_Rigs ?? []).Where(r => r?.RigPartInfo != null && r.RigPartInfo.IsAlive()).Select(r => r!.RigPartInfo!.Identifier).ToList();

    /// <summary>
    /// Null and unlisted identifiers both give false.
    /// </summary>
    public bool IsPropertyRigEquivalenceResource(string? propertyIdentifier) => propertyIdentifier != null && RigSpecficPropertyLookup.Contains(propertyIdentifier);

    /// <summary>
    /// The resource's equivalent on the rig: the first item for that rig with a resource of a non-empty identifier.
    /// False, with the resource's own identifier, when it has none (an asset without equivalences has none for anything).
    /// </summary>
    public bool TryGetResourceForRig(string? resourceIdentifier, string? rigIdentifier, out string? equivalentIdentifier)
    {
        // Set before any return, so a caller that ignores the result still gets the resource it
        // started with.
        equivalentIdentifier = resourceIdentifier;
        if (resourceIdentifier is null || !ResourceMap.TryGetValue(resourceIdentifier, out var equivalence)) return false;
        foreach (var item in equivalence.EquivalenceItems ?? [])
        {
            if (item?.RigPartInfo is not { } rig || !rig.IsAlive() || rig.Identifier != rigIdentifier) continue;
            // An item for the right rig but without a usable resource does not end the search.
            // With the items (rig 2, none) and (rig 2, hat B), the result for rig 2 is hat B.
            if (item.ResourceInfo?.Identifier is { Length: > 0 } found)
            {
                equivalentIdentifier = found;
                return true;
            }
        }
        return false;
    }

    public void OnBeforeSerialize()
    {
        _resourceMap = null;
        _rigPartIndexMap = null;
    }

    /// <summary>
    /// Loading fills the arrays without going through the property setters, so lookups made from
    /// the earlier contents are dropped here and rebuilt on the next read.
    /// </summary>
    public void OnAfterDeserialize()
    {
        _resourceMap = null;
        _rigPartIndexMap = null;
    }
}
