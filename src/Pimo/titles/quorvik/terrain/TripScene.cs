using Engine;
using Engine.Hosting;

namespace Quorvik.Terrain;

/// <summary>
/// The driving scene as the trip sees it: the scene's controller enters while it is enabled and leaves when it is
/// disabled, so the trip's parts can wait for the truck at the machine and the parallax layers find the camera.
/// </summary>
public static class TripScene
{
    private static ITripDrivingScene? s_drivingScene;

    static TripScene() => EngineRuntime.RegisterReset(Forget);

    private static void Forget() => s_drivingScene = null;

    /// <summary>The current driving scene; none when it left or its object was destroyed.</summary>
    public static ITripDrivingScene? DrivingScene =>
        s_drivingScene is EngineObject o && !o.IsAlive() ? null : s_drivingScene;

    public static void Enter(ITripDrivingScene scene) => s_drivingScene = scene;

    /// <summary>Clears the current scene when it is this one.</summary>
    public static void Leave(ITripDrivingScene scene)
    {
        if (ReferenceEquals(s_drivingScene, scene)) s_drivingScene = null;
    }
}
