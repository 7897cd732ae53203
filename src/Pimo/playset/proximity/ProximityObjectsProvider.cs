#pragma warning disable CS0649 // written by scene data
using Engine;
using PimoSignalFlow;

namespace PimoPlayset.Proximity;

/// <summary>
/// The objects near this component: the points of its maps whose map x lies within its horizontal reach, each turned
/// into its object by the processor when one is set. The same set is answered every time (an earlier answer changes
/// with the next query).
/// </summary>
public class ProximityObjectsProvider : ScriptComponent, IEnumerableObjectsProvider
{
    [SerializeField] private List<ProximityPointMap?>? m_ProximityMaps;
    [SerializeField, Implements(typeof(ScriptComponent), typeof(IProximityPointProcessor))] private ScriptComponent? m_Processor;
    [SerializeField] private float m_MaxDistance;

    private readonly HashSet<object> m_Objects = new(ReferenceEqualityComparer.Instance);
    private readonly List<IProximityPoint> _found = new();
    private readonly Point _left = new(), _right = new();

    /// <summary>A probe: a plain point for map queries.</summary>
    public sealed class Point : IProximityPoint
    {
        public Vector2 Position { get; set; }
    }

    public List<ProximityPointMap?> ProximityMaps => m_ProximityMaps ??= new List<ProximityPointMap?>();

    public IProximityPointProcessor? Processor
    {
        get => m_Processor as IProximityPointProcessor;
        set => m_Processor = value as ScriptComponent;
    }

    public float MaxDistance
    {
        get => m_MaxDistance;
        set => m_MaxDistance = value;
    }

    public Vector2 ProximityExtent => new(m_MaxDistance, 0f);

    public Point LeftPoint
    {
        get
        {
            _left.Position = Own - ProximityExtent;
            return _left;
        }
    }

    public Point RightPoint
    {
        get
        {
            _right.Position = Own + ProximityExtent;
            return _right;
        }
    }

    private Vector2 Own
    {
        get
        {
            Vector3 p = transform.position;
            return new Vector2(p.x, p.y);
        }
    }

    public IEnumerable<object> Value => Collect();

    public HashSet<object> Collect()
    {
        m_Objects.Clear();
        if (m_ProximityMaps == null) return m_Objects;
        var processor = Processor;
        foreach (var map in m_ProximityMaps)
        {
            if (map == null) continue;
            _found.Clear();
            map.GetPointsUntyped(LeftPoint, RightPoint, _found);
            foreach (var point in _found)
            {
                object? result = processor != null ? processor.ProcessPoint(point) : point;
                if (result != null) m_Objects.Add(result);
            }
        }
        _found.Clear();
        return m_Objects;
    }
}
