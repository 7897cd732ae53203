using Engine;

namespace PimoPlayset.Flooring;

/// <summary>A point on a floor with the floor's upward normal; the empty point (no floor) means there is no floor there.</summary>
public readonly struct FloorPoint
{
    public static readonly FloorPoint Empty;

    public FloorPoint(IFloor? floor, Vector2 position, Vector2 normal)
    {
        Floor = floor;
        Position = position;
        Normal = normal;
    }

    public IFloor? Floor { get; }

    public Vector2 Position { get; }

    public Vector2 Normal { get; }

    public bool IsEmpty => Floor == null;
}

/// <summary>A surface that pieces land on.</summary>
public interface IFloor
{
    /// <summary>The floor point at a world x; empty beyond the floor's ends.</summary>
    FloorPoint GetFloorAt(float x);

    /// <summary>Where the path from a to b crosses the floor; empty when it does not.</summary>
    FloorPoint GetFloorBetween(Vector2 a, Vector2 b);
}
