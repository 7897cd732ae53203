using Engine;

namespace Quorvik.Physics;

/// <summary>The truck as a road object sees it: the box it takes up, which a pushed-aside object waits to clear.</summary>
public interface IRoadTruck
{
    Bounds Bounds { get; }
}
