namespace Quorvik.Driving;

/// <summary>What the truck's driver is doing: standing by the machine, riding in the truck, or getting out at the end.</summary>
public enum DriverState
{
    Unknown = 0,
    StandIdle = 1,
    StandTimeout = 2,
    StandWave = 3,
    StandFullLoad = 4,
    VehicleAccel = 5,
    VehicleDecel = 6,
    VehicleCrash = 7,
    VehicleDrop = 8,
    VehicleIdle = 9,
    VehicleJump = 10,
    VehicleTimeout = 11,
    VehicleHitHazard = 12,
    ArrivalExitVehicle = 13,
}
