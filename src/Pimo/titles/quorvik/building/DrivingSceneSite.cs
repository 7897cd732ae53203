using Quorvik.Driving;

namespace Quorvik.Building;

/// <summary>The driving scene's building site, read from the site's side: the driving scene itself knows only its destination.</summary>
public static class DrivingSceneSite
{
    extension(DrivingController scene)
    {
        /// <summary>The building site at the road's end of the scene; none before the trip is generated.</summary>
        public BuildingSite? Site => scene.Destination as BuildingSite;
    }
}
