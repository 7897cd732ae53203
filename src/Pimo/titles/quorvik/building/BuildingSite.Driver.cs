using Engine;
using Quorvik.Driving;

namespace Quorvik.Building;

public partial class BuildingSite
{
    [SerializeField] private Transform? m_DriverExitPosition;

    /// <summary>Where the driver gets out to once the truck has parked: a spot on the road beside the truck's cab.</summary>
    public virtual Transform? DriverExitPosition { get => m_DriverExitPosition; set => m_DriverExitPosition = value; }

    /// <summary>The parked truck's driver hops out onto the road at <see cref="DriverExitPosition"/> and stands there.</summary>
    private void LetDriverOut()
    {
        if (m_DriverExitPosition == null || Vehicle is not { } truck || DriverController.Current is not { } driver || driver.Vehicle != truck) return;
        var spot = m_DriverExitPosition.position;
        driver.Arrival(driver.GetStandingPosition(spot.x) ?? spot);
    }
}
