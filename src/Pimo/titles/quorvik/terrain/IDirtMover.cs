using Engine;

namespace Quorvik.Terrain;

/// <summary>
/// A tool that carries a ground as its load (an excavator's shovel, a spinner's scoop): the ground finds it among its
/// ancestors and asks it how fast the dirt a collapse spills leaves.
/// </summary>
public interface IDirtMover
{
    /// <summary>
    /// The velocity of dirt spilled at <paramref name="localPoint"/> of the ground's <paramref name="strip"/>;
    /// the levers are the point's distances along the strip from the ground's low and high ends.
    /// </summary>
    Vector3 SpillVelocity(Transform strip, Vector3 localPoint, float leverFromLowEnd, float leverFromHighEnd);
}
