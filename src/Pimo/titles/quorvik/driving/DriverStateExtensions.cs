namespace Quorvik.Driving;

/// <summary>The two classes of the driver's states.</summary>
public static class DriverStateExtensions
{
    /// <summary>Standing beside the truck (idle, a reaction, a wave, the full-load cheer).</summary>
    public static bool IsStanding(this DriverState state) => state is >= DriverState.StandIdle and <= DriverState.StandFullLoad;

    /// <summary>In the truck: from accelerating to a hazard reaction, the drop into the seat included.</summary>
    public static bool IsVehicle(this DriverState state) => state is >= DriverState.VehicleAccel and <= DriverState.VehicleHitHazard;
}
