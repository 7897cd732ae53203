using Engine;

namespace Quorvik.Terrain;

/// <summary>What the trip reads of the machine on its first tile.</summary>
public interface ITripMachine
{
    /// <summary>Where the truck stands to be loaded; the trip's length is measured from its x.</summary>
    Transform? LoadingDock { get; }

    /// <summary>Where the camera looks while the truck is at the machine; clouds are always made around it.</summary>
    Transform? CameraPlacement { get; }
}
