using Engine;
using Quorvik.Utils;

namespace Quorvik.Terrain;

/// <summary>One tile of a standard tile set: its template (or the asset path to load it from), weight and cap.</summary>
[Serializable]
public class TileConfig : IWeightedEntry
{
    [SerializeField] private SceneObject? m_template;
    [SerializeField] private string? m_AssetPath;
    [SerializeField] private int m_randomWeight = 100;
    [SerializeField, PositiveInteger("No Limit")] private int m_maximumSpawnsPerTrip = -1;
    [SerializeField] private bool m_DisableOnSlowAndroid;

    public SceneObject? Template { get => m_template; set => m_template = value; }

    public string? AssetPath { get => m_AssetPath; set => m_AssetPath = value; }

    public int RandomWeight { get => m_randomWeight; set => m_randomWeight = value; }

    public int MaximumSpawnsPerTrip { get => m_maximumSpawnsPerTrip; set => m_maximumSpawnsPerTrip = value; }

    public bool CanSpawnInfinite => m_maximumSpawnsPerTrip < 0;

    public bool DisabledOnSlowAndroid { get => m_DisableOnSlowAndroid; set => m_DisableOnSlowAndroid = value; }

    /// <summary>Tiles drawn from this entry in the current trip.</summary>
    public int SpawnCount { get; set; }

    /// <summary>Whether the entry may be drawn now: on this device, with something to give, a weight, and under its cap.</summary>
    public bool CanSpawn
    {
        get
        {
            if (DeviceUtil.IsSlowDevice && m_DisableOnSlowAndroid) return false;
            if (m_template == null && string.IsNullOrEmpty(m_AssetPath)) return false;
            if (m_randomWeight < 1) return false;
            return CanSpawnInfinite || SpawnCount < m_maximumSpawnsPerTrip;
        }
    }
}
