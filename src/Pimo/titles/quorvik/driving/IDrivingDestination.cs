using Engine;

namespace Quorvik.Driving;

/// <summary>
/// The end of the road as the driving scene sees it: the building site placed under the scene's controller. When the
/// child drives the truck to it, the controller hands the truck over (<see cref="TakeOver"/>); the site then sets
/// <see cref="DrivingState.StoppingAtDestination"/> and <see cref="DrivingState.StoppedAtDestination"/> itself. The
/// camera looks at <see cref="CameraPosition"/> with <see cref="CameraSize"/> in those two states.
/// </summary>
public interface IDrivingDestination
{
    /// <summary>Where the camera looks at the destination; none to keep following the truck.</summary>
    Transform? CameraPosition { get; }

    float CameraSize { get; }

    /// <summary>The x at which the driving truck has arrived.</summary>
    float ArrivalX { get; }

    /// <summary>The truck has arrived: the destination takes it over.</summary>
    void TakeOver(DrivingController scene, VehicleController truck);
}
