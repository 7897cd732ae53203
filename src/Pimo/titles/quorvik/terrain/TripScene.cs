namespace Quorvik.Terrain;

/// <summary>
/// The driving scene as the trip sees it, found through the loaded scenes: the enabled <see cref="ITripDrivingScene"/>
/// on a root of them (the driving scene's controller, or a sandbox's or a test's stand-in), so the trip's parts can
/// wait for the truck at the machine and the parallax layers find the camera. Nothing is kept between looks.
/// </summary>
public static class TripScene
{
    /// <summary>The driving scene; none while no enabled one stands at a root of the loaded scenes.</summary>
    public static ITripDrivingScene? DrivingScene => SceneRoots.Find<ITripDrivingScene>();
}
