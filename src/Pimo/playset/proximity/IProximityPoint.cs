using Engine;

namespace PimoPlayset.Proximity;

/// <summary>A point that a proximity map can index: its world position (x and y).</summary>
public interface IProximityPoint
{
    Vector2 Position { get; }
}

/// <summary>Turns a point found near something into the object it stands for (or none).</summary>
public interface IProximityPointProcessor
{
    object? ProcessPoint(IProximityPoint point);
}

/// <summary>Knows the map its body currently belongs to and tells when that changes.</summary>
public interface IProximityPointMapProvider
{
    /// <summary>(previous map, current map).</summary>
    event Action<ProximityPointMap?, ProximityPointMap?>? MapDidChange;

    ProximityPointMap? ProximityPointMap { get; }
}
