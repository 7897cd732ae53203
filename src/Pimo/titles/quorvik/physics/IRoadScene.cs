using Engine;

namespace Quorvik.Physics;

/// <summary>
/// What a road object asks of the driving scene it lies in: the truck it waits to clear before it takes its layer
/// back, and the camera whose distance quietens its knocks while the truck drives. The driving scene's controller
/// provides it.
/// </summary>
public interface IRoadScene
{
    /// <summary>The scene's enabled truck; none while it has none.</summary>
    IRoadTruck? Truck { get; }

    /// <summary>The camera's transform while the truck drives; none at other times or without a camera.</summary>
    Transform? DrivingCameraTransform { get; }
}
