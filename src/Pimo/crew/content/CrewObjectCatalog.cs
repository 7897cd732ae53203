using Engine;
using PimoCrew.Identifiers;

namespace PimoCrew.Content;

/// <summary>
/// Puts objects of a scene in place of catalogued assets ("To substitute parts with items that are particular to your
/// scene. These are typically found first."). With <see cref="RegisterOnEnable"/> it joins the catalogs while enabled.
/// </summary>
public sealed class CrewObjectCatalog : ScriptComponent, ICrewObjectCatalog
{
    [Serializable]
    public struct ObjectRemapping
    {
        [SerializeField] private ScriptableAsset? m_OriginalIdentifier;
        [SerializeField] private EngineObject? m_NewObject;

        public ObjectRemapping(ScriptableAsset? originalIdentifier, EngineObject? newObject)
        {
            m_OriginalIdentifier = originalIdentifier;
            m_NewObject = newObject;
        }

        public readonly ScriptableAsset? OriginalIdentifier => m_OriginalIdentifier;

        public readonly EngineObject? NewObject => m_NewObject;
    }

    [SerializeField] private bool m_RegisterOnEnable;
    [SerializeField] private int m_Priority;
    [SerializeField] private ObjectRemapping[] m_ObjectRemappings = [];

    private Dictionary<string, EngineObject>? _lookup;

    public bool RegisterOnEnable
    {
        get => m_RegisterOnEnable;
        set => m_RegisterOnEnable = value;
    }

    public int SearchPriority
    {
        get => m_Priority;
        set => m_Priority = value;
    }

    public ObjectRemapping[] ObjectRemappings
    {
        get => m_ObjectRemappings;
        set
        {
            m_ObjectRemappings = value ?? [];
            _lookup = null;
        }
    }

    /// <summary>True on a hit (the object as a T, null when it is not one); false on a miss.</summary>
    public bool TryGetAsset<T>(string assetId, out T? asset) where T : class
    {
        if (_lookup is null)
        {
            _lookup = new Dictionary<string, EngineObject>(StringComparer.Ordinal);
            foreach (var remapping in m_ObjectRemappings)
            {
                string? identifier = remapping.OriginalIdentifier is IIdentifiable identified && remapping.OriginalIdentifier.IsAlive() ? identified.Identifier : null;
                if (string.IsNullOrEmpty(identifier) || remapping.NewObject == null) continue;
                if (!_lookup.TryAdd(identifier, remapping.NewObject))
                    Debug.LogWarning("Duplicated Part remapping " + identifier + "; skipping", this);
            }
        }
        if (_lookup.TryGetValue(assetId, out var found))
        {
            asset = found as T;
            return true;
        }
        asset = null;
        return false;
    }

    protected override void OnEnable()
    {
        if (m_RegisterOnEnable) CrewAssetCatalog.AddCatalog(this);
    }

    protected override void OnDisable()
    {
        if (m_RegisterOnEnable) CrewAssetCatalog.RemoveCatalog(this);
    }
}
