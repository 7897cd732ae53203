using Engine;

namespace Quorvik.Terrain;

/// <summary>A prop that stands at a fraction of every trip's length.</summary>
[Serializable]
public class TripDistanceSpawnConfig
{
    [SerializeField] private SceneObject? m_template;
    [SerializeField] private float m_distancePercentage;
    [SerializeField] private float m_width;

    public SceneObject? Template { get => m_template; set => m_template = value; }

    /// <summary>The position as a fraction of the trip's length: 0 at its start, 1 at its end.</summary>
    public float DistancePercentage { get => m_distancePercentage; set => m_distancePercentage = value; }

    /// <summary>Room taken along the trip, in the units of the trip's length.</summary>
    public float Width { get => m_width; set => m_width = value; }
}
