using Engine;
using PimoCore.Resources;

namespace Quorvik.Building;

/// <summary>One building template for one blueprint.</summary>
[Serializable]
public class BuildingMapping
{
    [SerializeField] private ResourceReference? m_Resource;
    [SerializeField] private BlueprintType m_BlueprintType;

    public BuildingMapping() { }

    public BuildingMapping(BlueprintType blueprint, ResourceReference? resource)
    {
        m_BlueprintType = blueprint;
        m_Resource = resource;
    }

    public ResourceReference? Resource => m_Resource;

    public BlueprintType BlueprintType => m_BlueprintType;

    public string? AssetPath => m_Resource != null ? m_Resource.AssetPath : null;

    public string? ResourcePath => m_Resource != null ? m_Resource.ResourcePath : null;

    public bool IsValid => m_Resource != null;

    public bool CanSpawn => !string.IsNullOrEmpty(AssetPath);
}

/// <summary>The building template of each blueprint, for the building site.</summary>
public class BuildingList : ScriptableAsset
{
    /// <summary>Where the title's building templates lie, one per blueprint, named by the blueprint.</summary>
    public const string BuildingsFolder = "Assets/Quorvik/Resources/Quorvik/Buildings/";

    [SerializeField] private List<BuildingMapping> m_BuildingMappings = [];

    public List<BuildingMapping> Mappings => m_BuildingMappings;

    /// <summary>The reference of the first mapping of the blueprint that can spawn; none when there is none.</summary>
    public virtual ResourceReference? GetResource(BlueprintType blueprint)
    {
        foreach (var mapping in m_BuildingMappings)
        {
            if (mapping != null && mapping.BlueprintType == blueprint && mapping.CanSpawn) return mapping.Resource;
        }
        return null;
    }

    /// <summary>
    /// The title's list: every building of the blueprint menu, summer's then winter's (<see cref="BlueprintList"/>),
    /// each mapped to its template in the title's buildings folder.
    /// </summary>
    public static BuildingList ForTitle()
    {
        var list = CreateInstance<BuildingList>();
        list.name = "Building List";
        foreach (var blueprint in BlueprintList.Summer.Concat(BlueprintList.Winter))
        {
            list.m_BuildingMappings.Add(new BuildingMapping(blueprint, ResourceMap.GetResourceReference(BuildingsFolder + blueprint + BuildingTemplate.Extension)));
        }
        return list;
    }
}
