using Engine;

namespace Quorvik.Terrain;

/// <summary>The tile set of a trip's first position: the tile that carries the story's machine.</summary>
public class MachineTileSet : TileSet
{
    [SerializeField] private List<MachineTileConfig> m_TileConfigs = new();

    public List<MachineTileConfig> TileConfigs => m_TileConfigs;

    public override void OnGenerateStart()
    {
    }

    /// <summary>
    /// The story's machine's tile; without a story (or before its machine is chosen), the scene's story helper's; else
    /// the first tile. A machine not chosen yet is not looked for, so it warns of no missing tile: the tile is put in
    /// place once the story's machine changes.
    /// </summary>
    public override SceneObject? GetTemplateToSpawn(TripRandom random)
    {
        if (StoryManager.Instance is { Machine: not MachineType.Unknown } story && GetLocationTemplate(story.Machine) is { } fromStory) return fromStory;
        if (FindObjectOfType<StoryHelper>() is { Machine: not MachineType.Unknown } helper && GetLocationTemplate(helper.Machine) is { } fromHelper) return fromHelper;
        return m_TileConfigs.Count == 0 ? null : m_TileConfigs[0].Template;
    }

    /// <summary>The tile of that machine; the first tile, with a warning, when the set has none for it.</summary>
    public SceneObject? GetLocationTemplate(MachineType machine)
    {
        foreach (var config in m_TileConfigs)
            if (config.MachineType == machine) return config.Template;
        if (m_TileConfigs.Count == 0) return null;
        Debug.LogWarning(string.Format("No tile for {0} in {1}.  Using first one in list ({2})", machine, name, m_TileConfigs[0].MachineType), this);
        return m_TileConfigs[0].Template;
    }
}
