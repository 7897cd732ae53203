using Engine;
using PimoAudio;
using Quorvik.Driving;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>A driving scene above a truck in a test: a state to set, and the calls it was given.</summary>
public sealed class TestDrivingScene : ScriptComponent, IDrivingScene
{
    public DrivingState State { get; set; } = DrivingState.Driving;

    public AudioSet? AudioSet { get; set; }

    public int Exits { get; private set; }

    public int DirtNotices { get; private set; }

    public void ExitActiveMachine() => Exits++;

    public void OnDirtAddedToDumpTruck() => DirtNotices++;
}
