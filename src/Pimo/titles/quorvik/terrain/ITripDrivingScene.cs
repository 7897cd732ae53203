using Engine;

namespace Quorvik.Terrain;

/// <summary>
/// What the trip reads of the driving scene's controller, which stands at a root of its scene; the trip finds it
/// there (<see cref="TripScene.DrivingScene"/>) or among its parents.
/// </summary>
public interface ITripDrivingScene
{
    /// <summary>The truck has stopped at the machine: the scene's state is past stopping at the machine.</summary>
    bool HasStoppedAtMachine { get; }

    /// <summary>The scene's state is driving or an earlier one.</summary>
    bool IsDrivingOrEarlier { get; }

    /// <summary>The driving camera's transform, none while there is no camera.</summary>
    Transform? CameraTransform { get; }

    /// <summary>The builder has rebuilt a saved trip: the scene goes on driving from the saved truck position.</summary>
    void OnRestoreSavedTrip(TripBuilder tripBuilder);
}
