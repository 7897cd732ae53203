using Engine;
using PimoPlayset.Utils.Collections;
using SortedSet = PimoPlayset.Utils.Collections.SortedSet<PimoPlayset.Proximity.IProximityPoint>;

namespace PimoPlayset.Proximity;

/// <summary>
/// The untyped face of every proximity map, so that points and providers can hold any map.
/// </summary>
public abstract class ProximityPointMap : ScriptComponent
{
    public abstract bool AddPoint(IProximityPoint point);

    public abstract void RemovePoint(IProximityPoint point);

    public abstract void UpdatePoint(IProximityPoint point);

    public abstract bool Contains(IProximityPoint point);

    /// <summary>The points whose map x lies between the probes' x, as objects.</summary>
    public abstract void GetPointsUntyped(IProximityPoint low, IProximityPoint high, List<IProximityPoint> results);
}

/// <summary>
/// A one-dimensional sweep index of points by their map x. Moved points are only marked dirty; the next query puts
/// every dirty point back in order first, so a body that moves many times between queries is re-sorted once. The y
/// coordinate plays no part: callers filter by distance themselves.
/// </summary>
public abstract class ProximityPointMap<T> : ProximityPointMap where T : class, IProximityPoint
{
    private SortedSet? m_Points;
    private HashSet<T>? m_DirtyPoints;

    private SortedSet Points => m_Points ??= new SortedSet(ComparePoints);

    private HashSet<T> DirtyPoints => m_DirtyPoints ??= new HashSet<T>(ReferenceEqualityComparer.Instance);

    /// <summary>The sign of (map x of x − map x of y): exactly 0 only for equal map x.</summary>
    public virtual int Compare(IProximityPoint x, IProximityPoint y)
    {
        float d = MapX(x) - MapX(y);
        return d < 0f ? -1 : d > 0f ? 1 : 0;
    }

    /// <summary>Where the point sits in the map; its own position unless a derived map says otherwise.</summary>
    public virtual Vector2 GetMapPosition(T point) => point.Position;

    private int ComparePoints(IProximityPoint x, IProximityPoint y) => Compare(x, y);

    // Probes are plain points of any kind; only the map's own points have a map position of their own.
    private float MapX(IProximityPoint p) => p is T own ? GetMapPosition(own).x : p.Position.x;

    public override bool AddPoint(IProximityPoint point) => point is T p && AddPoint(p);

    public bool AddPoint(T point)
    {
        if (Contains(point)) return false;
        DirtyPoints.Add(point);
        return true;
    }

    public override void RemovePoint(IProximityPoint point)
    {
        if (point is not T p) return;
        RemovePoint(p);
    }

    public void RemovePoint(T point)
    {
        m_Points?.Remove(point);
        m_DirtyPoints?.Remove(point);
    }

    public override void UpdatePoint(IProximityPoint point)
    {
        if (point is not T p || m_Points == null || !m_Points.Contains(p)) return;
        m_Points.Remove(p);
        DirtyPoints.Add(p);
    }

    public override bool Contains(IProximityPoint point) =>
        point is T p && ((m_DirtyPoints != null && m_DirtyPoints.Contains(p)) || (m_Points != null && m_Points.Contains(p)));

    /// <summary>A new list of the points whose map x lies between the probes' x (a point on a probe's x may fall either side).</summary>
    public List<T> GetPoints(IProximityPoint low, IProximityPoint high)
    {
        var results = new List<T>();
        GetPoints(low, high, results);
        return results;
    }

    /// <summary>The same into a list of the caller's (cleared first), for queries that must not allocate.</summary>
    public void GetPoints(IProximityPoint low, IProximityPoint high, List<T> results)
    {
        results.Clear();
        ResolveDirtyPoints();
        var points = Points;
        int i = points.GetInsertionIndex(low);
        int j = points.GetInsertionIndex(high);
        var contents = points.Contents;
        for (int k = i; k < j; k++) results.Add((T)contents[k]);
    }

    public override void GetPointsUntyped(IProximityPoint low, IProximityPoint high, List<IProximityPoint> results)
    {
        ResolveDirtyPoints();
        var points = Points;
        int i = points.GetInsertionIndex(low);
        int j = points.GetInsertionIndex(high);
        var contents = points.Contents;
        for (int k = i; k < j; k++) results.Add(contents[k]);
    }

    /// <summary>The number of points, dirty ones included.</summary>
    public int Count => (m_Points?.Count ?? 0) + (m_DirtyPoints?.Count ?? 0);

    private void ResolveDirtyPoints()
    {
        if (m_DirtyPoints == null || m_DirtyPoints.Count == 0) return;
        var points = Points;
        foreach (var point in m_DirtyPoints) points.Add(point);
        m_DirtyPoints.Clear();
    }
}
