using Engine;
using Engine.Physics2D;

namespace Quorvik.Terrain;

/// <summary>Moves an object that is being buried in a ground to a place where it may lie.</summary>
public interface IBuryableLocationConstraint
{
    Vector3 ConstrainBuriedLocation(Vector3 worldPosition);
}
