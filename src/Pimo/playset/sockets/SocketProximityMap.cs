using Engine;
using PimoPlayset.Proximity;

namespace PimoPlayset.Sockets;

/// <summary>
/// Indexes the snapping sockets of a scene area by their x in the map's own space, so a released piece looks only at
/// the sockets in a window around it.
/// </summary>
public class SocketProximityMap : ProximityPointMap<SocketProximityPoint>
{
    public const string ContainerName = "ProximityMapRange";

    private Transform? m_Container;
    private SocketProximityPoint? m_Min;
    private SocketProximityPoint? m_Max;

    public Transform Container
    {
        get
        {
            if (m_Container != null) return m_Container;
            var so = new SceneObject(ContainerName);
            so.transform.SetParent(transform, false);
            return m_Container = so.transform;
        }
    }

    private SocketProximityPoint Min => m_Min != null ? m_Min : m_Min = SocketProximityPoint.MakeMarker("Min", Container);

    private SocketProximityPoint Max => m_Max != null ? m_Max : m_Max = SocketProximityPoint.MakeMarker("Max", Container);

    public override Vector2 GetMapPosition(SocketProximityPoint point)
    {
        var p = point.Position;
        Vector3 local = Container.InverseTransformPoint(new Vector3(p.x, p.y, 0f));
        return new Vector2(local.x, local.y);
    }

    /// <summary>The points whose map x lies between the corners' (y does not narrow the result).</summary>
    public List<SocketProximityPoint> GetPoints(Vector2 lowerLeft, Vector2 upperRight)
    {
        var results = new List<SocketProximityPoint>();
        GetPoints(lowerLeft, upperRight, results);
        return results;
    }

    /// <summary>The same, added to the caller's list.</summary>
    public void GetPoints(Vector2 lowerLeft, Vector2 upperRight, List<SocketProximityPoint> results)
    {
        Place(Min, lowerLeft);
        Place(Max, upperRight);
        var found = GetPoints(Min, Max);
        results.AddRange(found);
    }

    private static void Place(SocketProximityPoint marker, Vector2 p)
    {
        var t = marker.transform;
        t.position = new Vector3(p.x, p.y, t.position.z);
    }
}

/// <summary>Queries several socket maps at once.</summary>
public static class SocketProximityUtil
{
    public static List<SocketProximityPoint> GetPoints(Vector2 lowerLeft, Vector2 upperRight, IEnumerable<SocketProximityMap?>? maps)
    {
        var results = new List<SocketProximityPoint>();
        if (maps == null) return results;
        foreach (var map in maps)
        {
            if (map == null)
            {
                Debug.LogWarning("Attempted to check a null SocketProximityMap. Did you delete a SocketProximityMap by accident?");
                continue;
            }
            map.GetPoints(lowerLeft, upperRight, results);
        }
        return results;
    }
}
