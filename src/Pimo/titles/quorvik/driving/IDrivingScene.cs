using Quorvik.Terrain;

namespace Quorvik.Driving;

/// <summary>The driving scene's states, from stopping at the machine to the arrival at the building site.</summary>
public enum DrivingState
{
    Unknown = 0,
    StoppingAtMachine = 1,
    StoppedAtMachine = 2,
    GoodbyeAtMachine = 3,
    GettingIn = 4,
    Driving = 5,
    StoppingAtDestination = 6,
    StoppedAtDestination = 7,
}

/// <summary>
/// What the truck and the grounds ask of the driving scene above them: its state, leaving the machine, the notice
/// of dirt landing in the bed, and its sound set. The scene's controller provides it; outside a driving scene
/// (a sandbox, a test) there is none, and the truck drives without it.
/// </summary>
public interface IDrivingScene : IGroundSoundScene
{
    DrivingState State { get; }

    void ExitActiveMachine();

    void OnDirtAddedToDumpTruck();
}
